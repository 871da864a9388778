using System.Numerics;
using Tollmere.Platform;

namespace Vell;

/// <summary>Rotations, lengths and products of vectors; angles in degrees unless stated.</summary>
public static class Vector3Extensions
{
    public static Vector3 RotateX(this Vector3 p, float rotX) =>
        Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotX * MathUtil.Deg2Rad));

    public static Vector3 RotateY(this Vector3 p, float rotY) =>
        Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotY * MathUtil.Deg2Rad));

    public static Vector3 RotateZ(this Vector3 p, float rotZ) =>
        Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotZ * MathUtil.Deg2Rad));

    /// <summary>The rotation of the Euler angles p (z first, then x, then y, as nodes take them).</summary>
    public static Quaternion ToQuaternion(this Vector3 p) => MathUtil.FromEulerDegrees(p);

    public static float Distance(this Vector3 p, Vector3 p2) => Vector3.Distance(p, p2);

    public static float GetLens(this Vector3 v) => v.Length();

    /// <summary>The cross product a × b.</summary>
    public static Vector3 Pow(this Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    /// <summary>The vector mirrored at the plane of the normal (which need not be of unit length; a zero normal leaves it as it is).</summary>
    public static Vector3 Reflect(this Vector3 v, Vector3 vecNormal)
    {
        if (vecNormal.LengthSquared() < 1e-12f) return v;
        return Vector3.Reflect(v, Vector3.Normalize(vecNormal));
    }

    /// <summary>
    /// The heading and pitch of a direction, in radians: <paramref name="outRotationY"/> = atan2(x, z), and
    /// <paramref name="outRotationX"/> the angle between the vector and its heading (sin Y, 0, cos Y), negative when the
    /// vector points upward (a turn about x that lifts the forward axis is negative).
    /// </summary>
    public static void GetRotationAngle(this Vector3 v, out float outRotationX, out float outRotationY)
    {
        outRotationY = MathF.Atan2(v.X, v.Z);
        // The angle to the heading (sin Y, 0, cos Y) is that between v and its own horizontal part; atan2 keeps it
        // exact near zero, where an arc cosine of the dot product is not.
        float horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        outRotationX = -MathF.Atan2(v.Y, horizontal);
    }
}
