/*
 * Cuts polygons against straight borders and makes outlines to cut or to cut with. ToRect and
 * ToConvex both pass the polygon through Edge once per border, each pass working on the result of
 * the one before.
 */
namespace SkinForge.Core;

/// <summary>Cuts polygons to a rectangle, so light and haze can reach the very edge of a picture without leaving it.</summary>
public static class Clip
{
    /// <summary>
    /// Borders count as inside. With x1 = 6, the edge from (0,0) to (10,0) is cut at t = 0.6,
    /// giving (6,0).
    /// </summary>
    public static List<Vector2> ToRect(IReadOnlyList<Vector2> poly, float x0, float y0, float x1, float y1)
    {
        var pts = new List<Vector2>(poly);
        pts = Edge(pts, p => p.X >= x0, (a, b) => At(a, b, (x0 - a.X) / (b.X - a.X)));
        pts = Edge(pts, p => p.X <= x1, (a, b) => At(a, b, (x1 - a.X) / (b.X - a.X)));
        pts = Edge(pts, p => p.Y >= y0, (a, b) => At(a, b, (y0 - a.Y) / (b.Y - a.Y)));
        pts = Edge(pts, p => p.Y <= y1, (a, b) => At(a, b, (y1 - a.Y) / (b.Y - a.Y)));
        return pts;
    }

    /// <summary>Cuts a polygon to a convex, counter-clockwise clip polygon (a circle's many-gon, say).</summary>
    public static List<Vector2> ToConvex(IReadOnlyList<Vector2> poly, IReadOnlyList<Vector2> clip)
    {
        var pts = new List<Vector2>(poly);
        for (int e = 0; e < clip.Count && pts.Count > 0; e++)
        {
            var a = clip[e]; var b = clip[(e + 1) % clip.Count];
            var d = b - a;
            // Positive to the left of a→b, which is the inner side only when the clip polygon runs
            // counter-clockwise.
            float Side(Vector2 p) => d.X * (p.Y - a.Y) - d.Y * (p.X - a.X);
            pts = Edge(pts, p => Side(p) >= 0, (p, q) => { float sp = Side(p), sq = Side(q); return At(p, q, sp / (sp - sq)); });
        }
        return pts;
    }

    /// <summary>Samples path-like outlines: quadratic arcs through control points, as a polygon.</summary>
    public static List<Vector2> SmoothPolygon(IReadOnlyList<Vector2> ctrl, int steps = 10)
    {
        var pts = new List<Vector2>();
        int n = ctrl.Count;
        for (int i = 0; i < n; i++)
        {
            var a = (ctrl[(i + n - 1) % n] + ctrl[i]) * 0.5f;
            var b = (ctrl[i] + ctrl[(i + 1) % n]) * 0.5f;
            // Each arc runs between midpoints of neighbouring sides; k stops short of steps
            // because the next arc starts at that end point.
            for (int k = 0; k < steps; k++) pts.Add(Geo.Quad(a, ctrl[i], b, k / (float)steps));
        }
        return pts;
    }

    private static Vector2 At(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Keeps inside points and adds a crossing where an edge changes sides. Since cross runs only
    /// then, the two ends differ and its division never meets zero.
    /// </summary>
    private static List<Vector2> Edge(List<Vector2> pts, Func<Vector2, bool> inside, Func<Vector2, Vector2, Vector2> cross)
    {
        var o = new List<Vector2>(pts.Count + 4);
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Count];
            bool ia = inside(a), ib = inside(b);
            if (ia) o.Add(a);
            if (ia != ib) o.Add(cross(a, b));
        }
        return o;
    }

    /// <summary>
    /// Points run counter-clockwise for positive radii, as ToConvex needs of its clip.
    /// </summary>
    public static List<Vector2> Ellipse(float x, float y, float rx, float ry, int n = 72)
    {
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++) { float a = i * MathF.Tau / n; pts.Add(new Vector2(x + rx * MathF.Cos(a), y + ry * MathF.Sin(a))); }
        return pts;
    }
}
