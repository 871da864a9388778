using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Platform.Tests.Drawing;

/// <summary>Graphics that keeps every triangle list drawn (copied), in order, for checks of geometry and order.</summary>
internal sealed class TriangleSink : IGraphics
{
    public List<Vertex2[]> Calls { get; } = new();
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public bool Keep { get; set; } = true;
    public int CallCount { get; private set; }

    public void Clear(Color color) { }
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        CallCount++;
        if (Keep) Calls.Add(vertices.ToArray());
    }
    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) => DrawTriangles(vertices);
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public float GlyphAdvance(int codepoint, float size) => size * 0.5f;
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => null;

    public IEnumerable<Vertex2> All => Calls.SelectMany(c => c);

    /// <summary>Signed doubled area of a triangle on screen (negative: counter-clockwise as seen).</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Covered area in pixels, each triangle weighted by its mean opacity: soft edges count half.</summary>
    public static float Coverage(IReadOnlyList<Vertex2> v)
    {
        double sum = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
            sum += MathF.Abs(Cross(v[i].Position, v[i + 1].Position, v[i + 2].Position)) * 0.5 * (v[i].Color.A + v[i + 1].Color.A + v[i + 2].Color.A) / 3;
        return (float)sum;
    }
}
