using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>A graphic under the pointer: the graphic, its node and canvas, and the point in the node's local pixels.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Node Node, Canvas Canvas, Vector2 LocalPosition)
{
    public bool IsValid => Graphic != null;
}
