using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Base of the interactive widgets: the interactable flag (combined with the canvas groups above), the pointer
/// state (hovered, pressed, selected) and the colour transition of a target graphic. Tints fade in real time, so
/// widgets react while the game is paused.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public bool Interactable = true;
    public SelectableTransition Transition = SelectableTransition.ColorTint;
    /// <summary>The graphic tinted by the state; the first graphic on the node when left empty.</summary>
    public Graphic? TargetGraphic;
    public ColorBlock Colors = new();

    private bool _hovered, _pressed, _selected;
    private SelectionState _state = SelectionState.Normal;
    private Graphic? _tinted;
    private Color _from = Color.White, _to = Color.White;
    private float _fade = 1f;

    public SelectionState CurrentState => _state;
    public bool IsHovered => _hovered;
    public bool IsPressed => _pressed;
    public bool IsSelected => _selected;

    public override void OnCreate()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        UiSystem.EnsureInstalled();
        _state = Evaluate();
        ApplyTint(instant: true);
    }

    public override void OnDisable()
    {
        _hovered = _pressed = false;
        if (_tinted != null) _tinted.TransitionTint = Color.White;
        _tinted = null;
    }

    /// <summary>Interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    public override void OnUpdate()
    {
        _state = Evaluate();
        if (TargetGraphic != _tinted) ApplyTint(instant: true);
        else if (_tinted != null && TargetTint() != _to) ApplyTint(instant: false);
        if (_fade < 1f && _tinted != null)
        {
            float dur = Colors.FadeDuration;
            _fade = dur <= 0 ? 1f : MathF.Min(1f, _fade + Time.UnscaledDeltaTime / dur);
            _tinted.TransitionTint = Color.Lerp(_from, _to, _fade);
        }
    }

    private Color TargetTint() => Transition == SelectableTransition.ColorTint ? Colors.For(_state) : Color.White;

    private SelectionState Evaluate()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (_pressed) return SelectionState.Pressed;
        if (_hovered) return SelectionState.Highlighted;
        if (_selected) return SelectionState.Selected;
        return SelectionState.Normal;
    }

    private void ApplyTint(bool instant)
    {
        _tinted = TargetGraphic;
        if (_tinted == null) return;
        _to = TargetTint();
        if (instant || Colors.FadeDuration <= 0)
        {
            _fade = 1f;
            _tinted.TransitionTint = _to;
        }
        else
        {
            _from = _tinted.TransitionTint;
            _fade = 0f;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;
    public virtual void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) _pressed = true; }
    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;
    public virtual void OnSelect() => _selected = true;
    public virtual void OnDeselect() => _selected = false;

    /// <summary>
    /// The next interactable widget for Tab, in reading order (top to bottom, then left to right). Only widgets a
    /// click could reach take part: one behind a popup's backdrop, a blocker or a fade is skipped, so Tab stays within
    /// the top-most popup.
    /// </summary>
    internal static Selectable? FindNext(Node? from, bool backwards)
    {
        var all = Engine.FindAll<Selectable>();
        all.RemoveAll(s => !s.IsInteractable() || !UiSpace.TryGet(s.Node, out _) || !Reachable(s.Node));
        if (all.Count == 0) return null;
        all.Sort((a, b) =>
        {
            var pa = a.Node.GetComponent<RectTransform>()?.GetReferenceCenter() ?? default;
            var pb = b.Node.GetComponent<RectTransform>()?.GetReferenceCenter() ?? default;
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
        int at = from == null ? -1 : all.FindIndex(s => s.Node == from);
        if (at < 0) return backwards ? all[^1] : all[0];
        int next = (at + (backwards ? -1 : 1) + all.Count) % all.Count;
        return all[next];
    }

    /// <summary>True when a click at the widget's centre would reach it (nothing drawn over it takes the click).</summary>
    public static bool Reachable(Node node)
    {
        var rect = node.GetComponent<RectTransform>();
        if (rect == null || !node.ActiveInHierarchy) return false;
        return EventSystem.Raycast(rect.GetReferenceCenter(), out var hit) && (hit.Node == node || hit.Node.IsDescendantOf(node));
    }
}
