using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>
/// Draws and measures text in one font. Bitmaps come from a ladder of sizes a quarter octave apart (12 px … 256 px);
/// a string is drawn from the smallest size at least as large as asked, scaled down by at most 16 %, so text stays
/// crisp at every size. Each size's atlas fills lazily, so any syllable a player types or a service sends can appear.
/// Advances come from the font's own metrics, identical for measuring and drawing.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    public const int MinBitmapSize = 12;
    public const int MaxBitmapSize = 256;

    private static readonly int[] Ladder = BuildLadder();

    private readonly FontFile _font;
    private readonly byte* _data;
    private readonly int _dataLength;
    private readonly GlyphAtlas?[] _atlases = new GlyphAtlas?[Ladder.Length];
    private readonly int _fallback;
    private int[] _codepoints = new int[256];

    public TextRenderer(string fontPath)
    {
        _font = FontFile.Load(fontPath);
        _dataLength = _font.Data.Length;
        // The rasterizer reads the font from native memory for the renderer's whole life.
        _data = (byte*)NativeMemory.Alloc((nuint)_dataLength);
        _font.Data.CopyTo(new Span<byte>(_data, _dataLength));
        _fallback = _font.HasGlyph(0x25A1) ? 0x25A1 : _font.HasGlyph('?') ? '?' : 0;
        FontPath = fontPath;
    }

    public string FontPath { get; }
    public FontFile Font => _font;

    public int GlyphCount => _atlases.Sum(a => a?.GlyphCount ?? 0);
    public int PageCount => _atlases.Sum(a => a?.PageCount ?? 0);
    public double RasterMilliseconds => _atlases.Sum(a => a?.RasterMilliseconds ?? 0);
    public IEnumerable<int> SizesInUse => _atlases.Where(a => a != null).Select(a => a!.PixelSize);

    /// <summary>The bitmap size a request of <paramref name="pixelHeight"/> is drawn from.</summary>
    public static int BitmapSizeFor(float pixelHeight)
    {
        foreach (var s in Ladder)
            if (s >= pixelHeight * 0.999f) return s;
        return Ladder[^1];
    }

    public float Advance(int codepoint, float size)
    {
        if (codepoint == '\t') return 4 * Advance(' ', size);
        if (codepoint < 32 && codepoint != '\t') return 0;
        int cp = _font.HasGlyph(codepoint) ? codepoint : _fallback;
        return _font.AdvanceUnits(cp) * _font.ScaleForPixelHeight(size);
    }

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, Math.Max(0, size));
        float widest = 0, x = 0;
        int lines = 1;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n') { widest = Math.Max(widest, x); x = 0; lines++; continue; }
            x += Advance(r.Value, size);
        }
        return new Vector2(Math.Max(widest, x), lines * size);
    }

    /// <summary>Draws text with its line box's top-left at <paramref name="position"/> (already in framebuffer pixels).</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A <= 0f) return;
        var atlas = AtlasFor(size);
        int n = Collect(text, atlas);
        float s = size / atlas.PixelSize;
        float unit = _font.ScaleForPixelHeight(size);
        byte cr = ToByte(color.R), cg = ToByte(color.G), cb = ToByte(color.B), ca = ToByte(color.A);

        float x0 = MathF.Round(position.X), x = x0, y = MathF.Round(position.Y);
        int currentPage = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                x = x0;
                y += MathF.Round(size);
                continue;
            }
            if (cp == '\t') { x += 4 * _font.AdvanceUnits(' ') * unit; continue; }
            if (cp < 32) continue;
            if (!IsBlank(cp) && atlas.TryGet(cp, out var g) && !g.IsEmpty)
            {
                if (g.Page != currentPage)
                {
                    if (currentPage >= 0) Rlgl.End();
                    currentPage = g.Page;
                    var tex = atlas.Page(g.Page).Texture;
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(cr, cg, cb, ca);
                }
                float inv = 1f / atlas.Page(g.Page).Size;
                float gx = MathF.Round(x + g.OffsetX * s), gy = MathF.Round(y + g.OffsetY * s);
                float gw = g.Width * s, gh = g.Height * s;
                float u0 = g.X * inv, v0 = g.Y * inv, u1 = (g.X + g.Width) * inv, v1 = (g.Y + g.Height) * inv;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(gx, gy);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(gx, gy + gh);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(gx + gw, gy + gh);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(gx + gw, gy);
            }
            x += _font.AdvanceUnits(cp) * unit;
        }
        if (currentPage >= 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Rasterizes characters ahead of use (for example the full set of a screen's texts).</summary>
    public void Preload(string characters, float size)
    {
        var atlas = AtlasFor(size);
        Collect(characters, atlas);
    }

    /// <summary>Fills the code point buffer (missing characters replaced) and makes sure the atlas has them all.</summary>
    private int Collect(string text, GlyphAtlas atlas)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        int n = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp >= 32 && !_font.HasGlyph(cp)) cp = _fallback;
            _codepoints[n++] = cp;
        }
        var drawable = new Span<int>(_codepoints, 0, n);
        bool allThere = true;
        foreach (var cp in drawable)
            if (cp > 32 && !IsBlank(cp) && !atlas.TryGet(cp, out _)) { allThere = false; break; }
        if (!allThere)
        {
            Span<int> wanted = n <= 512 ? stackalloc int[n] : new int[n];
            int w = 0;
            foreach (var cp in drawable)
                if (cp > 32 && !IsBlank(cp)) wanted[w++] = cp;
            atlas.Ensure(wanted[..w]);
        }
        return n;
    }

    private GlyphAtlas AtlasFor(float size)
    {
        int index = Array.IndexOf(Ladder, BitmapSizeFor(size));
        return _atlases[index] ??= new GlyphAtlas(_font, _data, _dataLength, Ladder[index]);
    }

    private static bool IsBlank(int cp) => cp is ' ' or 0xA0 or 0x3000 or 0x200B;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    private static int[] BuildLadder()
    {
        var list = new List<int>();
        for (double s = MinBitmapSize; s <= MaxBitmapSize + 0.5; s *= Math.Pow(2, 0.25))
        {
            int v = (int)Math.Round(s);
            if (list.Count == 0 || list[^1] != v) list.Add(v);
        }
        if (list[^1] != MaxBitmapSize) list.Add(MaxBitmapSize);
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++) { _atlases[i]?.Dispose(); _atlases[i] = null; }
        NativeMemory.Free(_data);
    }
}
