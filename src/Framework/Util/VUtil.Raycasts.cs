using System.Numerics;
using Tollmere.Platform.Physics;
using Tollmere.Platform.World;
using Ray = Tollmere.Platform.World.Ray;

namespace Vell;

// Screen points are reference-screen pixels (1920×1080, y down), as the pointer reports them.
public static partial class VUtil
{
    private const float ScreenRayDistance = 99999f;
    private const float MainCameraRayDistance = 9999f;

    /// <summary>The ground: the plane through the origin whose normal is the up axis.</summary>
    private static readonly Plane s_groundPlane = new(Vector3.UnitY, 0f);

    /// <summary>The nearest collider under a screen point, through <paramref name="camera"/>, on the named layer (every layer for the empty name).</summary>
    public static bool RaycastScreen(Camera camera, Vector2 scnPos, out RaycastHit hit, string layerName = "") =>
        PhysicsWorld.Raycast(camera.ScreenPointToRay(scnPos), out hit, ScreenRayDistance, ScreenMask(layerName));

    /// <summary>Every collider under a screen point, nearest first.</summary>
    public static RaycastHit[] RaycastAllScreen(Camera camera, Vector2 scnPos, string layerName = "") =>
        PhysicsWorld.RaycastAll(camera.ScreenPointToRay(scnPos), ScreenRayDistance, ScreenMask(layerName));

    /// <summary>The nearest collider under a screen point through the main camera, on the layers of the mask; false without a camera.</summary>
    public static bool RaycastScreen(Vector2 scnPos, out RaycastHit hit, LayerMask layerMask)
    {
        hit = default;
        return Camera.Main is { } camera && PhysicsWorld.Raycast(camera.ScreenPointToRay(scnPos), out hit, MainCameraRayDistance, layerMask);
    }

    public static RaycastHit[] RaycastAllScreen(Vector2 scnPos, LayerMask layerMask) =>
        Camera.Main is { } camera
            ? PhysicsWorld.RaycastAll(camera.ScreenPointToRay(scnPos), MainCameraRayDistance, layerMask)
            : Array.Empty<RaycastHit>();

    // An unknown layer name selects no layer (rather than whatever bit a shift by −1 would give).
    private static int ScreenMask(string? layerName) => string.IsNullOrEmpty(layerName) ? LayerMask.AllLayers : LayerMask.GetMask(layerName);

    /// <summary>
    /// Where the ray through a screen point meets the ground plane (y = 0), in front of the camera; false and the zero
    /// vector when it does not (a ray parallel to the ground, as the straight-on orthographic view casts, never does).
    /// </summary>
    public static bool RaycastGround(Camera camera, Vector2 scnPos, out Vector3 hit)
    {
        hit = Vector3.Zero;
        var ray = camera.ScreenPointToRay(scnPos);
        return RaycastPlane(s_groundPlane, ray, out hit);
    }

    private static bool RaycastPlane(Plane plane, Ray ray, out Vector3 point)
    {
        point = Vector3.Zero;
        float denominator = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f) return false;
        float enter = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denominator;
        if (enter < 0f) return false;
        point = ray.GetPoint(enter);
        return true;
    }
}
