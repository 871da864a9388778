namespace Tollmere.Platform.UI;

/// <summary>Called when a press is released over the same node it began on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
