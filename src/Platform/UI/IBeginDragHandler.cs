namespace Tollmere.Platform.UI;

/// <summary>Called once the pointer, held after a press on the node, has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
