using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell;

/// <summary>
/// Reads the primary pointer once per frame and turns presses, drags, releases and clicks into the global events
/// <see cref="VEvents.OnTouchDown"/>, <see cref="VEvents.OnTouchDrag"/>, <see cref="VEvents.OnTouchUp"/> and
/// <see cref="VEvents.OnTouchClick"/> (no arguments). Positions are reference-screen pixels (1920×1080, y down).
/// A click is a release at the very position of the press.
/// </summary>
public class VInputSystem : Component
{
    /// <summary>Movement in one held frame above which a drag is reported.</summary>
    public const float DragStep = 5f;

    /// <summary>Distance from the press beyond which <see cref="MouseDraging"/> holds.</summary>
    public const float DragDistance = 20f;

    public static VInputSystem? Instance { get => s_instance.Value.Value; set => s_instance.Value.Value = value; }

    // Each engine context's input system.
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<VInputSystem?>> s_instance = new(() => new());

    protected Vector3 _mousePosition;
    protected Vector3 _mouseMovement;
    protected Vector3 _mouseDownPosition;
    protected Vector3 _prevMouseDownPosition;

    public static Vector3 MousePosition => Instance?._mousePosition ?? Vector3.Zero;

    public static Vector3 MouseMovement => Instance?._mouseMovement ?? Vector3.Zero;

    public static bool IsActive => Instance is { } i && !i.IsDestroyed && i.Node.ActiveInHierarchy && i.Enabled;

    public static bool IsMouseMoved => MouseMovement.Length() != 0f;

    public static bool IsPointerOverUI => Instance != null && IsPointerOverUIObject(new Vector2(MousePosition.X, MousePosition.Y));

    public static float MouseScroll => IsActive ? Input.Scroll : 0f;

    public static bool MouseDraging => Instance is { } i && Vector3.Distance(i._mousePosition, i._mouseDownPosition) > DragDistance;

    /// <summary>True when a UI raycast target lies under the point.</summary>
    public static bool IsPointerOverUIObject(Vector2 touchPos)
    {
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(touchPos, hits);
        return hits.Count > 0;
    }

    public override void OnCreate() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void OnUpdate()
    {
        var p = Input.PointerPosition;
        _mousePosition = new Vector3(p.X, p.Y, 0f);
        UpdateTouchEvent();
    }

    protected virtual void UpdateTouchEvent()
    {
        var p = _mousePosition;
        if (!Input.PointerPresent || p.X < 0 || p.Y < 0 || p.X > Canvas.ReferenceWidth || p.Y > Canvas.ReferenceHeight)
        {
            _mouseMovement = Vector3.Zero;
            return;
        }
        if (Input.PointerPressed)
        {
            _mouseDownPosition = p;
            _prevMouseDownPosition = p;
            VEventHandler.ExecuteEvent(VEvents.OnTouchDown);
        }
        _mouseMovement = p - _prevMouseDownPosition;
        _prevMouseDownPosition = p;
        if (Input.PointerHeld && _mouseMovement.Length() > DragStep) VEventHandler.ExecuteEvent(VEvents.OnTouchDrag);
        if (Input.PointerReleased)
        {
            VEventHandler.ExecuteEvent(VEvents.OnTouchUp);
            if (Vector3.DistanceSquared(p, _mouseDownPosition) < 1e-10f) VEventHandler.ExecuteEvent(VEvents.OnTouchClick);
        }
    }
}
