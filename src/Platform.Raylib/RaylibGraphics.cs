using System.Numerics;
using Raylib_cs;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Raylib.Text;
using Tollmere.Platform.Rendering;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Drawing on Raylib's immediate-mode batcher. Coordinates are pixels of the letterboxed 16:9 viewport with the origin
/// at its top left; the window offset is added here, and drawing is clipped to the viewport so the bars stay black.
/// Triangles may come in either winding.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    private readonly TextRenderer _text;
    private readonly List<RaylibTexture> _textures = new();
    private readonly Stack<(int x, int y, int w, int h)> _scissors = new();
    private Letterbox _viewport;
    private bool _warnedForeignTexture;

    public RaylibGraphics(TextRenderer text) { _text = text; }

    public TextRenderer Text => _text;
    public Letterbox Viewport => _viewport;
    public int Width => _viewport.Width;
    public int Height => _viewport.Height;
    public int TextureCount => _textures.Count;
    /// <summary>Triangle vertices submitted in the last finished frame (text not counted).</summary>
    public int VerticesLastFrame { get; private set; }
    private int _vertices;

    /// <summary>Sets the viewport between frames (the window opened or changed size), so sizes read before a frame are right.</summary>
    internal void SetViewport(Letterbox viewport) => _viewport = viewport;

    /// <summary>Starts a frame on a viewport: culling off, drawing clipped to the viewport.</summary>
    internal void BeginFrame(Letterbox viewport)
    {
        _viewport = viewport;
        _vertices = 0;
        _scissors.Clear();
        Rlgl.DisableBackfaceCulling();
        ApplyScissor((0, 0, viewport.Width, viewport.Height));
    }

    internal void EndFrame()
    {
        VerticesLastFrame = _vertices;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndScissorMode();
        _scissors.Clear();
    }

    public void Clear(Color color)
    {
        // Clearing bypasses the batcher: draw what is queued first. The scissor keeps the clear inside the viewport.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.ClearBackground(ToRaylib(color));
    }

    /// <summary>
    /// Plain triangles go as triangles. Raylib's batcher starts a draw of another primitive mode on its blank white
    /// texture, which is just what untextured triangles want.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        _vertices += count;
        float ox = _viewport.X, oy = _viewport.Y;
        Rlgl.Begin(DrawMode.Triangles);
        ulong last = ulong.MaxValue; // no colour sent yet: the first vertex always sets one
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            SetColor(v.Color, ref last);
            Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Textured triangles go as quads whose last corner repeats the third: the batcher keeps a texture only within
    /// one primitive mode (another mode falls back to the blank texture), and text is drawn as quads too.
    /// </summary>
    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (texture is not RaylibTexture rt || !rt.IsLoaded)
        {
            if (!_warnedForeignTexture)
            {
                _warnedForeignTexture = true;
                Log.Warn($"A texture not loaded by the window host cannot be drawn ({texture.GetType().Name}); load textures after the window opens.");
            }
            return;
        }
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        _vertices += count;
        float ox = _viewport.X, oy = _viewport.Y;
        Rlgl.SetTexture(rt.Handle.Id);
        Rlgl.Begin(DrawMode.Quads);
        ulong last = ulong.MaxValue;
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref vertices[i + Math.Min(k, 2)];
                SetColor(v.Color, ref last);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        _text.Draw(text, position + new Vector2(_viewport.X, _viewport.Y), size, color);

    public Vector2 MeasureText(string text, float size) => _text.Measure(text, size);

    public float GlyphAdvance(int codepoint, float size) => _text.Advance(codepoint, size);

    public void PushScissor(int x, int y, int width, int height)
    {
        var outer = _scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height);
        int x0 = Math.Max(x, outer.Item1), y0 = Math.Max(y, outer.Item2);
        int x1 = Math.Min(x + Math.Max(0, width), outer.Item1 + outer.Item3), y1 = Math.Min(y + Math.Max(0, height), outer.Item2 + outer.Item4);
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissors.Push(r);
        ApplyScissor(r);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) return;
        _scissors.Pop();
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
    }

    private void ApplyScissor((int x, int y, int w, int h) r) =>
        Raylib_cs.Raylib.BeginScissorMode(_viewport.X + r.x, _viewport.Y + r.y, r.w, r.h);

    /// <summary>Loads a PNG with mipmaps and trilinear filtering; null (with a warning) when it cannot be read.</summary>
    public Texture? LoadTexture(string path)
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

    private static void SetColor(Color c, ref ulong last)
    {
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B), a = ToByte(c.A);
        ulong packed = (uint)(r | g << 8 | b << 16 | a << 24);
        if (packed == last) return;
        last = packed;
        Rlgl.Color4ub(r, g, b, a);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
        _text.Dispose();
    }
}
