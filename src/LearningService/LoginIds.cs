using System.Globalization;
using System.Text.RegularExpressions;

namespace Tollmere.LearningService;

/// <summary>
/// Login ids made for pupils a school's list names only by grade, class and number: "s" and two digits each, so
/// 5학년 3반 7번 is s50307. An id that is taken gets a letter (s50307b, s50307c, …).
/// </summary>
public static partial class LoginIds
{
    public static string FromNumbers(int grade, int classNumber, int number) =>
        string.Create(CultureInfo.InvariantCulture, $"s{grade}{Math.Clamp(classNumber, 0, 99):00}{Math.Clamp(number, 0, 99):00}");

    /// <summary>The id, or the first of its variants (a letter, then a number) that <paramref name="taken"/> says is free.</summary>
    public static async Task<string> UniqueAsync(string id, Func<string, Task<bool>> taken)
    {
        if (!await taken(id)) return id;
        for (var c = 'b'; c <= 'z'; c++)
            if (!await taken(id + c)) return id + c;
        for (var n = 2; ; n++)
            if (!await taken($"{id}-{n}")) return $"{id}-{n}";
    }

    /// <summary>The class's number in its name: "3반", "5학년 3반", "3" give 3; 0 when the name has none.</summary>
    public static int ClassNumber(string className)
    {
        var match = ClassNumberPattern().Match(className);
        if (match.Success) return int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var digits = DigitsPattern().Matches(className);
        return digits.Count > 0 && int.TryParse(digits[^1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < 100 ? n : 0;
    }

    [GeneratedRegex(@"(\d{1,2})\s*반")]
    private static partial Regex ClassNumberPattern();

    [GeneratedRegex(@"\d+")]
    private static partial Regex DigitsPattern();
}
