namespace Tollmere.Platform.UI;

/// <summary>Called when the pointer is pressed over the node.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
