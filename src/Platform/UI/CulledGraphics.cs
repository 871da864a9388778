using System.Numerics;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Draws on another target all but what a <see cref="CoverBox"/> hides: the picture kept below a still backdrop
/// need not hold what its window covers.
/// </summary>
internal sealed class CulledGraphics : IGraphics, IKeepsDrawingBakes
{
    public IGraphics Target = NullGraphics.Instance;
    public CoverBox Cover;

    public int Width => Target.Width;
    public int Height => Target.Height;
    public bool DrawsNothing => Target.DrawsNothing;
    public Drawing.DrawingBakeCache? Bakes => Target.Bakes;
    public void Clear(Color color) => Target.Clear(color);
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        if (!Cover.Hides(vertices)) Target.DrawTriangles(vertices);
    }
    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (!Cover.Hides(vertices)) Target.DrawTexturedTriangles(texture, vertices);
    }
    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (!Cover.HidesText(Target, text, position, size)) Target.DrawText(text, position, size, color);
    }
    public Vector2 MeasureText(string text, float size) => Target.MeasureText(text, size);
    public float GlyphAdvance(int codepoint, float size) => Target.GlyphAdvance(codepoint, size);
    public void PushScissor(int x, int y, int width, int height) => Target.PushScissor(x, y, width, height);
    public void PopScissor() => Target.PopScissor();
    public Texture? LoadTexture(string path) => Target.LoadTexture(path);
    public bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
        Action<IGraphics, Matrix3x2> draw) =>
        Cover.Hides(x, y, x + width, y + height) || Target.TryDrawCached(key, content, placement, x, y, width, height, tint, draw);
    public bool TryNoteDrawing(object drawing, Matrix3x2 placement, Color tint) =>
        Cover.HidesDrawing(drawing, placement) || Target.TryNoteDrawing(drawing, placement, tint);
    public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0) =>
        Target.BeginLayer(x, y, width, height, key, content);
    public bool KeepsLayers => Target.KeepsLayers;
    public bool TryShowKeptLayer(object key, ulong content, int x, int y, int width, int height, float alpha) =>
        Target.TryShowKeptLayer(key, content, x, y, width, height, alpha);
    public void EndLayer(float alpha) => Target.EndLayer(alpha);
}
