/*
 * Draws coloured triangles into a float buffer and turns that buffer into RGBA bytes.
 * DrawTriangles hands each vertex triple to Triangle, which blends it over what is already there,
 * so the order of calls decides what ends up on top. ToRgba then averages blocks of pixels and
 * undoes the premultiplication, without changing the buffer. Textures, text and scissor calls have
 * no effect on the pixels.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;

namespace SkinForge.Preview;

/// <summary>
/// A software rasterizer with a transparent background, for pictures that leave the forge as images (the program's
/// icon): premultiplied colour and coverage, triangles blended "over", sampled at pixel centres.
/// </summary>
public sealed class AlphaRaster : IGraphics
{
    /// <summary>
    /// Four floats per pixel (R, G, B, A), row by row, with colour already multiplied by alpha. A
    /// new buffer is all zero, which is fully transparent.
    /// </summary>
    private readonly float[] _px;

    public AlphaRaster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color c)
    {
        // Clearing replaces pixels instead of blending, and a colour with zero alpha stores four
        // zeros whatever its RGB.
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = c.R * c.A; _px[i + 1] = c.G * c.A; _px[i + 2] = c.B * c.A; _px[i + 3] = c.A; }
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2> v)
    {
        // One or two vertices left over at the end are ignored.
        for (int i = 0; i + 2 < v.Length; i += 3) Triangle(v[i], v[i + 1], v[i + 2]);
    }

    private void Triangle(in Vertex2 a, in Vertex2 b, in Vertex2 c)
    {
        var p0 = a.Position; var p1 = b.Position; var p2 = c.Position;
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        // Nearly flat triangles are dropped because the area is divided by below. Its sign cancels
        // out in the weights, so both winding directions are filled.
        if (MathF.Abs(area) < 1e-8f) return;
        // The box is clamped to the picture, so a triangle wholly outside gives an empty loop and
        // no index leaves the buffer.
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
                int k = (y * Width + x) * 4;
                float keep = 1 - al;
                // Vertex colours are straight, so they are multiplied by al here. White at alpha
                // 0.5 on an empty pixel stores 0.5 in all four channels; black at 0.5 over that
                // leaves colour 0.25 and alpha 0.75.
                _px[k] = r * al + _px[k] * keep;
                _px[k + 1] = g * al + _px[k + 1] * keep;
                _px[k + 2] = bl * al + _px[k + 2] * keep;
                _px[k + 3] = al + _px[k + 3] * keep;
            }
        }
    }

    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    /// <summary>
    /// Sizes are estimates of 0.6 of the size per char, with no font involved: two chars at size 10
    /// measure 12 by 10.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.6f, size);
    public float GlyphAdvance(int codepoint, float size) => size * 0.6f;
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => null;

    /// <summary>Straight (not premultiplied) RGBA bytes, each output pixel the mean of a <paramref name="factor"/>² block.</summary>
    public byte[] ToRgba(int factor = 1)
    {
        // The factor must be at least 1. Columns and rows that do not fill a whole block are left
        // out: a width of 10 with factor 4 gives 2 pixels.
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
            // Dividing the colour sums by the summed alpha keeps transparent samples from
            // darkening edges. One opaque red sample in a block of four gives full red with alpha
            // 64. An empty block takes 0 to avoid dividing by zero.
            float un = al > 0 ? 1f / (al * n) : 0;
            o[q] = Byte(r * un); o[q + 1] = Byte(g * un); o[q + 2] = Byte(b * un); o[q + 3] = Byte(al);
        }
        return o;
    }

    /// <summary>
    /// The clamp comes before the cast, since 256 would otherwise wrap to 0.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
