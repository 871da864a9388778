namespace Tollmere.Platform.UI;

/// <summary>Called each frame the held pointer moves during a drag that began on the node.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
