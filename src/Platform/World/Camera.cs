using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>
/// The orthographic world camera: shows 2 × <see cref="OrthographicSize"/> world units vertically (y up), centred on
/// its node, across the 16:9 viewport. Screen points are reference-canvas pixels (1920×1080, y down) like
/// <see cref="Input.PointerPosition"/>.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    // Each engine context's enabled cameras.
    private static readonly ContextLocal<List<Camera>> s_activeCameras = new(() => new());
    private static List<Camera> ActiveCameras => s_activeCameras.Value;

    public float OrthographicSize = 5f;
    /// <summary>Colour the frame is cleared to before anything else draws.</summary>
    public Color BackgroundColor = new(0.55f, 0.78f, 0.92f);
    public bool ClearBackground = true;


    /// <summary>The first enabled camera, or null.</summary>
    public static Camera? Main => ActiveCameras.Count > 0 ? ActiveCameras[0] : null;

    public override void OnEnable()
    {
        if (!ActiveCameras.Contains(this)) ActiveCameras.Add(this);
        WorldRenderPass.EnsureRegistered();
    }

    public override void OnDisable() => ActiveCameras.Remove(this);

    private Vector2 Center => new(Node.Position.X, Node.Position.Y);

    /// <summary>Reference-canvas pixels per world unit.</summary>
    public float ReferencePixelsPerUnit => ReferenceHeight / (2f * OrthographicSize);

    /// <summary>World units shown across the viewport at 16:9.</summary>
    public float ViewWidth => 2f * OrthographicSize * ReferenceWidth / ReferenceHeight;

    public WorldBounds ViewBounds => new(Center.X - ViewWidth * 0.5f, Center.Y - OrthographicSize, ViewWidth, 2f * OrthographicSize);

    public Vector2 WorldToScreenPoint(Vector3 world) => ToScreen(world, Center, OrthographicSize);

    /// <summary>The world point under a screen point, on the plane z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ToWorld(screen, Center, OrthographicSize);

    /// <summary>The ray through a screen point: starts at the camera's z and looks along +z into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(screen);
        return new Ray(new Vector3(p.X, p.Y, Node.Position.Z), Vector3.UnitZ);
    }

    /// <summary>World (x, y) to framebuffer pixels of a viewport of the given size.</summary>
    public Matrix3x2 WorldToPixels(float viewportWidth, float viewportHeight) =>
        ViewMatrix(Center, OrthographicSize, viewportWidth, viewportHeight);

    internal static Vector2 ToScreen(Vector3 world, Vector2 center, float size)
    {
        var ppu = ReferenceHeight / (2f * size);
        return new Vector2(ReferenceWidth * 0.5f + (world.X - center.X) * ppu, ReferenceHeight * 0.5f - (world.Y - center.Y) * ppu);
    }

    internal static Vector3 ToWorld(Vector2 screen, Vector2 center, float size)
    {
        var ppu = ReferenceHeight / (2f * size);
        return new Vector3(center.X + (screen.X - ReferenceWidth * 0.5f) / ppu, center.Y - (screen.Y - ReferenceHeight * 0.5f) / ppu, 0);
    }

    internal static Matrix3x2 ViewMatrix(Vector2 center, float size, float width, float height)
    {
        var ppu = height / (2f * size);
        return new Matrix3x2(ppu, 0, 0, -ppu, width * 0.5f - center.X * ppu, height * 0.5f + center.Y * ppu);
    }
}
