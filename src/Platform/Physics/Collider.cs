using System.Numerics;
using Tollmere.Platform.World;

namespace Tollmere.Platform.Physics;

/// <summary>
/// A shape on a node that ray casts can hit (<see cref="PhysicsWorld"/>), while the component is active and enabled.
/// Shapes are given in the node's own space and follow its transform. A ray that starts inside a shape hits it at
/// distance 0, so a pick through the orthographic camera finds what lies under the pointer whatever its depth.
/// </summary>
public abstract class Collider : Component
{
    public override void OnEnable() => PhysicsWorld.Register(this);
    public override void OnDisable() => PhysicsWorld.Unregister(this);

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public abstract Bounds3 Bounds { get; }

    /// <summary>The first point of the shape along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (Node == null || IsDestroyed || !(maxDistance >= 0)) return false;
        var dir = ray.Direction;
        float len = dir.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        dir /= len;
        if (!Intersect(ray.Origin, dir, out float distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit(this, ray.Origin + dir * distance, normal, distance);
        return true;
    }

    /// <summary>The distance along a unit direction to the shape (0 when the origin is inside) and the world normal there.</summary>
    protected abstract bool Intersect(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);
}
