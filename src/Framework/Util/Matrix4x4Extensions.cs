using System.Numerics;
using Tollmere.Platform;

namespace Vell;

/// <summary>
/// Builders for the caller's 4×4 matrix, written as m(row, column) from 0 (System.Numerics' M11 is m00): points are
/// row vectors and the translation is the bottom row, as the platform's matrices have it. Angles in radians.
/// </summary>
public static class Matrix4x4Extensions
{
    /// <summary>The rotation by <paramref name="angle"/> about the (normalized) axis <paramref name="vecDir"/>.</summary>
    public static void Rotation(ref this Matrix4x4 p, Vector3 vecDir, float angle)
    {
        var axis = vecDir.LengthSquared() > 0 ? Vector3.Normalize(vecDir) : Vector3.Zero;
        float x = axis.X, y = axis.Y, z = axis.Z;
        float c = MathF.Cos(angle), s = MathF.Sin(angle), t = 1f - c;
        p = new Matrix4x4(
            c + t * x * x, t * x * y - s * z, t * x * z + s * y, 0f,
            t * x * y + s * z, c + t * y * y, t * y * z - s * x, 0f,
            t * x * z - s * y, t * y * z + s * x, c + t * z * z, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The identity moved by <paramref name="loc"/> (m30, m31, m32).</summary>
    public static void Translation(ref this Matrix4x4 p, Vector3 loc)
    {
        p = Matrix4x4.Identity;
        p.M41 = loc.X;
        p.M42 = loc.Y;
        p.M43 = loc.Z;
    }

    /// <summary>Sets only the entries of a turn about x: m11, m12, m21, m22.</summary>
    public static void XRotation(ref this Matrix4x4 p, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        p.M22 = c;
        p.M23 = s;
        p.M32 = -s;
        p.M33 = c;
    }

    /// <summary>The identity turned about y: m00 = cos, m02 = −sin, m20 = sin, m22 = cos.</summary>
    public static void YRotation(ref this Matrix4x4 p, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        p = Matrix4x4.Identity;
        p.M11 = c;
        p.M13 = -s;
        p.M31 = s;
        p.M33 = c;
    }

    /// <summary>Sets only the entries of a turn about z: m00, m01, m10, m11.</summary>
    public static void ZRotation(ref this Matrix4x4 p, float theta)
    {
        float c = MathF.Cos(theta), s = MathF.Sin(theta);
        p.M11 = c;
        p.M12 = s;
        p.M21 = -s;
        p.M22 = c;
    }

    /// <summary>The translation (m30, m31, m32).</summary>
    public static Vector3 GetLoc(ref this Matrix4x4 p) => new(p.M41, p.M42, p.M43);

    /// <summary>Makes the caller's matrix the identity.</summary>
    public static void MakeIdent(ref this Matrix4x4 p) => p = Matrix4x4.Identity;

    /// <summary>
    /// The Euler angles in radians (x, y, z; z first, then x, then y, as nodes take them) of the matrix's rotation, its
    /// scale removed; the matrix itself is not changed. Zero angles for a matrix that is no rotation and scale.
    /// </summary>
    public static void GetRotationRadian(ref this Matrix4x4 p, out Vector3 vRotationAngle)
    {
        vRotationAngle = Vector3.Zero;
        if (!Matrix4x4.Decompose(p, out _, out var rotation, out _)) return;
        vRotationAngle = MathUtil.ToEulerDegrees(rotation) * MathUtil.Deg2Rad;
    }
}
