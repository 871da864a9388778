using System.Numerics;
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
