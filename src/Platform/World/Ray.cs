using System.Numerics;

namespace Tollmere.Platform.World;

/// <summary>A half line in world space: the camera's view through one screen point.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane z = <paramref name="z"/>.</summary>
    public Vector3 PointAtZ(float z) => MathF.Abs(Direction.Z) < 1e-9f ? Origin : GetPoint((z - Origin.Z) / Direction.Z);
}
