namespace Tollmere.Platform.UI;

/// <summary>Called when the node stops being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
