using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Builds triangle lists for UI shapes in one reusable buffer, so drawing a frame allocates nothing.
/// Positions go in as local pixels and come out through the caller's matrix as screen pixels.
/// </summary>
public static class UiDraw
{
    // The scratch of the thread that draws (the frame thread; each test its own): vertices of the batch, corner paths.
    [ThreadStatic] private static Vertex2[]? t_buffer;
    [ThreadStatic] private static int _count;
    [ThreadStatic] private static Vector2[]? t_outer, t_inner, t_fringe;
    private static Vertex2[] _buffer { get => t_buffer ??= new Vertex2[1024]; set => t_buffer = value; }
    private static Vector2[] Outer => t_outer ??= new Vector2[4 * (MaxCornerSegments + 1)];
    private static Vector2[] Inner => t_inner ??= new Vector2[4 * (MaxCornerSegments + 1)];
    private static Vector2[] Fringe => t_fringe ??= new Vector2[4 * (MaxCornerSegments + 1)];

    /// <summary>Width on screen of the soft rim around rounded shapes, in pixels (the window draws without multisampling).</summary>
    public static float SoftEdgePixels { get; set; } = 1f;
    private const int MaxCornerSegments = 16;

    public static void Begin() => _count = 0;

    public static int Count => _count;

    public static void Vertex(Vector2 screen, Color color, Vector2 uv = default)
    {
        var buffer = _buffer;
        if (_count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
            _buffer = buffer;
        }
        buffer[_count++] = new Vertex2(screen, color, uv);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Vertex(a, color);
        Vertex(b, color);
        Vertex(c, color);
    }

    /// <summary>Flushes the collected triangles to the target (untextured).</summary>
    public static void Flush(IGraphics g)
    {
        if (_count > 0) g.DrawTriangles(new ReadOnlySpan<Vertex2>(_buffer, 0, _count));
        _count = 0;
    }

    public static void FlushTextured(IGraphics g, Texture texture)
    {
        if (_count > 0) g.DrawTexturedTriangles(texture, new ReadOnlySpan<Vertex2>(_buffer, 0, _count));
        _count = 0;
    }

    /// <summary>A rectangle in local pixels; colours top and bottom (equal for a flat fill).</summary>
    public static void Rect(UiRect r, Matrix3x2 m, Color top, Color bottom)
    {
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        Vertex(bl, bottom); Vertex(tl, top); Vertex(tr, top);
        Vertex(bl, bottom); Vertex(tr, top); Vertex(br, bottom);
    }

    /// <summary>A textured rectangle; uv (0,0) is the texture's upper left corner.</summary>
    public static void TexturedRect(UiRect r, Matrix3x2 m, Color color)
    {
        var bl = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var tl = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var tr = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var br = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        Vertex(bl, color, new Vector2(0, 1)); Vertex(tl, color, new Vector2(0, 0)); Vertex(tr, color, new Vector2(1, 0));
        Vertex(bl, color, new Vector2(0, 1)); Vertex(tr, color, new Vector2(1, 0)); Vertex(br, color, new Vector2(1, 1));
    }

    /// <summary>
    /// A rounded rectangle with an optional outline, colours graded from top to bottom. The fill is a fan over the
    /// inner outline (the shape is convex); the outline a strip between the outer and the inner path. Rounded corners
    /// get a rim about a pixel wide outside the outer path that fades from the edge colour to clear, so curves do not
    /// show stairs.
    /// </summary>
    public static void RoundedRect(UiRect r, float radius, Matrix3x2 m, float pixelScale, Color top, Color bottom,
        float outlineWidth, Color outline)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        outlineWidth = MathF.Max(0, MathF.Min(outlineWidth, MathF.Min(r.Width, r.Height) * 0.5f));
        // Enough segments that the curve looks round at its size on screen.
        int seg = radius <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius * pixelScale) * 1.6f), 2, MaxCornerSegments);
        int n = Path(r, radius, seg, Outer);
        bool hasOutline = outlineWidth > 0 && outline.A > 0;
        int ni = n;
        if (hasOutline)
        {
            var inner = new UiRect(r.X + outlineWidth, r.Y + outlineWidth, r.Width - 2 * outlineWidth, r.Height - 2 * outlineWidth);
            ni = Path(inner, MathF.Max(0, radius - outlineWidth), seg, Inner);
        }
        var fill = hasOutline ? Inner : Outer;
        if (top.A > 0 || bottom.A > 0)
        {
            var c = r.Center;
            var cs = Vector2.Transform(c, m);
            var cc = Color.Lerp(bottom, top, 0.5f);
            for (int i = 0; i < ni; i++)
            {
                var a = fill[i];
                var b = fill[(i + 1) % ni];
                Vertex(cs, cc);
                Vertex(Vector2.Transform(a, m), Grade(a.Y, r, top, bottom));
                Vertex(Vector2.Transform(b, m), Grade(b.Y, r, top, bottom));
            }
        }
        if (hasOutline)
        {
            for (int i = 0; i < n; i++)
            {
                var o0 = Vector2.Transform(Outer[i], m);
                var o1 = Vector2.Transform(Outer[(i + 1) % n], m);
                var i0 = Vector2.Transform(Inner[i], m);
                var i1 = Vector2.Transform(Inner[(i + 1) % n], m);
                Vertex(o0, outline); Vertex(o1, outline); Vertex(i1, outline);
                Vertex(o0, outline); Vertex(i1, outline); Vertex(i0, outline);
            }
        }
        bool filled = top.A > 0 || bottom.A > 0;
        if (radius > 0 && pixelScale > 0 && SoftEdgePixels > 0 && (filled || hasOutline))
        {
            // The same path grown by the rim's width around the same corner centres: point i of one faces point i of the other.
            float f = SoftEdgePixels / pixelScale;
            Path(new UiRect(r.X - f, r.Y - f, r.Width + 2 * f, r.Height + 2 * f), radius + f, seg, Fringe);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var a = Outer[i];
                var b = Outer[j];
                var ca = hasOutline ? outline : Grade(a.Y, r, top, bottom);
                var cb = hasOutline ? outline : Grade(b.Y, r, top, bottom);
                var o0 = Vector2.Transform(a, m);
                var o1 = Vector2.Transform(b, m);
                var f0 = Vector2.Transform(Fringe[i], m);
                var f1 = Vector2.Transform(Fringe[j], m);
                Vertex(o0, ca); Vertex(o1, cb); Vertex(f1, cb.WithAlpha(0));
                Vertex(o0, ca); Vertex(f1, cb.WithAlpha(0)); Vertex(f0, ca.WithAlpha(0));
            }
        }
    }

    private static Color Grade(float y, UiRect r, Color top, Color bottom) =>
        r.Height <= 0 ? top : Color.Lerp(bottom, top, (y - r.Y) / r.Height);

    /// <summary>The outline of a rounded rectangle, counter-clockwise from the lower right corner; always the same
    /// number of points for the same segment count, so an inner and outer path pair up.</summary>
    private static int Path(UiRect r, float radius, int seg, Vector2[] into)
    {
        int k = 0;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(r.XMax - radius, r.YMin + radius);
        centres[1] = new Vector2(r.XMax - radius, r.YMax - radius);
        centres[2] = new Vector2(r.XMin + radius, r.YMax - radius);
        centres[3] = new Vector2(r.XMin + radius, r.YMin + radius);
        for (int corner = 0; corner < 4; corner++)
        {
            float start = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float a = start + (MathF.PI / 2) * (seg == 0 ? 0 : i / (float)seg);
                into[k++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (seg == 0) break;
            }
        }
        return k;
    }
}
