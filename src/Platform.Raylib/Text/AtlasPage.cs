using Raylib_cs;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>
/// One texture of glyph bitmaps (grey and alpha both the coverage: premultiplied white), filled shelf by shelf as new
/// characters appear; each bitmap goes straight to the GPU, and nothing of the page is kept on the CPU. A page starts
/// small and doubles, up to its largest size, when a glyph finds no room: the glyphs already on it keep their pixels.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    /// <summary>Empty pixels between glyphs so bilinear sampling never reaches a neighbour.</summary>
    public const int Gap = 2;

    private readonly List<(int y, int height, int x)> _shelves = new();
    private readonly int _maxSize;
    private int _nextShelfY = Gap;
    private byte[] _upload = new byte[256];

    /// <param name="size">The side the page starts with.</param>
    /// <param name="maxSize">The side it may grow to.</param>
    public AtlasPage(int size, int maxSize)
    {
        _maxSize = Math.Max(size, maxSize);
        Size = size;
        Texture = EmptyTexture(size);
    }

    public int Size { get; private set; }
    public Texture2D Texture { get; private set; }

    // Rows of clear pixels an empty page is filled with, a strip at a time.
    private const int ClearRows = 32;
    private static byte[]? _clearStrip;

    private static Texture2D EmptyTexture(int size)
    {
        uint id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayAlpha, 1);
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        if (id == 0) return texture;
        // A new texture's pixels are undefined: the gaps between glyphs must be clear.
        int rows = Math.Min(ClearRows, size);
        if (_clearStrip == null || _clearStrip.Length < size * rows * 2) _clearStrip = new byte[size * rows * 2];
        fixed (byte* p = _clearStrip)
            for (int y = 0; y < size; y += rows)
                Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(0, y, size, Math.Min(rows, size - y)), p);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Finds room for a bitmap, growing the page when it has to; false when the page is full at its largest.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        while (!TryPlaceAtSize(width, height, out x, out y))
            if (!Grow()) return false;
        return true;
    }

    private bool TryPlaceAtSize(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width + 2 * Gap > Size || height + 2 * Gap > Size) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var (sy, sh, sx) = _shelves[i];
            // A shelf takes glyphs up to its height, but not much lower ones, which would waste its space.
            if (height > sh || height < sh * 6 / 10 || sx + width + Gap > Size) continue;
            _shelves[i] = (sy, sh, sx + width + Gap);
            x = sx; y = sy;
            return true;
        }
        if (_nextShelfY + height + Gap > Size) return false;
        _shelves.Add((_nextShelfY, height, Gap + width + Gap));
        x = Gap; y = _nextShelfY;
        _nextShelfY += height + Gap;
        return true;
    }

    /// <summary>
    /// Doubles the page: its pixels are read back and put in the top left corner of a texture twice as wide and high,
    /// so every glyph keeps its place (texture coordinates follow <see cref="Size"/>). Shelves widen with the page.
    /// </summary>
    private bool Grow()
    {
        if (Size >= _maxSize) return false;
        int size = Size * 2;
        var old = Raylib_cs.Raylib.LoadImageFromTexture(Texture);
        if (old.Data == null || old.Format != PixelFormat.UncompressedGrayAlpha)
        {
            if (old.Data != null) Raylib_cs.Raylib.UnloadImage(old);
            Log.Warn($"A {Size} px glyph page could not be read back to grow; its characters go to a new page");
            return false;
        }
        var grown = EmptyTexture(size);
        if (grown.Id == 0)
        {
            Raylib_cs.Raylib.UnloadImage(old);
            return false;
        }
        Raylib_cs.Raylib.UpdateTextureRec(grown, new Rectangle(0, 0, Size, Size), old.Data);
        Raylib_cs.Raylib.UnloadImage(old);
        // Quads queued for this frame still name the old texture: they are drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
        Raylib_cs.Raylib.UnloadTexture(Texture);
        Texture = grown;
        Size = size;
        return true;
    }

    /// <summary>Sends an 8-bit coverage bitmap to its place on the page.</summary>
    public void Blit(byte* coverage, int width, int height, int x, int y)
    {
        int bytes = width * height * 2;
        if (_upload.Length < bytes) _upload = new byte[Math.Max(bytes, _upload.Length * 2)];
        // Coverage as both grey and alpha: a premultiplied white.
        for (int i = 0, n = width * height; i < n; i++) _upload[2 * i] = _upload[2 * i + 1] = coverage[i];
        fixed (byte* p = _upload)
            Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, width, height), p);
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
