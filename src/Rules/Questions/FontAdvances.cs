using System.Buffers.Binary;

namespace Tollmere.Rules.Questions;

/// <summary>The horizontal advances of a TrueType font's Basic Multilingual Plane characters, in em.</summary>
public sealed class FontAdvances
{
    private readonly Dictionary<int, float> _em;

    private FontAdvances(Dictionary<int, float> em) => _em = em;

    /// <summary>The advance of a character in em; one em for a character the font lacks.</summary>
    public float Em(int codepoint) => _em.TryGetValue(codepoint, out var a) ? a : 1f;

    /// <summary>Reads the head, hhea, hmtx and format-4 cmap tables.</summary>
    /// <exception cref="InvalidDataException">the bytes are not a TrueType font with those tables</exception>
    public static FontAdvances Read(byte[] font)
    {
        try
        {
            ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
            uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
            var tables = new Dictionary<string, int>();
            for (int i = 0, n = U16(4); i < n; i++)
                tables[System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4)] = (int)U32(12 + 16 * i + 8);
            int unitsPerEm = U16(tables["head"] + 18);
            int metrics = U16(tables["hhea"] + 34);
            int hmtx = tables["hmtx"];
            float Advance(int glyph) => U16(hmtx + 4 * Math.Min(glyph, metrics - 1)) / (float)unitsPerEm;

            int cmap = tables["cmap"];
            int sub = -1;
            for (int i = 0, n = U16(cmap + 2); i < n; i++)
            {
                int platform = U16(cmap + 4 + 8 * i), encoding = U16(cmap + 6 + 8 * i);
                int at = cmap + (int)U32(cmap + 8 + 8 * i);
                if (U16(at) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) { sub = at; break; }
            }
            if (sub < 0) throw new InvalidDataException("The font has no Unicode character map of format 4.");
            int segments = U16(sub + 6) / 2;
            int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
            var em = new Dictionary<int, float>();
            for (int s = 0; s < segments; s++)
            {
                int start = U16(starts + 2 * s), end = U16(ends + 2 * s);
                short delta = (short)U16(deltas + 2 * s);
                int offset = U16(offsets + 2 * s);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(offsets + 2 * s + offset + 2 * (c - start));
                    if (offset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) em[c] = Advance(glyph);
                }
            }
            return new FontAdvances(em);
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("Not a TrueType font with character advances.", e);
        }
    }
}
