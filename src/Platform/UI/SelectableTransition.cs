namespace Tollmere.Platform.UI;

public enum SelectableTransition
{
    /// <summary>The widget's look does not follow its state.</summary>
    None,
    /// <summary>The target graphic is tinted by the colour block.</summary>
    ColorTint,
}
