/*
 * Rasterizes triangles and rectangles in plain code into one float buffer and writes that buffer
 * out as a PNG. DrawTriangles cuts its vertices into threes and Raster finds the pixel centres
 * each triangle covers; those pixels and the ones from FillRect go through Blend, while Clear
 * overwrites the buffer directly. Drawing order matters, since each blend reads what earlier calls
 * left. Text, textures and scissor calls draw nothing and clip nothing.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;

namespace ArtForge.Preview;

/// <summary>A small rasterizer behind the graphics interface, so the forge can look at its own art without a window.</summary>
public sealed class SoftwareGraphics : IGraphics
{
    private readonly float[] _px; // straight RGB with coverage, composited "over"

    public SoftwareGraphics(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public long Triangles { get; private set; }

    public void Clear(Color c)
    {
        // Coverage is set to 1 whatever alpha the colour has, so a cleared picture is opaque and
        // later blends keep it so.
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = 1; }
    }

    public void FillRect(int x0, int y0, int w, int h, Color c)
    {
        // Clipping to the buffer happens in the loop bounds, so a rectangle partly or wholly
        // outside is cut down or skipped, and a negative size paints nothing.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Blend(x, y, c);
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2> v)
    {
        // One or two vertices left over after the last full three are ignored.
        for (int i = 0; i + 2 < v.Length; i += 3) Raster(v[i], v[i + 1], v[i + 2]);
    }

    private void Raster(in Vertex2 a, in Vertex2 b, in Vertex2 c)
    {
        // Counted before the area test, so degenerate and off-screen triangles are included.
        Triangles++;
        var p0 = a.Position; var p1 = b.Position; var p2 = c.Position;
        // Twice the signed area; its sign follows the winding. Nearly flat triangles stop here,
        // before the division below.
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-9f) return;
        // The box is clamped to the buffer because Blend does no bounds check; a triangle wholly
        // outside gives an empty loop.
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        float inv = 1f / area;
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                // Dividing by the signed area makes inside weights positive for either winding.
                // For (0,0), (4,0), (0,4) the area value is 16, and the sample at (0.5, 0.5) gets
                // 0.75, 0.125 and 0.125.
                float w0 = ((p1.X - px) * (p2.Y - py) - (p1.Y - py) * (p2.X - px)) * inv;
                float w1 = ((p2.X - px) * (p0.Y - py) - (p2.Y - py) * (p0.X - px)) * inv;
                float w2 = 1 - w0 - w1;
                // Top-left-ish fill rule: half-open on one side keeps shared edges from blending twice.
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // A sample exactly on an edge survives only between a and b, where w2 is 0 and the
                // other two are positive; corners and the other two edges are dropped. The result
                // therefore depends on vertex order.
                if ((w0 == 0 || w1 == 0 || w2 == 0) && !(w0 > 0 && w1 > 0)) continue;
                var col = new Color(
                    a.Color.R * w0 + b.Color.R * w1 + c.Color.R * w2,
                    a.Color.G * w0 + b.Color.G * w1 + c.Color.G * w2,
                    a.Color.B * w0 + b.Color.B * w1 + c.Color.B * w2,
                    a.Color.A * w0 + b.Color.A * w1 + c.Color.A * w2);
                Blend(x, y, col);
            }
        }
    }

    private void Blend(int x, int y, Color c)
    {
        // Four floats per pixel, row by row. An x equal to Width would land on the first pixel of
        // the next row, so callers must clip first.
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0, 1);
        _px[i] = _px[i] * (1 - a) + c.R * a;
        _px[i + 1] = _px[i + 1] * (1 - a) + c.G * a;
        _px[i + 2] = _px[i + 2] * (1 - a) + c.B * a;
        _px[i + 3] = a + _px[i + 3] * (1 - a);
    }

    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    /// <summary>
    /// Text is measured though not drawn, so layout code still gets sizes to work with.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => NullGraphics.Instance.MeasureText(text, size);
    public float GlyphAdvance(int codepoint, float size) => NullGraphics.Instance.GlyphAdvance(codepoint, size);
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => null;

    public void SavePng(string file) => PngWriter.Write(file, Width, Height, _px);
}
