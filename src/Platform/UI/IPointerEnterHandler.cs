namespace Tollmere.Platform.UI;

/// <summary>Called when the pointer comes over the node or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
