using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// The root of a piece of UI. Screen canvases (<see cref="CanvasRenderMode.Overlay"/>, <see cref="CanvasRenderMode.BehindWorld"/>)
/// cover the 1920×1080 reference screen (y up, origin lower left) whatever their own transform; the real screen is
/// that scaled by Height / 1080. A world-space canvas lives in the world: its node's transform maps canvas pixels to
/// world units (give the node a small scale, such as 0.01, so that 100 pixels are one unit), and its rectangle is its
/// own <see cref="RectTransform"/>'s size around the node's origin.
/// A canvas inside another canvas draws as part of it, unless it sets <see cref="OverrideSorting"/> or uses another
/// render mode; then it draws in its own pass, at its place in the parent's layout.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public CanvasRenderMode RenderMode = CanvasRenderMode.Overlay;
    /// <summary>Canvases of one mode draw in ascending sort order; equal orders follow the hierarchy.</summary>
    public int SortOrder;
    /// <summary>A nested canvas with this set draws separately, by its own sort order.</summary>
    public bool OverrideSorting;

    internal int RegistrationIndex;

    /// <summary>Screen pixels per reference pixel of the current graphics target.</summary>
    public static float ScaleFactor => Engine.Graphics.Height / ReferenceHeight;

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var n = Node.Parent; n != null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The canvas that defines the pixel space this one is laid out in (itself for top-level canvases).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (!c.IsSpaceRoot && c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas defines its own pixel space rather than being laid out inside a parent canvas.</summary>
    public bool IsSpaceRoot
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace) return true;
            var p = ParentCanvas;
            if (p == null) return true;
            return p.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace;
        }
    }

    /// <summary>True when this canvas draws in a pass of its own rather than inline with its parent canvas.</summary>
    public bool IsDrawRoot
    {
        get
        {
            if (IsSpaceRoot || OverrideSorting) return true;
            var p = ParentCanvas;
            return p == null || p.RenderMode != RenderMode;
        }
    }

    /// <summary>The rectangle of a space-root canvas in its own pixels.</summary>
    internal UiRect RootRect
    {
        get
        {
            if (RenderMode != CanvasRenderMode.WorldSpace) return new UiRect(0, 0, ReferenceWidth, ReferenceHeight);
            var rt = Node.GetComponent<RectTransform>();
            if (rt == null) return new UiRect(0, 0, 0, 0);
            var size = rt.SizeDelta;
            return new UiRect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Maps this space root's pixels to reference-screen pixels (y down, the pointer's space).</summary>
    public Matrix3x2 CanvasToReference
    {
        get
        {
            if (RenderMode != CanvasRenderMode.WorldSpace)
                return new Matrix3x2(1, 0, 0, -1, 0, ReferenceHeight);
            return WorldCanvasProjection.CanvasToReference(Node);
        }
    }

    public override void OnEnable() => UiSystem.Register(this);
    public override void OnDisable() => UiSystem.Unregister(this);
}
