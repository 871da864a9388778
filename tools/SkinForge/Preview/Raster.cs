/*
 * Draws coloured triangles into a float buffer in memory and turns it into bytes or a PNG on
 * request. DrawTriangles splits the vertex list into threes; Triangle weights each pixel centre
 * inside and blends over what is already there, so the order of calls decides what lies on top.
 * ToRgb and SavePng read the buffer without changing it, so a picture can be saved between draws.
 * Text, textures and scissoring leave no mark on it.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;

namespace SkinForge.Preview;

/// <summary>
/// A small software rasterizer behind the graphics interface, so the forge can look at its pictures without a window:
/// Gouraud-coloured triangles blended "over" an RGB buffer, sampled at pixel centres.
/// </summary>
public sealed class Raster : IGraphics
{
    private readonly float[] _px;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color c)
    {
        for (int i = 0; i < _px.Length; i += 3) { _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; }
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2> v)
    {
        // One or two vertices left over at the end are ignored: seven vertices give two triangles.
        for (int i = 0; i + 2 < v.Length; i += 3) Triangle(v[i], v[i + 1], v[i + 2]);
    }

    private void Triangle(in Vertex2 a, in Vertex2 b, in Vertex2 c)
    {
        var p0 = a.Position; var p1 = b.Position; var p2 = c.Position;
        // Twice the signed area. Dividing by it makes the weights positive inside the triangle for
        // either winding, so a value near zero is skipped. For (0, 0), (4, 0), (0, 4) it is 16,
        // and the centre of pixel (0, 0) gets the weights 0.75, 0.125 and 0.125.
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-8f) return;
        // The bounds are clipped to the buffer, so a triangle wholly outside it gives an empty
        // loop instead of a bad index.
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
                int k = (y * Width + x) * 3;
                _px[k] += (r - _px[k]) * al;
                _px[k + 1] += (g - _px[k + 1]) * al;
                _px[k + 2] += (bl - _px[k + 2]) * al;
            }
        }
    }

    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
    public float GlyphAdvance(int codepoint, float size) => size * 0.6f;
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => null;

    public byte[] ToRgb()
    {
        var o = new byte[_px.Length];
        // The buffer itself is not limited to 0..1, so values are clamped here: 0.5 becomes 128
        // and 1.2 becomes 255.
        for (int i = 0; i < _px.Length; i++) o[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return o;
    }

    public void SavePng(string path) => Png.Write(path, Width, Height, ToRgb());
}
