/*
 * Collects triangles and texts in lists that tests read after drawing. Both lists grow until Clear
 * empties them, so a caller that draws without clearing adds to what is there. Text measuring goes
 * to NullGraphics, which lets layout run without a real font backend.
 */
using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Platform.Tests.UI;

/// <summary>Keeps what was drawn in the last frame: triangles and texts.</summary>
internal sealed class RecordingGraphics : IGraphics
{
    private readonly NullGraphics _measure = new();
    public RecordingGraphics(int width = 1920, int height = 1080) { Width = width; Height = height; }

    public int Width { get; }
    public int Height { get; }
    public List<Vertex2> Triangles { get; } = new();
    public List<(string Text, Vector2 Position, float Size, Color Color)> Texts { get; } = new();

    public void Clear(Color color) { Triangles.Clear(); Texts.Clear(); }
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices) { foreach (var v in vertices) Triangles.Add(v); }
    /// <summary>
    /// The texture is dropped: textured and plain triangles end up in the same list and can't be
    /// told apart.
    /// </summary>
    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) => DrawTriangles(vertices);
    public void DrawText(string text, Vector2 position, float size, Color color) => Texts.Add((text, position, size, color));
    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
    public float GlyphAdvance(int codepoint, float size) => _measure.GlyphAdvance(codepoint, size);
    /// <summary>
    /// Scissors are ignored, so recorded triangles keep their full, unclipped extent.
    /// </summary>
    public void PushScissor(int x, int y, int width, int height) { }
    public void PopScissor() { }
    public Texture? LoadTexture(string path) => null;

    /// <summary>Forgets the frame drawn so far.</summary>
    public void Reset() => Clear(Color.Black);
}
