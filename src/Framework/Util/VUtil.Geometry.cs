using System.Numerics;
using Tollmere.Platform;
using Ray = Tollmere.Platform.World.Ray;

namespace Vell;

public static partial class VUtil
{
    /// <summary>Frames per second of the frame helpers when none is given.</summary>
    public const float DefaultFrameRate = 30f;
    /// <summary>Vectors shorter than this count as zero and are not normalized.</summary>
    public const float MinVectorLength = 0.00001f;

    private static Vector3 NormalizeOrZero(Vector3 v) => v.Length() < MinVectorLength ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>The distance of two points in the horizontal plane (x and z).</summary>
    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float Distance2d(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>p2 − p1, normalized when asked (the zero vector when too short to have a direction).</summary>
    public static Vector3 MakeDirection(Vector3 p1, Vector3 p2, bool normalize)
    {
        var d = p2 - p1;
        return normalize ? NormalizeOrZero(d) : d;
    }

    /// <summary>As <see cref="MakeDirection"/> in the horizontal plane: y is dropped first.</summary>
    public static Vector3 MakeDirectionXZ(Vector3 p1, Vector3 p2, bool normalize) =>
        MakeDirectionXZ(p2 - p1, normalize);

    public static Vector3 MakeDirectionXZ(Vector3 p, bool normalize)
    {
        var d = p with { Y = 0f };
        return normalize ? NormalizeOrZero(d) : d;
    }

    /// <summary>|direction × (point − origin)|: the distance to the ray's line when its direction is a unit vector.</summary>
    public static float DistanceToLine(Ray ray, Vector3 point) =>
        Vector3.Cross(ray.Direction, point - ray.Origin).Length();

    /// <summary>
    /// The smaller of the projections of (point − p1) on the unit direction p1→p2 and of (point − p2) on p2→p1: how far
    /// the point lies along the segment from its nearer end (negative beyond an end).
    /// </summary>
    public static float DistanceToLine(Vector3 p1, Vector3 p2, Vector3 point)
    {
        var d12 = NormalizeOrZero(p2 - p1);
        var d21 = NormalizeOrZero(p1 - p2);
        return MathF.Min(Vector3.Dot(point - p1, d12), Vector3.Dot(point - p2, d21));
    }

    /// <summary>Whether <paramref name="pos"/> lies in front of the node (along its forward axis).</summary>
    public static bool InFront(Node view, Vector3 pos) => Vector3.Dot(pos - view.Position, view.Forward) > 0f;

    /// <summary>The largest value above 0, skipping position <paramref name="cheak"/>, and its position (the first of equals); 0 at 0 when there is none.</summary>
    public static int GetMax(int[] array, out int index, int cheak = -1)
    {
        int max = 0;
        index = 0;
        for (int i = 0; i < array.Length; i++)
        {
            if (i == cheak) continue;
            if (array[i] > max)
            {
                max = array[i];
                index = i;
            }
        }
        return max;
    }

    /// <summary>
    /// Whether two spheres moving at constant velocities touch, and the time <paramref name="t"/> of first contact (0
    /// when they already overlap). Spheres without relative motion, or moving apart, do not meet.
    /// </summary>
    public static bool SphereCollisionDetect(Vector3 v1, Vector3 p1, float r1, Vector3 v2, Vector3 p2, float r2, out float t)
    {
        t = 0f;
        var d = p1 - p2;
        float r = r1 + r2;
        float c = Vector3.Dot(d, d) - r * r;
        if (c < 0f) return true;
        var v = v1 - v2;
        float a = Vector3.Dot(v, v);
        if (a < 0.00001f) return false;
        float b = Vector3.Dot(v, d);
        if (b >= 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return true;
    }
}
