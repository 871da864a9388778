namespace Tollmere.Platform.UI;

/// <summary>Called when the event system selects the node.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
