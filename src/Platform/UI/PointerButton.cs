namespace Tollmere.Platform.UI;

public enum PointerButton
{
    /// <summary>The primary button: the left mouse button or a touch.</summary>
    Left,
}
