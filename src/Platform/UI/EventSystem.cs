using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// Turns the pointer into UI events, once per frame in the input phase. The top-most raycast target under the
/// pointer is hit; each event goes to the first node from the hit upwards that handles it (enter and exit go to every
/// node of the hovered chain that starts or stops being hovered). A press selects the selectable under it (or clears
/// the selection), a release goes to the node that took the press, and a click follows when the release is over that
/// same node. Tab moves the selection between widgets, Enter submits a widget selected that way.
/// A raycast target without handlers, such as a full-screen block image, therefore swallows the pointer.
/// </summary>
public static class EventSystem
{
    /// <summary>Pixels a held pointer must move before a drag begins.</summary>
    public const float DragThreshold = 6f;

    /// <summary>One engine context's pointer: its event data, the hovered chain and the selection.</summary>
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public readonly List<Node> Hovered = new();
        public readonly List<Node> NextHovered = new();
        public Node? Selected;
        public bool SelectedByKeyboard;
        public bool Enabled = true;
    }

    private static readonly ContextLocal<PointerState> s_state = new(() => new PointerState());
    private static PointerEventData Data => s_state.Value.Data;
    private static List<Node> Hovered => s_state.Value.Hovered;
    private static List<Node> NextHovered => s_state.Value.NextHovered;
    private static Node? Selected { get => s_state.Value.Selected; set => s_state.Value.Selected = value; }
    private static bool SelectedByKeyboard { get => s_state.Value.SelectedByKeyboard; set => s_state.Value.SelectedByKeyboard = value; }

    /// <summary>Off, no pointer events are sent (the engine still draws).</summary>
    public static bool Enabled { get => s_state.Value.Enabled; set => s_state.Value.Enabled = value; }

    /// <summary>The selected UI node (the last widget pressed or tabbed to), or null.</summary>
    public static Node? CurrentSelected => Selected is { IsDestroyed: false } ? Selected : null;

    /// <summary>The selected node when Tab moved there (the one the focus ring marks), or null.</summary>
    public static Node? KeyboardSelected => SelectedByKeyboard ? CurrentSelected : null;

    /// <summary>The pointer data of the current frame.</summary>
    public static PointerEventData Pointer => Data;

    /// <summary>The node the pointer is over, or null.</summary>
    public static Node? HoveredNode => Hovered.Count > 0 ? Hovered[0] : null;

    /// <summary>True when the pointer is over a UI raycast target.</summary>
    public static bool IsPointerOverUI => Input.PointerPresent && IsPointerOverUIObject(Input.PointerPosition);

    public static bool IsPointerOverUIObject(Vector2 referencePoint) => UiRaycaster.Raycast(referencePoint, out _, null);

    /// <summary>The top-most raycast target at a reference-screen point (y down).</summary>
    public static bool Raycast(Vector2 referencePoint, out RaycastResult hit) => UiRaycaster.Raycast(referencePoint, out hit, null);

    /// <summary>Every raycast target at the point, top-most first.</summary>
    public static void RaycastAll(Vector2 referencePoint, List<RaycastResult> results)
    {
        results.Clear();
        UiRaycaster.Raycast(referencePoint, out _, results);
    }

    public static void SetSelectedGameObject(Node? node) => Select(node, keyboard: false);

    private static void Select(Node? node, bool keyboard)
    {
        SelectedByKeyboard = keyboard && node != null;
        var old = CurrentSelected;
        if (old == node) return;
        Selected = node;
        if (old != null) Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (node != null) Send<ISelectHandler>(node, static h => h.OnSelect());
    }

    internal static void ResetState()
    {
        Hovered.Clear();
        NextHovered.Clear();
        Selected = null;
        SelectedByKeyboard = false;
        Enabled = true;
        Data.PointerPress = Data.RawPointerPress = Data.PointerDrag = Data.PointerEnter = null;
        Data.Dragging = false;
        Data.EligibleForClick = false;
        Data.ClickCount = 0;
    }

    /// <summary>One frame of pointer and keyboard handling; the engine runs it in the input phase.</summary>
    internal static void Process()
    {
        if (!Enabled) return;
        var pos = Input.PointerPosition;
        RaycastResult hit = default;
        bool any = Input.PointerPresent && UiRaycaster.Raycast(pos, out hit, null);
        Node? target = any ? hit.Node : null;

        Data.ResetUsed();
        Data.Position = pos;
        Data.Delta = Input.PointerDelta;
        Data.PointerCurrentRaycast = hit;
        Data.ScrollDelta = Input.Scroll;

        UpdateHover(target);

        if (Input.PointerPressed) Press(target, hit, pos);
        if (Input.PointerHeld && !Input.PointerPressed) Drag(pos);
        if (Input.PointerReleased) Release(target);
        if (Input.Scroll != 0 && target != null)
        {
            var scroll = FindHandler<IScrollHandler>(target);
            if (scroll != null) Send<IScrollHandler>(scroll, static h => h.OnScroll(Data));
        }
        Keyboard();
    }

    private static void Press(Node? target, RaycastResult hit, Vector2 pos)
    {
        Data.PressPosition = pos;
        Data.PointerPressRaycast = hit;
        Data.EligibleForClick = true;
        Data.Dragging = false;
        Data.RawPointerPress = target;

        var selectable = target == null ? null : FindSelectable(target);
        Select(selectable?.Node, keyboard: false);

        var down = target == null ? null : FindHandler<IPointerDownHandler>(target);
        var click = target == null ? null : FindHandler<IPointerClickHandler>(target);
        Data.PointerPress = down ?? click;
        double now = Time.UnscaledNow;
        if (Data.PointerPress != null && now - Data.ClickTime < 0.3) Data.ClickCount++;
        else Data.ClickCount = 1;
        Data.ClickTime = now;
        if (down != null) Send<IPointerDownHandler>(down, static h => h.OnPointerDown(Data));
        Data.PointerDrag = target == null ? null : FindHandler<IDragHandler>(target);
    }

    private static void Drag(Vector2 pos)
    {
        var drag = Data.PointerDrag;
        if (drag == null || drag.IsDestroyed) return;
        if (!Data.Dragging && Vector2.Distance(pos, Data.PressPosition) >= DragThreshold)
        {
            Data.Dragging = true;
            Send<IBeginDragHandler>(drag, static h => h.OnBeginDrag(Data));
        }
        if (Data.Dragging && Data.Delta != Vector2.Zero) Send<IDragHandler>(drag, static h => h.OnDrag(Data));
    }

    private static void Release(Node? target)
    {
        var press = Data.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, static h => h.OnPointerUp(Data));
            var click = target == null ? null : FindHandler<IPointerClickHandler>(target);
            if (click == press && Data.EligibleForClick) Send<IPointerClickHandler>(press, static h => h.OnPointerClick(Data));
        }
        if (Data.Dragging && Data.PointerDrag is { IsDestroyed: false } drag) Send<IEndDragHandler>(drag, static h => h.OnEndDrag(Data));
        Data.PointerPress = null;
        Data.RawPointerPress = null;
        Data.PointerDrag = null;
        Data.Dragging = false;
        Data.EligibleForClick = false;
    }

    private static void UpdateHover(Node? target)
    {
        NextHovered.Clear();
        for (var n = target; n != null; n = n.Parent) NextHovered.Add(n);
        Data.PointerEnter = target;
        // Exits deepest first, then enters deepest first; nodes hovered before and after get neither.
        for (int i = 0; i < Hovered.Count; i++)
        {
            var n = Hovered[i];
            if (n.IsDestroyed || NextHovered.Contains(n)) continue;
            Send<IPointerExitHandler>(n, static h => h.OnPointerExit(Data), bubble: false);
        }
        for (int i = 0; i < NextHovered.Count; i++)
        {
            var n = NextHovered[i];
            if (Hovered.Contains(n)) continue;
            Send<IPointerEnterHandler>(n, static h => h.OnPointerEnter(Data), bubble: false);
        }
        Hovered.Clear();
        Hovered.AddRange(NextHovered);
    }

    private static void Keyboard()
    {
        if (Input.GetKeyDown(Key.Tab))
        {
            bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            var next = Selectable.FindNext(CurrentSelected, back);
            if (next != null)
            {
                Select(next.Node, keyboard: true);
                if (next is InputField field) field.ActivateInputField();
            }
        }
        else if (Input.GetKeyDown(Key.Enter) && SelectedByKeyboard && CurrentSelected is { } sel
                 && sel.GetComponent<InputField>() == null && Selectable.Reachable(sel))
        {
            Send<ISubmitHandler>(sel, static h => h.OnSubmit(), bubble: false);
        }
    }

    /// <summary>The first node from <paramref name="start"/> upwards with an active handler of type T.</summary>
    public static Node? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    private static Selectable? FindSelectable(Node start)
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var s = n.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled) return s.IsInteractable() ? s : null;
        }
        return null;
    }

    /// <summary>Calls every active handler of type T on the node (or, bubbling, on the first node above that has one).
    /// A failing handler is logged and the others still run.</summary>
    public static void Send<T>(Node node, Action<T> call, bool bubble = true) where T : class
    {
        var at = bubble ? FindHandler<T>(node) : node;
        if (at == null) return;
        var comps = at.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {comps[i]}"); }
        }
    }
}
