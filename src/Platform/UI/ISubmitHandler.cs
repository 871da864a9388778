namespace Tollmere.Platform.UI;

/// <summary>Called when Enter is pressed while the node is selected from the keyboard.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
