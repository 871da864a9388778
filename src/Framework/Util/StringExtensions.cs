using System.Globalization;

namespace Vell;

public static class StringExtensions
{
    private static readonly char[] TokenSeparators = { ' ', ',', '\t', '\n', '/' };

    /// <summary>True for null or "", false for anything else (blanks included).</summary>
    public static bool IsEmpty(this string? str) => string.IsNullOrEmpty(str);

    /// <summary>Piece number <paramref name="token"/> of the text split at blank, comma, tab, line feed and "/", empty pieces kept.</summary>
    public static string GetToken(this string str, int token)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(token);
        var pieces = str.Split(TokenSeparators);
        return token < pieces.Length ? pieces[token] : string.Empty;
    }

    public static short ToShort(this string? str) =>
        short.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (short)0;

    public static int ToInt(this string? str) =>
        int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static long ToLong(this string? str) =>
        long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;
}
