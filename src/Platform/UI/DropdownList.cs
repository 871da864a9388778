using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>The open list of a <see cref="Dropdown"/>: scrolls its items with the wheel when they do not all fit.</summary>
internal sealed class DropdownList : Component, IScrollHandler
{
    public RectTransform? Content;
    public float MaxScroll;
    public float ItemHeight = 50f;

    public void OnScroll(PointerEventData eventData) => ScrollBy(-eventData.ScrollDelta * ItemHeight);

    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(0, Math.Clamp(offset, 0, MaxScroll));
    }

    public void ScrollBy(float delta) => ScrollTo((Content?.AnchoredPosition.Y ?? 0) + delta);
}
