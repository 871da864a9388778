namespace Tollmere.Platform.UI;

/// <summary>
/// Fades and locks a whole piece of UI: its alpha multiplies everything drawn under its node, and it can make the
/// widgets under it non-interactable or let pointers pass through them. A fully transparent group takes no pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups;

    // What the layer pass of the frame found, for the canvas pass after it (see UiSystem).
    internal int PartsFrame = -1, ContentFrame = -1;
    internal bool PartsOverlap;
    internal (int x, int y, int w, int h) PartsBounds;
    internal ulong Content;
}
