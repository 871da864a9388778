using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>
/// Draws and measures text. Bitmaps come from a ladder of sizes a quarter octave apart (12 px … 256 px); a string is
/// drawn from the smallest size at least as large as asked, scaled down by at most 16 %, so text stays crisp at every
/// size. Each size's atlas fills lazily, so any syllable a player types or a service sends can appear. Characters the
/// main font has no outline for come from the fallback fonts, on the main font's baseline and at its letter size.
/// Advances come from the fonts' own metrics, identical for measuring and drawing.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    public const int MinBitmapSize = 12;
    public const int MaxBitmapSize = 256;

    private static readonly int[] Ladder = BuildLadder();

    private readonly FontFace[] _faces;
    private readonly Dictionary<int, (int face, int codepoint)> _resolved = new();
    private readonly HashSet<int> _undrawable = new();
    private int[] _codepoints = new int[256];
    private byte[] _faceOf = new byte[256];
    private readonly List<int>[] _wanted;
    private readonly int _replacement;
    // Per face: the bitmap size this draw takes its glyphs from (another size's when the own one lacks glyphs yet).
    private int[] _drawLadder;
    // Glyphs of sizes drawn from a neighbouring size for now, made at the start of a later frame.
    private readonly Dictionary<(int Face, int Ladder), List<int>> _later = new();

    /// <summary>Rasterizing that one frame start may do for glyphs drawn from a neighbouring size meanwhile.</summary>
    public double FrameRasterMilliseconds { get; set; } = 3;

    /// <param name="fontPath">The main font.</param>
    /// <param name="fallbackPaths">Fonts asked, in order, for characters the main font cannot draw.</param>
    public TextRenderer(string fontPath, IEnumerable<string>? fallbackPaths = null)
    {
        var primary = FontFile.Load(fontPath);
        var faces = new List<FontFace> { new(fontPath, primary, primary, Ladder.Length) };
        foreach (var path in fallbackPaths ?? [])
        {
            try { faces.Add(new FontFace(path, FontFile.Load(path), primary, Ladder.Length)); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warn($"Fallback font {path} is not used: {e.Message}");
            }
            if (faces.Count == byte.MaxValue) break;
        }
        _faces = faces.ToArray();
        _wanted = _faces.Select(_ => new List<int>()).ToArray();
        _drawLadder = new int[_faces.Length];
        _replacement = primary.HasOutline(0x25A1) ? 0x25A1 : '?';
        FontPath = fontPath;
    }

    public string FontPath { get; }
    public FontFile Font => _faces[0].Font;
    public int FaceCount => _faces.Length;

    public int GlyphCount => _faces.Sum(f => f.Atlases.Sum(a => a.GlyphCount));
    public int PageCount => _faces.Sum(f => f.Atlases.Sum(a => a.PageCount));
    /// <summary>Bytes the glyph pages take on the GPU.</summary>
    public long PageBytes => _faces.Sum(f => f.Atlases.Sum(a => a.PageBytes));
    public double RasterMilliseconds => _faces.Sum(f => f.Atlases.Sum(a => a.RasterMilliseconds));
    public IEnumerable<int> SizesInUse => _faces.SelectMany(f => f.Atlases.Select(a => a.PixelSize)).Distinct().Order();
    /// <summary>Characters no font of the chain can draw (shown as a box).</summary>
    public int UndrawableCount => _undrawable.Count;

    /// <summary>The bitmap size a request of <paramref name="pixelHeight"/> is drawn from.</summary>
    public static int BitmapSizeFor(float pixelHeight) => Ladder[LadderIndex(pixelHeight)];

    private static int LadderIndex(float pixelHeight)
    {
        for (int i = 0; i < Ladder.Length; i++)
            if (Ladder[i] >= pixelHeight * 0.999f) return i;
        return Ladder.Length - 1;
    }

    public float Advance(int codepoint, float size)
    {
        if (codepoint == '\t') return 4 * Advance(' ', size);
        if (codepoint < 32) return 0;
        var (face, cp) = Resolve(codepoint);
        var f = _faces[face];
        return f.Font.AdvanceUnits(cp) * f.Font.ScaleForPixelHeight(size * f.SizeFactor);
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
        int n = Collect(text, size);
        // Premultiplied, as the window blends; the atlas holds coverage in both of its channels.
        byte cr = ToByte(color.R * color.A), cg = ToByte(color.G * color.A), cb = ToByte(color.B * color.A), ca = ToByte(color.A);
        var primary = _faces[0].Font;
        float primaryAscent = primary.Ascent * primary.ScaleForPixelHeight(size);

        float x0 = MathF.Round(position.X), x = x0, y = MathF.Round(position.Y);
        int currentFace = -1, currentPage = -1;
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n') { x = x0; y += MathF.Round(size); continue; }
            if (cp < 32)
            {
                if (cp == '\t') x += 4 * Advance(' ', size);
                continue;
            }
            int fi = _faceOf[i];
            var face = _faces[fi];
            float faceSize = size * face.SizeFactor;
            int ladder = _drawLadder[fi];
            var atlas = face.Atlas(ladder, Ladder[ladder]);
            float unit = face.Font.ScaleForPixelHeight(faceSize);
            if (!IsBlank(cp) && atlas.TryGet(cp, out var g) && !g.IsEmpty)
            {
                if (fi != currentFace || g.Page != currentPage)
                {
                    if (currentPage >= 0) Rlgl.End();
                    currentFace = fi;
                    currentPage = g.Page;
                    DrawCalls.Use(atlas.Page(g.Page).Texture.Id, (int)DrawMode.Quads);
                    Rlgl.SetTexture(atlas.Page(g.Page).Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(cr, cg, cb, ca);
                }
                float s = faceSize / atlas.PixelSize;
                // Every face sits on the main font's baseline.
                float baselineShift = fi == 0 ? 0 : primaryAscent - face.Font.Ascent * unit;
                float inv = 1f / atlas.Page(g.Page).Size;
                float gx = MathF.Round(x + g.OffsetX * s), gy = MathF.Round(y + baselineShift + g.OffsetY * s);
                float gw = g.Width * s, gh = g.Height * s;
                float u0 = g.X * inv, v0 = g.Y * inv, u1 = (g.X + g.Width) * inv, v1 = (g.Y + g.Height) * inv;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(gx, gy);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(gx, gy + gh);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(gx + gw, gy + gh);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(gx + gw, gy);
            }
            x += face.Font.AdvanceUnits(cp) * unit;
        }
        if (currentPage >= 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>Rasterizes characters ahead of use (for example the full set of a screen's texts).</summary>
    public void Preload(string characters, float size) => Collect(characters, size, now: true);

    /// <summary>True while some glyphs wait to be made at their own size.</summary>
    public bool HasWaiting => _later.Count > 0;

    /// <summary>Glyphs waiting to be made at their own size.</summary>
    public int WaitingGlyphs => _later.Values.Sum(l => l.Count);

    /// <summary>
    /// Makes the glyphs that texts drew from a neighbouring size meanwhile, within <see cref="FrameRasterMilliseconds"/>;
    /// the window calls it at the start of a frame.
    /// </summary>
    public void RasterizeWaiting()
    {
        if (_later.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        foreach (var key in _later.Keys.ToList())
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds > FrameRasterMilliseconds) break;
            var list = _later[key];
            _later.Remove(key);
            var atlas = _faces[key.Face].Atlas(key.Ladder, Ladder[key.Ladder]);
            list.RemoveAll(cp => atlas.TryGet(cp, out _));
            if (list.Count > 0) atlas.Rasterize(list);
        }
    }

    /// <summary>Which face draws a character, and as which character (a box when none can).</summary>
    private (int face, int codepoint) Resolve(int cp)
    {
        if (_resolved.TryGetValue(cp, out var r)) return r;
        r = (0, cp);
        if (cp >= 32 && !IsBlank(cp) && !_faces[0].Font.HasOutline(cp))
        {
            r = (0, _replacement);
            for (int i = 1; i < _faces.Length; i++)
                if (_faces[i].Font.HasOutline(cp)) { r = (i, cp); break; }
            if (r.Item2 != cp && _undrawable.Add(cp) && _undrawable.Count <= 5)
                Log.Warn($"No font can draw U+{cp:X4} '{char.ConvertFromUtf32(cp)}'; it shows as a box");
        }
        else if (IsBlank(cp) && !_faces[0].Font.HasGlyph(cp))
        {
            r = (0, ' ');
        }
        _resolved[cp] = r;
        return r;
    }

    /// <summary>
    /// Fills the buffers (code point and face per character) and picks for each face the bitmap size to draw from: its
    /// own when it holds every glyph; else, unless <paramref name="now"/>, a neighbouring size that does (a text that
    /// is growing or shrinking passes through sizes it never stays at), with the glyphs of its own size made later;
    /// else its own, with the missing glyphs made at once.
    /// </summary>
    private int Collect(string text, float size, bool now = false)
    {
        if (_codepoints.Length < text.Length)
        {
            int len = Math.Max(text.Length, _codepoints.Length * 2);
            _codepoints = new int[len];
            _faceOf = new byte[len];
        }
        int n = 0;
        bool missing = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var (face, cp) = rune.Value < 32 ? (0, rune.Value) : Resolve(rune.Value);
            _codepoints[n] = cp;
            _faceOf[n] = (byte)face;
            n++;
            if (cp > 32 && !IsBlank(cp) && !AtlasFor(face, size).TryGet(cp, out _))
            {
                var wanted = _wanted[face];
                if (!wanted.Contains(cp)) wanted.Add(cp);
                missing = true;
            }
        }
        for (int f = 0; f < _faces.Length; f++) _drawLadder[f] = LadderIndex(size * _faces[f].SizeFactor);
        if (missing)
        {
            for (int f = 0; f < _faces.Length; f++)
            {
                if (_wanted[f].Count == 0) continue;
                int own = _drawLadder[f];
                int other = now ? -1 : NeighbourHolding(f, own, n);
                if (other >= 0)
                {
                    _drawLadder[f] = other;
                    if (!_later.TryGetValue((f, own), out var later)) _later[(f, own)] = later = new List<int>();
                    foreach (var cp in _wanted[f]) if (!later.Contains(cp)) later.Add(cp);
                }
                else AtlasFor(f, size).Rasterize(_wanted[f]);
                _wanted[f].Clear();
            }
        }
        return n;
    }

    /// <summary>A made bitmap size near <paramref name="own"/> (up to two larger, or one smaller) that has every glyph of face <paramref name="f"/> in the buffers; -1 when none has.</summary>
    private int NeighbourHolding(int f, int own, int n)
    {
        Span<int> order = stackalloc int[] { own + 1, own + 2, own - 1 };
        foreach (int ladder in order)
        {
            var atlas = _faces[f].ExistingAtlas(ladder);
            if (atlas == null) continue;
            bool all = true;
            for (int i = 0; i < n && all; i++)
            {
                int cp = _codepoints[i];
                if (_faceOf[i] == f && cp > 32 && !IsBlank(cp) && !atlas.TryGet(cp, out _)) all = false;
            }
            if (all) return ladder;
        }
        return -1;
    }

    private GlyphAtlas AtlasFor(int face, float size)
    {
        var f = _faces[face];
        int ladder = LadderIndex(size * f.SizeFactor);
        return f.Atlas(ladder, Ladder[ladder]);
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
        foreach (var f in _faces) f.Dispose();
    }
}
