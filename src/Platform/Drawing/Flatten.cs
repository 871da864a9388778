using System.Numerics;

namespace Tollmere.Platform.Drawing;

/// <summary>Turns curves into polylines within a flatness tolerance (drawing units).</summary>
internal static class Flatten
{
    /// <summary>Segments for a full circle of radius r so that no chord strays more than tol from the arc.</summary>
    public static int CircleSegments(float r, float tol)
    {
        if (r <= tol) return 8;
        var step = 2 * MathF.Acos(MathF.Max(-1f, 1 - tol / r));
        var n = (int)MathF.Ceiling(2 * MathF.PI / MathF.Max(step, 1e-3f));
        return Math.Clamp(n, 10, 360);
    }

    public static List<Vector2> Ellipse(Vector2 c, float rx, float ry, float tol)
    {
        int n = CircleSegments(MathF.Max(rx, ry), tol);
        var list = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var a = i * 2 * MathF.PI / n;
            list.Add(new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a)));
        }
        return list;
    }

    /// <summary>Appends an arc from angle a0 to a1 (radians, counter-clockwise when a1 &gt; a0), end points included.</summary>
    public static void Arc(List<Vector2> into, Vector2 c, float r, float a0, float a1, float tol, bool includeStart = true)
    {
        int full = CircleSegments(r, tol);
        int n = Math.Max(1, (int)MathF.Ceiling(full * MathF.Abs(a1 - a0) / (2 * MathF.PI)));
        for (int i = includeStart ? 0 : 1; i <= n; i++)
        {
            var a = a0 + (a1 - a0) * i / n;
            into.Add(new Vector2(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a)));
        }
    }

    /// <summary>A rectangle (lower-left x, y) with corner radii: lower left, lower right, upper right, upper left.</summary>
    public static List<Vector2> RoundedRect(float x, float y, float w, float h, Vector4 radii, float tol)
    {
        var list = new List<Vector2>();
        float max = MathF.Min(w, h) * 0.5f;
        float bl = Math.Clamp(radii.X, 0, max), br = Math.Clamp(radii.Y, 0, max), tr = Math.Clamp(radii.Z, 0, max), tl = Math.Clamp(radii.W, 0, max);
        const float hp = MathF.PI / 2;
        Corner(list, new Vector2(x + bl, y + bl), bl, 2 * hp, 3 * hp, new Vector2(x, y), tol);
        Corner(list, new Vector2(x + w - br, y + br), br, 3 * hp, 4 * hp, new Vector2(x + w, y), tol);
        Corner(list, new Vector2(x + w - tr, y + h - tr), tr, 0, hp, new Vector2(x + w, y + h), tol);
        Corner(list, new Vector2(x + tl, y + h - tl), tl, hp, 2 * hp, new Vector2(x, y + h), tol);
        return list;
    }

    private static void Corner(List<Vector2> into, Vector2 c, float r, float a0, float a1, Vector2 sharp, float tol)
    {
        if (r <= 1e-4f) { into.Add(sharp); return; }
        Arc(into, c, r, a0, a1, tol);
    }

    /// <summary>Appends a quadratic Bézier without its start point.</summary>
    public static void Quadratic(List<Vector2> into, Vector2 p0, Vector2 p1, Vector2 p2, float tol)
    {
        // Wang's bound: n = sqrt(d(d-1)/8 * |second difference| / tol) for degree d = 2.
        var dd = (p0 - 2 * p1 + p2).Length();
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.25f * dd / tol)), 1, 200);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            into.Add(u * u * p0 + 2 * u * t * p1 + t * t * p2);
        }
    }

    /// <summary>Appends a cubic Bézier without its start point.</summary>
    public static void Cubic(List<Vector2> into, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float tol)
    {
        var dd = MathF.Max((p0 - 2 * p1 + p2).Length(), (p1 - 2 * p2 + p3).Length());
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / tol)), 1, 200);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            into.Add(u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3);
        }
    }
}
