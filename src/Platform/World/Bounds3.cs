using System.Numerics;

namespace Tollmere.Platform.World;

/// <summary>An axis-aligned box in 3D: its centre and its full size along each axis.</summary>
public readonly record struct Bounds3(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    public static Bounds3 FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds3 Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds3 Encapsulate(Bounds3 other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The eight corners: x, then y, then z each at its minimum before its maximum, z changing fastest.</summary>
    public Vector3[] Corners()
    {
        var corners = new Vector3[8];
        var e = Extents;
        int n = 0;
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                for (int k = -1; k <= 1; k += 2)
                    corners[n++] = Center + new Vector3(i * e.X, j * e.Y, k * e.Z);
        return corners;
    }

    /// <summary>The smallest axis-aligned box holding this box's corners after the transform.</summary>
    public Bounds3 Transformed(in Matrix4x4 m)
    {
        var box = new Bounds3(Vector3.Transform(Center, m), Vector3.Zero);
        foreach (var c in Corners()) box = box.Encapsulate(Vector3.Transform(c, m));
        return box;
    }

    /// <summary>The box of a flat rectangle (z = 0, no depth).</summary>
    public static Bounds3 FromRect(WorldBounds rect) =>
        new(new Vector3(rect.Center, 0f), new Vector3(rect.Width, rect.Height, 0f));
}
