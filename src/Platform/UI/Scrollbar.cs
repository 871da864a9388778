using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// A handle of relative <see cref="Size"/> that slides along its parent; <see cref="Value"/> 0 to 1 is its position.
/// Dragging the handle moves it; pressing beside it jumps it to the pointer.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IScrollHandler
{
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    [SerializeField] private float _value;
    public float Size = 0.2f;
    /// <summary>0 for a continuous value, otherwise the number of positions.</summary>
    public int NumberOfSteps;
    public CallList<float> OnValueChanged = new();

    private float _grab;
    private (float V, float S) _shown = (float.NaN, float.NaN);

    public float Value
    {
        get => Quantize(MathUtil.Clamp01(_value));
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Quantize(float v) => NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;

    private void Set(float value, bool notify)
    {
        value = Quantize(MathUtil.Clamp01(float.IsNaN(value) ? 0 : value));
        bool changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnLateUpdate()
    {
        if (_shown != (Value, Size)) UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        _shown = (Value, Size);
        if (HandleRect == null) return;
        float size = MathUtil.Clamp01(Size);
        float start = Value * (1f - size);
        if (Reversed) start = 1f - size - start;
        Vector2 min = Vector2.Zero, max = Vector2.One;
        if (Vertical) { min.Y = start; max.Y = start + size; }
        else { min.X = start; max.X = start + size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || !Along(eventData.Position, out float n)) return;
        float size = MathUtil.Clamp01(Size);
        float start = HandleStart();
        // Held on the handle: keep the point grabbed; beside it: centre the handle on the pointer.
        _grab = n >= start && n <= start + size ? n - start : size * 0.5f;
        MoveTo(n);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && Along(eventData.Position, out float n)) MoveTo(n);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f;
        Value += (Vertical ? 1 : -1) * eventData.ScrollDelta * step;
    }

    private float HandleStart()
    {
        float size = MathUtil.Clamp01(Size);
        float start = Value * (1f - size);
        return Reversed ? 1f - size - start : start;
    }

    private void MoveTo(float n)
    {
        float size = MathUtil.Clamp01(Size);
        if (size >= 1f) return;
        float start = Math.Clamp(n - _grab, 0f, 1f - size);
        if (Reversed) start = 1f - size - start;
        Value = start / (1f - size);
    }

    private bool Along(Vector2 referencePoint, out float n)
    {
        n = 0;
        var track = HandleRect?.Node.Parent ?? Node;
        if (!UiSpace.TryGet(track, out var space) || !space.ReferenceToLocal(referencePoint, out var local)) return false;
        var r = space.Rect;
        n = Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.YMin) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.XMin) / r.Width);
        n = MathUtil.Clamp01(n);
        return true;
    }
}
