using Tollmere.Platform.World;

namespace Tollmere.Platform.Physics;

/// <summary>
/// Ray casts against the active colliders of the loaded scenes. A collider counts when its node's layer is in the
/// mask; by default every layer but "Ignore Raycast".
/// </summary>
public static class PhysicsWorld
{
    // Each engine context's colliders.
    private static readonly ContextLocal<List<Collider>> s_live = new(() => new());
    private static List<Collider> Live => s_live.Value;


    public static IReadOnlyList<Collider> Colliders => Live;

    internal static void Register(Collider collider)
    {
        if (!Live.Contains(collider)) Live.Add(collider);
    }

    internal static void Unregister(Collider collider) => Live.Remove(collider);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        for (int i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (!Counts(c, layerMask) || !c.Raycast(ray, maxDistance, out var h)) continue;
            if (!found || h.Distance < hit.Distance) { hit = h; found = true; }
        }
        return found;
    }

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        for (int i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (Counts(c, layerMask) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static bool Counts(Collider c, int layerMask)
    {
        if (!c.IsActiveAndEnabled || c.Node.IsDestroyed) return false;
        int layer = c.Node.Layer;
        return layer >= 0 && layer < LayerMask.LayerCount && (layerMask & (1 << layer)) != 0;
    }
}
