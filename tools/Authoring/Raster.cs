using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Authoring;

/// <summary>
/// A small software rasterizer behind the graphics interface, so the content tools can look at their pictures without
/// a window and write images: premultiplied colour and coverage (a clear background stays clear), Gouraud-coloured
/// triangles blended "over", sampled at pixel centres. Text and textures are not drawn.
/// </summary>
public sealed class Raster : IGraphics
{
    private readonly float[] _px;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Triangles drawn so far (what a preview costs).</summary>
    public long Triangles { get; private set; }

    public void Clear(Color color)
    {
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = color.R * color.A; _px[i + 1] = color.G * color.A; _px[i + 2] = color.B * color.A; _px[i + 3] = color.A; }
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        for (int i = 0; i + 2 < vertices.Length; i += 3) Triangle(vertices[i], vertices[i + 1], vertices[i + 2]);
    }

    /// <summary>Blends a flat colour over a rectangle of pixels (x, y from the top left).</summary>
    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Blend((y * Width + x) * 4, c.R, c.G, c.B, Math.Clamp(c.A, 0, 1));
    }

    private void Triangle(in Vertex2 a, in Vertex2 b, in Vertex2 c)
    {
        Triangles++;
        var p0 = a.Position; var p1 = b.Position; var p2 = c.Position;
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-8f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float w0 = ((p1.X - px) * (p2.Y - py) - (p1.Y - py) * (p2.X - px)) * inv;
                float w1 = ((p2.X - px) * (p0.Y - py) - (p2.Y - py) * (p0.X - px)) * inv;
                float w2 = 1 - w0 - w1;
                // Half-open on one side so shared edges are filled once.
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                if (w0 == 0 && (p1.Y < p2.Y)) continue;
                float al = a.Color.A * w0 + b.Color.A * w1 + c.Color.A * w2;
                if (al <= 0) continue;
                float r = a.Color.R * w0 + b.Color.R * w1 + c.Color.R * w2;
                float g = a.Color.G * w0 + b.Color.G * w1 + c.Color.G * w2;
                float bl = a.Color.B * w0 + b.Color.B * w1 + c.Color.B * w2;
                Blend((y * Width + x) * 4, r, g, bl, al);
            }
        }
    }

    private void Blend(int k, float r, float g, float b, float al)
    {
        float keep = 1 - al;
        _px[k] = r * al + _px[k] * keep;
        _px[k + 1] = g * al + _px[k + 1] * keep;
        _px[k + 2] = b * al + _px[k + 2] * keep;
        _px[k + 3] = al + _px[k + 3] * keep;
    }

    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
    public float GlyphAdvance(int codepoint, float size) => size * 0.6f;
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => null;

    /// <summary>Straight (not premultiplied) RGBA bytes, each output pixel the mean of a <paramref name="factor"/>² block.</summary>
    public byte[] ToRgba(int factor = 1)
    {
        int w = Width / factor, h = Height / factor;
        var o = new byte[w * h * 4];
        float n = factor * factor;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, al = 0;
                for (int sy = 0; sy < factor; sy++)
                    for (int sx = 0; sx < factor; sx++)
                    {
                        int k = ((y * factor + sy) * Width + x * factor + sx) * 4;
                        r += _px[k]; g += _px[k + 1]; b += _px[k + 2]; al += _px[k + 3];
                    }
                int q = (y * w + x) * 4;
                al /= n;
                float un = al > 0 ? 1f / (al * n) : 0;
                o[q] = Byte(r * un); o[q + 1] = Byte(g * un); o[q + 2] = Byte(b * un); o[q + 3] = Byte(al);
            }
        return o;
    }

    /// <summary>RGB bytes of the picture as it shows over black (over its own opaque background after <see cref="Clear"/>).</summary>
    public byte[] ToRgb()
    {
        var o = new byte[Width * Height * 3];
        for (int i = 0, j = 0; j < o.Length; i += 4, j += 3) { o[j] = Byte(_px[i]); o[j + 1] = Byte(_px[i + 1]); o[j + 2] = Byte(_px[i + 2]); }
        return o;
    }

    public void SavePng(string path) => Png.Write(path, Width, Height, ToRgb(), alpha: false);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
