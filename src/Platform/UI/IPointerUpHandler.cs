namespace Tollmere.Platform.UI;

/// <summary>Called on the node that took the press when the pointer is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
