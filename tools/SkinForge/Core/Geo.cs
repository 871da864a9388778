namespace SkinForge.Core;

/// <summary>Little geometry helpers the scenery shares.</summary>
public static class Geo
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Point on a quadratic Bézier.</summary>
    public static Vector2 Quad(Vector2 a, Vector2 c, Vector2 b, float t)
    {
        float u = 1 - t;
        return u * u * a + 2 * u * t * c + t * t * b;
    }

    /// <summary>Points of a circle arc, angles in degrees counter-clockwise from +x.</summary>
    public static List<Vector2> Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps)
    {
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts.Add(new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a)));
        }
        return pts;
    }

    /// <summary>A five-pointed star's ten corners, the first point straight up.</summary>
    public static List<Vector2> Star(float cx, float cy, float outer, float inner, float rotDeg = 0)
    {
        var pts = new List<Vector2>(10);
        for (int i = 0; i < 10; i++)
        {
            float a = (90 + rotDeg + i * 36) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return pts;
    }

    public static float Clamp(float v, float a, float b) => MathF.Min(b, MathF.Max(a, v));
}
