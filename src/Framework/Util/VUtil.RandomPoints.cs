using System.Numerics;

namespace Vell;

// Drawn from the platform's random source, x before y before z.
public static partial class VUtil
{
    /// <summary>Fills the array with <see cref="RandomRange(int, int)"/> draws.</summary>
    public static void RandomValues(int[] recordTime, int min, int max)
    {
        for (int i = 0; i < recordTime.Length; i++) recordTime[i] = RandomRange(min, max);
    }

    /// <summary>Each component (r − 0.5) × that axis of <paramref name="size"/>, r uniform in [0, 1].</summary>
    public static Vector3 RandomVector3(Vector3 size)
    {
        float x = (RandomRange() - 0.5f) * size.X;
        float y = (RandomRange() - 0.5f) * size.Y;
        float z = (RandomRange() - 0.5f) * size.Z;
        return new Vector3(x, y, z);
    }

    public static Vector3 RandomVector3(float size) => RandomVector3(new Vector3(size));

    /// <summary>A point in the box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public static Vector3 RandomRange(Vector3 center, Vector3 size) => center + RandomVector3(size);

    /// <summary>((r1 − 0.5) × size_x, 0, (r2 − 0.5) × size_z), normalized when asked (zero when too short).</summary>
    public static Vector3 RandomVectorXZ(float size_x, float size_z, bool normalize = false)
    {
        float x = (RandomRange() - 0.5f) * size_x;
        float z = (RandomRange() - 0.5f) * size_z;
        var v = new Vector3(x, 0f, z);
        return normalize ? NormalizeOrZero(v) : v;
    }

    public static Vector3 RandomVectorXZ(float size, bool normalize = false) => RandomVectorXZ(size, size, normalize);

    public static Vector3 RandomRange(Vector3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z);

    public static Vector3 RandomVectorXZ(Vector3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z);

    public static Vector3 RandomVectorXZ(Vector3 center, float size) => center + RandomVectorXZ(size, size);

    /// <summary>center + <see cref="RandomVector3(Vector3)"/>: with a vector size all three axes vary.</summary>
    public static Vector3 RandomVectorXZ(Vector3 center, Vector3 size) => center + RandomVector3(size);
}
