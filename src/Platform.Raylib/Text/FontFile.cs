using System.Buffers.Binary;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>
/// The metrics of a TrueType/OpenType font read straight from its tables (head, hhea, hmtx, cmap): which characters it
/// has and how far each advances. Layout uses these exact values at every size, so text measures the same whatever
/// bitmap size it is later drawn from.
/// </summary>
public sealed class FontFile
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _loca = -1;
    private readonly bool _longLoca;
    private readonly int _numGlyphs;

    public FontFile(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new InvalidDataException("font file too short");
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException("not a TrueType or OpenType font");
        int head = Table("head"), hhea = Table("hhea");
        _hmtx = Table("hmtx");
        UnitsPerEm = U16(head + 18);
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numberOfHMetrics = U16(hhea + 34);
        if (UnitsPerEm == 0 || Ascent - Descent <= 0 || _numberOfHMetrics == 0) throw new InvalidDataException("bad font metrics");
        (_cmap, _cmapFormat) = FindCmap(Table("cmap"));
        // TrueType outlines: a glyph whose location range is empty has no outline (fonts map rare characters to such
        // blanks). Fonts with CFF outlines have no such table; their mapped glyphs count as drawn.
        if (TryTable("loca", out var loca) && TryTable("glyf", out _) && TryTable("maxp", out var maxp))
        {
            _loca = loca;
            _longLoca = S16(head + 50) != 0;
            _numGlyphs = U16(maxp + 4);
        }
    }

    public static FontFile Load(string path) => new(File.ReadAllBytes(path));

    public byte[] Data => _data;
    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Font units to pixels when the text is <paramref name="pixelHeight"/> high from ascent to descent.</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / (Ascent - Descent);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The font maps the character to a glyph that actually has an outline to draw.</summary>
    public bool HasOutline(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph == 0) return false;
        if (_loca < 0) return true;
        if (glyph >= _numGlyphs) return false;
        long start, end;
        if (_longLoca) { start = U32(_loca + glyph * 4); end = U32(_loca + glyph * 4 + 4); }
        else { start = U16(_loca + glyph * 2) * 2L; end = U16(_loca + glyph * 2 + 2) * 2L; }
        return end > start;
    }

    /// <summary>Ascent to descent, in ems: how tall a line of this font is for its letter size.</summary>
    public float LineHeightInEms => (Ascent - Descent) / (float)UnitsPerEm;

    public int AdvanceUnits(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        int metric = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_hmtx + metric * 4);
    }

    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return 0;
        return _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int segX2 = U16(_cmap + 6);
        int ends = _cmap + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        // Binary search over the segments' end codes.
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = S16(deltas + mid * 2);
            int rangeAt = ranges + mid * 2;
            int range = U16(rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int at = rangeAt + range + (cp - start) * 2;
            if (at + 2 > _data.Length) return 0;
            int g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int cp)
    {
        long groups = U32(_cmap + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int at = _cmap + 16 + (int)mid * 12;
            uint start = U32(at), end = U32(at + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(at + 8) + (cp - start));
        }
        return 0;
    }

    private (int offset, int format) FindCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub + 4 > _data.Length) continue;
            int format = U16(sub);
            // Full Unicode tables first, then the Basic Multilingual Plane ones.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 4,
                (4, 3, 1) => 3,
                (4, 0, _) => 2,
                _ => 0,
            };
            if (rank > bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        return (best, bestFormat);
    }

    private int Table(string tag) => TryTable(tag, out var offset) ? offset : throw new InvalidDataException($"the font has no '{tag}' table");

    private bool TryTable(string tag, out int offset)
    {
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > _data.Length) break;
            if (_data[rec] == tag[0] && _data[rec + 1] == tag[1] && _data[rec + 2] == tag[2] && _data[rec + 3] == tag[3])
            {
                long at = U32(rec + 8);
                if (at >= _data.Length) break;
                offset = (int)at;
                return true;
            }
        }
        offset = 0;
        return false;
    }

    private int U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : 0;
    private int S16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at)) : 0;
    private uint U32(int at) => at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0;
}
