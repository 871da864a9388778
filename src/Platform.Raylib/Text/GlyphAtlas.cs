using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>
/// The glyphs of one font at one bitmap size, rasterized the first time a character is asked for and packed into
/// pages that grow as needed. Asking for a whole string at once rasterizes its new characters in one batch.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly byte* _fontData;
    private readonly int _fontDataLength;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly int _pageSize;

    public GlyphAtlas(byte* fontData, int fontDataLength, int pixelSize)
    {
        _fontData = fontData;
        _fontDataLength = fontDataLength;
        PixelSize = pixelSize;
        // Room for a few hundred glyphs per page at small sizes, a few dozen at the largest.
        _pageSize = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 20)), 512, 2048);
    }

    public int PixelSize { get; }
    public int GlyphCount => _glyphs.Count;
    public int PageCount => _pages.Count;
    /// <summary>Bytes the pages take on the GPU (grey and alpha, two a pixel).</summary>
    public long PageBytes => _pages.Sum(p => 2L * p.Size * p.Size);
    public double RasterMilliseconds { get; private set; }

    public AtlasPage Page(int index) => _pages[index];

    public bool TryGet(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Rasterizes the given characters (none of them in the atlas yet) in one batch.</summary>
    public void Rasterize(List<int> codepoints)
    {
        var watch = Stopwatch.StartNew();
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (int* p = cps)
            infos = Raylib_cs.Raylib.LoadFontData(_fontData, _fontDataLength, PixelSize, p, cps.Length, FontType.Default);
        if (infos == null)
        {
            // Remember them as empty so a broken glyph is not retried every frame.
            foreach (var cp in cps) _glyphs[cp] = default;
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                if (img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Format != PixelFormat.UncompressedGrayscale)
                {
                    _glyphs[cps[i]] = default;
                    continue;
                }
                int page = Place(img.Width, img.Height, out int x, out int y);
                _pages[page].Blit((byte*)img.Data, img.Width, img.Height, x, y);
                _glyphs[cps[i]] = new AtlasGlyph(page, x, y, img.Width, img.Height, info.OffsetX, info.OffsetY);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(infos, cps.Length);
        }
        RasterMilliseconds += watch.Elapsed.TotalMilliseconds;
    }

    private int Place(int width, int height, out int x, out int y)
    {
        for (int i = _pages.Count - 1; i >= 0 && i >= _pages.Count - 2; i--)
            if (_pages[i].TryPlace(width, height, out x, out y)) return i;
        // A page starts at a quarter of its largest side (a sixteenth of its area) and grows as glyphs come.
        int fits = (int)BitOperations.RoundUpToPowerOf2((uint)(Math.Max(width, height) + 2 * AtlasPage.Gap));
        var page = new AtlasPage(Math.Max(Math.Max(_pageSize / 4, 256), fits), Math.Max(_pageSize, fits));
        _pages.Add(page);
        if (!page.TryPlace(width, height, out x, out y)) throw new InvalidOperationException("glyph larger than an atlas page");
        return _pages.Count - 1;
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _glyphs.Clear();
    }
}
