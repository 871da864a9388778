namespace Tollmere.Platform.UI;

/// <summary>Clips everything under the node to its rectangle (its screen-aligned bounds), for drawing and pointer hits.</summary>
public sealed class RectMask : Component
{
}
