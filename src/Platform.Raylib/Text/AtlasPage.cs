using Raylib_cs;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>
/// One texture of glyph bitmaps, filled shelf by shelf as new characters appear. A CPU copy (grey and alpha both the
/// coverage: premultiplied white) takes the new bitmaps; only the changed rectangle is sent to the GPU.
/// </summary>
internal sealed unsafe class AtlasPage : IDisposable
{
    /// <summary>Empty pixels between glyphs so bilinear sampling never reaches a neighbour.</summary>
    public const int Gap = 2;

    private readonly byte[] _pixels;
    private readonly List<(int y, int height, int x)> _shelves = new();
    private int _nextShelfY = Gap;
    private int _dirtyX0 = int.MaxValue, _dirtyY0 = int.MaxValue, _dirtyX1, _dirtyY1;

    public AtlasPage(int size)
    {
        Size = size;
        _pixels = new byte[size * size * 2];
        fixed (byte* p = _pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    public int Size { get; }
    public Texture2D Texture { get; }

    /// <summary>Finds room for a bitmap; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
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

    /// <summary>Copies an 8-bit coverage bitmap into the page.</summary>
    public void Blit(byte* coverage, int width, int height, int x, int y)
    {
        for (int row = 0; row < height; row++)
        {
            int dst = ((y + row) * Size + x) * 2 + 1;
            byte* src = coverage + row * width;
            // Coverage as both grey and alpha: a premultiplied white.
            for (int col = 0; col < width; col++, dst += 2) _pixels[dst - 1] = _pixels[dst] = src[col];
        }
        _dirtyX0 = Math.Min(_dirtyX0, x);
        _dirtyY0 = Math.Min(_dirtyY0, y);
        _dirtyX1 = Math.Max(_dirtyX1, x + width);
        _dirtyY1 = Math.Max(_dirtyY1, y + height);
    }

    /// <summary>Sends the changed rectangle to the GPU.</summary>
    public void Upload()
    {
        if (_dirtyX0 >= _dirtyX1 || _dirtyY0 >= _dirtyY1) return;
        int w = _dirtyX1 - _dirtyX0, h = _dirtyY1 - _dirtyY0;
        var rect = new byte[w * h * 2];
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(_pixels, ((_dirtyY0 + row) * Size + _dirtyX0) * 2, rect, row * w * 2, w * 2);
        fixed (byte* p = rect)
            Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(_dirtyX0, _dirtyY0, w, h), p);
        _dirtyX0 = _dirtyY0 = int.MaxValue;
        _dirtyX1 = _dirtyY1 = 0;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
}
