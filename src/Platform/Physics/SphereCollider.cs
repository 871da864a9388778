using System.Numerics;
using Tollmere.Platform.World;

namespace Tollmere.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/> in the node's space; the radius grows with the
/// node's largest scale, so the sphere stays round.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public Vector3 WorldCenter => Node.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Node.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds3 Bounds => new(WorldCenter, new Vector3(2f * WorldRadius));

    protected override bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var m = origin - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0)
        {
            normal = -direction;
            return true;
        }
        float b = Vector3.Dot(m, direction);
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0) distance = 0;
        var n = origin + direction * distance - c;
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -direction;
        return true;
    }
}
