using Raylib_cs;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Raylib;

/// <summary>Textures read from PNG files and uploaded to the GPU, kept until the window closes.</summary>
internal sealed unsafe class TextureLoader : IDisposable
{
    private readonly List<RaylibTexture> _textures = new();

    public int Count => _textures.Count;

    /// <summary>Bytes the loaded textures take on the GPU, their mipmaps included.</summary>
    public long Bytes => _textures.Sum(t => t.IsLoaded ? 4L * t.Width * t.Height * (t.Handle.Mipmaps > 1 ? 4 : 3) / 3 : 0);

    /// <summary>Loads a PNG with mipmaps and trilinear filtering; null (with a warning) when it cannot be read.</summary>
    public Texture? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warn($"Texture file not found: {path}");
            return null;
        }
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warn($"Texture could not be decoded: {path}");
            return null;
        }
        try
        {
            Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            TextureBleed.FillTransparentColours(image);
            // Premultiplied, as everything is blended; mipmaps of premultiplied texels also average correctly.
            Raylib_cs.Raylib.ImageAlphaPremultiply(&image);
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0)
            {
                Log.Warn($"Texture could not be uploaded: {path}");
                return null;
            }
            Raylib_cs.Raylib.GenTextureMipmaps(&tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var texture = new RaylibTexture(tex, path);
            _textures.Add(texture);
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
    }
}
