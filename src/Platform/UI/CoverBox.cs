using System.Numerics;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Screen pixels that an opaque window drawn later hides whatever lies under them; what is drawn wholly within them
/// cannot show. Empty (the default) hides nothing.
/// </summary>
internal readonly record struct CoverBox(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public bool Hides(float x0, float y0, float x1, float y1) =>
        !IsEmpty && x0 >= X0 && y0 >= Y0 && x1 <= X1 && y1 <= Y1;

    public bool Hides(ReadOnlySpan<Vertex2> vertices)
    {
        if (IsEmpty || vertices.Length == 0) return false;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i].Position;
            if (p.X < X0 || p.Y < Y0 || p.X > X1 || p.Y > Y1) return false;
        }
        return true;
    }

    /// <summary>A line of text, with room for glyphs reaching beyond the measured line.</summary>
    public bool HidesText(IGraphics measure, string text, Vector2 position, float size)
    {
        if (IsEmpty) return false;
        var extent = measure.MeasureText(text, size);
        return Hides(position.X - size, position.Y - size, position.X + extent.X + size, position.Y + extent.Y + size);
    }

    /// <summary>A drawing placed on screen, with its soft edge.</summary>
    public bool HidesDrawing(object drawing, Matrix3x2 placement)
    {
        if (IsEmpty || drawing is not Drawing.Drawing d) return false;
        var r = d.Bounds.Transformed(placement);
        return Hides(r.X - 2f, r.Y - 2f, r.Right + 2f, r.Top + 2f);
    }
}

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
