namespace Tollmere.Platform.UI;

/// <summary>Called when the wheel turns over the node.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
