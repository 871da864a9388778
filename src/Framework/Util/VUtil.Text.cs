using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vell;

public static partial class VUtil
{
    private const int StringHashModulus = 1000000009;
    private const int MemsetBlock = 1024;
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // The value is passed by reference: a piece that does not exist leaves the caller's value as it was.

    /// <summary>
    /// Parses piece number <paramref name="count"/> (from 1) of the text split at blanks into <paramref name="value"/>:
    /// 0 when it does not parse, unchanged when there is no such piece. False only for a text with no pieces (none).
    /// </summary>
    public static bool Sscanf(string? firststring, int count, ref int value)
    {
        if (firststring == null) return false;
        if (Piece(firststring, count) is { } piece)
            value = int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return true;
    }

    public static bool Sscanf(string? firststring, int count, ref float value)
    {
        if (firststring == null) return false;
        if (Piece(firststring, count) is { } piece)
            value = float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return true;
    }

    public static void Sscanf(string? firststring, int count, ref long value)
    {
        if (firststring == null) return;
        if (Piece(firststring, count) is { } piece)
            value = long.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;
    }

    private static string? Piece(string text, int count)
    {
        var pieces = text.Split(' ');
        return count >= 1 && count <= pieces.Length ? pieces[count - 1] : null;
    }

    /// <summary>
    /// A polynomial text hash: the sum of (code − 96)·31^i modulo 1000000009, in wrapping 32-bit arithmetic with
    /// remainders that keep the dividend's sign ("a" is 1, "ab" 63).
    /// </summary>
    public static int StringHash(string? str)
    {
        if (string.IsNullOrEmpty(str)) return 0;
        unchecked
        {
            int h = 0, p = 1;
            foreach (char c in str)
            {
                h = (h + p * (c - 96)) % StringHashModulus;
                p = p * 31 % StringHashModulus;
            }
            return h;
        }
    }

    public static void Memset(int[] target, int value) => Memset(target, value, target.Length);

    /// <summary>
    /// Sets the first <paramref name="count"/> elements (at most the whole array) to <paramref name="value"/>: a block
    /// of up to 1024 one by one, then copies of that block forward, the last one partial.
    /// </summary>
    public static void Memset(int[] target, int value, int count)
    {
        ArgumentNullException.ThrowIfNull(target);
        count = Math.Min(count, target.Length);
        if (count <= 0) return;
        int block = Math.Min(MemsetBlock, count);
        for (int i = 0; i < block; i++) target[i] = value;
        for (int index = block; index < count; index += block)
            Array.Copy(target, 0, target, index, Math.Min(block, count - index));
    }

    /// <summary>
    /// Reads x, y and z from the first three pieces of the text split at <paramref name="sp"/> (a piece that does not
    /// parse gives 0). With fewer than three pieces returns false and leaves <paramref name="v"/> as it was.
    /// </summary>
    public static bool TryParse(string? str, ref Vector3 v, char sp)
    {
        if (str == null) return false;
        var pieces = str.Split(sp);
        if (pieces.Length < 3) return false;
        v = new Vector3(ParseFloatOrZero(pieces[0]), ParseFloatOrZero(pieces[1]), ParseFloatOrZero(pieces[2]));
        return true;
    }

    private static float ParseFloatOrZero(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    /// <summary>Writes the whole file as UTF-8 (created or replaced).</summary>
    public static void WriteAllText(string filename, string? text) => File.WriteAllText(filename, text ?? "", s_utf8);

    /// <summary>The whole file as UTF-8 text (a byte-order mark is skipped).</summary>
    public static string ReadAllText(string filename) => File.ReadAllText(filename, Encoding.UTF8);
}
