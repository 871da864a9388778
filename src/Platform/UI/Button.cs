
namespace Tollmere.Platform.UI;

/// <summary>
/// A clickable widget: a press released over the same button raises <see cref="OnClick"/> (stored calls from the
/// template, then listeners added by code), unless the button is not interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public CallList OnClick = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit() => Press();

    /// <summary>Clicks the button from code, as a pointer would (nothing happens when it is not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
