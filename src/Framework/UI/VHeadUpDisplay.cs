using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;

namespace Vell;

/// <summary>
/// A small UI element (name plate, marker) that follows a target node: on a screen canvas at the target's projected
/// screen position, or on a world canvas above the target, turned to the camera.
/// </summary>
public class VHeadUpDisplay : VObject
{
    /// <summary>Stored default template folder.</summary>
    public static string _default_path { get; set; } = "SharedData/GUI/Prefabs/HUD/";

    /// <summary>Where a display goes when its target is behind the camera: off screen.</summary>
    public const float OffScreenX = -10000f;

    [SerializeField] protected eHudBillboardType _billboardType;
    [SerializeField] protected float _offsetYPos;
    protected VHeadUpDisplayCanvas? _hudCanvas;
    protected Node? _targetTM;
    protected CanvasGroup? _canvas_group;

    public eHudBillboardType Billboard_type => _billboardType;
    public float OffsetYPos => _offsetYPos;
    public VHeadUpDisplayCanvas? HudCanvas => _hudCanvas;
    public Node? TargetTM => _targetTM;
    public eHudType HudType => _hudCanvas?.HudType ?? eHudType.None;

    /// <summary>Binds the display to its canvas and target and puts it under <paramref name="parentTM"/> (or the canvas).</summary>
    public virtual void Initialize(VHeadUpDisplayCanvas hud_canvas, Node? targetTM, Node? parentTM)
    {
        _hudCanvas = hud_canvas;
        _targetTM = targetTM;
        var parent = parentTM ?? hud_canvas?.Node;
        if (parent != null) Node.SetParent(parent, true);
        VEventHandler.ExecuteEvent(this, "OnHeadUpDisplayInitialized");
    }

    /// <summary>Leaves its canvas's list, then destroys its node.</summary>
    public override void Destroy()
    {
        _hudCanvas?.RemoveHud(this);
        base.Destroy();
    }

    /// <summary>Fades the display through a canvas group; the node is active exactly while the alpha is above 0.</summary>
    public void SetAlpha(float alpha)
    {
        _canvas_group ??= Node.GetOrAddComponent<CanvasGroup>();
        _canvas_group.Alpha = alpha;
        Node.SetActive(alpha > 0f);
    }

    public override void OnLateUpdate()
    {
        if (_targetTM == null || _hudCanvas == null) return;
        if (_targetTM.IsDestroyed) { _targetTM = null; return; }
        var p = _targetTM.Position;
        p.Y += _offsetYPos;
        _hudCanvas.Camera ??= Camera.Main;
        var camera = _hudCanvas.Camera;
        switch (_hudCanvas.HudType)
        {
            case eHudType.World3D:
                PlaceInWorld(p);
                if (camera == null) break;
                Rotation = _billboardType == eHudBillboardType.RotationY
                    ? MathUtil.FromEulerDegrees(0f, camera.Node.EulerAngles.Y, 0f)
                    : camera.Node.Rotation;
                break;
            case eHudType.Overlay2D:
                if (camera == null) break;
                var s = camera.WorldToScreenPoint(p);
                // The camera looks along +z from its own depth: what lies before it is in front.
                float depth = p.Z - camera.Node.Position.Z;
                if (depth < 0f) s.X = OffScreenX;
                Node.LocalRotation = Quaternion.Identity;
                Node.LocalScale = Vector3.One;
                PlaceOnScreen(s, depth);
                break;
        }
    }

    /// <summary>The point the display stands for in the world: its target's head for screen displays.</summary>
    internal Vector3 WorldPosition
    {
        get
        {
            if (HudType == eHudType.Overlay2D && _targetTM is { IsDestroyed: false } t) return t.Position + new Vector3(0f, _offsetYPos, 0f);
            if (_hudCanvas?.Canvas is { RenderMode: CanvasRenderMode.WorldSpace } wc && PivotInCanvas(out var c))
                return Vector3.Transform(new Vector3(c, 0f), wc.Node.LocalToWorld);
            return Node.Position;
        }
    }

    // Puts the pivot of the display's rectangle at a reference-screen point (y down).
    private void PlaceOnScreen(Vector2 screen, float depth)
    {
        var canvas = _hudCanvas?.Canvas;
        if (canvas == null || !Matrix3x2.Invert(canvas.RootCanvas.CanvasToReference, out var toCanvas))
        {
            Node.Position = new Vector3(screen, depth);
            return;
        }
        PlacePivotAt(Vector2.Transform(screen, toCanvas), depth);
    }

    private void PlaceInWorld(Vector3 world)
    {
        var canvas = _hudCanvas?.Canvas;
        if (canvas is not { RenderMode: CanvasRenderMode.WorldSpace } || !Matrix4x4.Invert(canvas.Node.LocalToWorld, out var inv))
        {
            Node.Position = world;
            return;
        }
        var c = Vector3.Transform(world, inv);
        PlacePivotAt(new Vector2(c.X, c.Y), Node.LocalPosition.Z);
    }

    // The node's local position is its offset in pixels from where its rectangle's layout puts the pivot.
    private void PlacePivotAt(Vector2 canvasPoint, float z)
    {
        var parent = Node.Parent;
        if (parent == null || !UiSpace.TryGet(parent, out var space) || !Matrix3x2.Invert(space.ToCanvas, out var toParent))
        {
            Node.LocalPosition = new Vector3(canvasPoint, z);
            return;
        }
        var target = Vector2.Transform(canvasPoint, toParent);
        var laidOut = LayoutPivot(space.Rect);
        Node.LocalPosition = new Vector3(target - laidOut, z);
    }

    private Vector2 LayoutPivot(UiRect parentRect)
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt == null || !rt.Enabled) return parentRect.PointAt(new Vector2(0.5f, 0.5f));
        return rt.ComputeIn(parentRect).PointAt(rt.Pivot);
    }

    private bool PivotInCanvas(out Vector2 point)
    {
        point = default;
        if (!UiSpace.TryGet(Node, out var space)) return false;
        var rt = Node.GetComponent<RectTransform>();
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        point = Vector2.Transform(space.Rect.PointAt(pivot), space.ToCanvas);
        return true;
    }
}
