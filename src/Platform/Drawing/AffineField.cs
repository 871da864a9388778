using System.Numerics;

namespace Tollmere.Platform.Drawing;

/// <summary>
/// A scalar field s(p) = A·p + C over drawing space and the levels at which the mesh is cut, either listed or every
/// <see cref="Step"/> units. Cutting along a gradient's stops makes per-vertex colour interpolation match the gradient.
/// </summary>
internal readonly struct AffineField
{
    public readonly Vector2 A;
    public readonly float C;
    public readonly float[]? Levels;
    public readonly float Step;
    public readonly float Offset;

    public AffineField(Vector2 a, float c, float[] levels) { A = a; C = c; Levels = levels; Step = 0; Offset = 0; }
    public AffineField(Vector2 a, float c, float step, float offset) { A = a; C = c; Levels = null; Step = step; Offset = offset; }

    public float Eval(Vector2 p) => Vector2.Dot(A, p) + C;

    /// <summary>The first level strictly between lo and hi (lo &lt; hi), if any.</summary>
    public bool FirstLevelBetween(float lo, float hi, out float level)
    {
        const float eps = 1e-5f;
        if (Levels != null)
        {
            foreach (var l in Levels)
                if (l > lo + eps && l < hi - eps) { level = l; return true; }
            level = 0;
            return false;
        }
        var k = MathF.Floor((lo + eps - Offset) / Step) + 1;
        level = Offset + k * Step;
        return level < hi - eps;
    }

    /// <summary>The field s(P) of drawing-space P = M·p when the field was given over p (local shape space).</summary>
    public static (Vector2 a, float c) ThroughInverse(Vector2 a, float c, Matrix3x2 localToDrawing)
    {
        if (!Matrix3x2.Invert(localToDrawing, out var inv)) inv = Matrix3x2.Identity;
        // p = P * inv (row vectors): p.x = Px*M11 + Py*M21 + M31, p.y = Px*M12 + Py*M22 + M32.
        var ax = a.X * inv.M11 + a.Y * inv.M12;
        var ay = a.X * inv.M21 + a.Y * inv.M22;
        var cc = a.X * inv.M31 + a.Y * inv.M32 + c;
        return (new Vector2(ax, ay), cc);
    }
}
