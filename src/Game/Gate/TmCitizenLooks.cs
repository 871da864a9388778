using System.Globalization;
using Tollmere.Platform.Content;

namespace Vell.Tollmere;

/// <summary>
/// The citizen looks of a stage, as the content holds them: every template "01. Actors/Humans/Human{stage}{n}"
/// (n a whole number from 0), in the order of n. A look file added to the folder is worn by the stage's visitors
/// from the next level on, with no change to the code.
/// </summary>
public static class TmCitizenLooks
{
    public const string Folder = "01. Actors/Humans";

    /// <summary>The resource path of a look's template.</summary>
    public static string PathOf(string look) => Folder + "/" + look;

    /// <summary>The looks of <paramref name="stage"/> under the content's resources folder (empty when it has none).</summary>
    public static IReadOnlyList<string> OfStage(int stage) => OfStage(ContentPaths.Resources, stage);

    /// <summary>The looks of <paramref name="stage"/> under <paramref name="resources"/>, ordered by their number.</summary>
    public static IReadOnlyList<string> OfStage(string resources, int stage)
    {
        var folder = Path.Combine(resources, Folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var prefix = "Human" + stage.ToString(CultureInfo.InvariantCulture);
        var found = new List<(int Number, string Name)>();
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var number = name.AsSpan(prefix.Length);
            // "Human1" alone, or "Human1a", is no look of stage 1; a leading zero would give two names one number.
            if (number.Length == 0 || (number.Length > 1 && number[0] == '0')) continue;
            bool digits = true;
            foreach (var c in number) digits &= c is >= '0' and <= '9';
            if (!digits || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) continue;
            found.Add((n, name));
        }
        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        return found.Select(f => f.Name).ToArray();
    }
}
