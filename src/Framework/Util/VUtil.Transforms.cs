using System.Numerics;

namespace Vell;

// Matrices are the platform's (System.Numerics): points are row vectors, the image of the x, y and z axes are the
// first three rows and the translation is the bottom row. The axis and translation "columns" of column-vector
// notation are therefore read from rows here.
public static partial class VUtil
{
    public static Vector3 TransformPoint(Vector3 worldPosition, Quaternion rotation, Vector3 localPosition) =>
        worldPosition + Vector3.Transform(localPosition, rotation);

    public static Vector3 InverseTransformPoint(Vector3 worldPosition, Quaternion rotation, Vector3 position) =>
        Vector3.Transform(position - worldPosition, Quaternion.Inverse(rotation));

    public static Vector3 TransformDirection(Vector3 direction, Quaternion rotation) => Vector3.Transform(direction, rotation);

    public static Vector3 InverseTransformDirection(Vector3 direction, Quaternion rotation) =>
        Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>worldRotation × rotation: <paramref name="rotation"/> first, then <paramref name="worldRotation"/>.</summary>
    public static Quaternion TransformQuaternion(Quaternion worldRotation, Quaternion rotation) => worldRotation * rotation;

    public static Quaternion InverseTransformQuaternion(Quaternion worldRotation, Quaternion rotation) =>
        Quaternion.Inverse(worldRotation) * rotation;

    /// <summary>The rotation that looks along the matrix's z axis with its y axis as up.</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 matrix) =>
        VRotationMath.LookRotation(new Vector3(matrix.M31, matrix.M32, matrix.M33), new Vector3(matrix.M21, matrix.M22, matrix.M23));

    /// <summary>The matrix's translation.</summary>
    public static Vector3 PositionFromMatrix(Matrix4x4 matrix) => new(matrix.M41, matrix.M42, matrix.M43);

    /// <summary>Whether the scale is the same along every axis (x, y and z differ by less than 0.00001).</summary>
    public static bool IsUniform(Vector3 scale) =>
        MathF.Abs(scale.X - scale.Y) < 0.00001f && MathF.Abs(scale.Y - scale.Z) < 0.00001f;
}
