using System.Numerics;
using Tollmere.Platform.Drawing;

namespace Tollmere.Platform.UI;

/// <summary>
/// Bakes, ahead of their first frame, the drawings of the images under a node (shown or not yet) at the size they will
/// be drawn at in the current window: a mark or an icon that appears mid-level is then one quad from the atlas at once,
/// not its triangles (and a bake) in the frame it appears.
/// </summary>
public static class ImagePreparation
{
    /// <summary>Prepares every image drawing under <paramref name="root"/>; returns how many were asked for.</summary>
    public static int Prepare(Node root)
    {
        var g = Engine.Graphics;
        if (g.DrawsNothing || g.Bakes is not { } bakes) return 0;
        var scale = Matrix3x2.CreateScale(g.Height / Canvas.ReferenceHeight);
        return UiSpace.TryGet(root, out var space) ? Walk(root, space, scale, bakes) : WalkToCanvases(root, scale, bakes);
    }

    // Above any canvas there is no layout yet: look for the canvases below.
    private static int WalkToCanvases(Node node, Matrix3x2 scale, Drawing.DrawingBakeCache bakes)
    {
        int asked = 0;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            asked += child.GetComponent<Canvas>() is { Enabled: true, IsSpaceRoot: true } canvas
                ? Walk(child, UiSpace.RootSpace(canvas), scale, bakes)
                : WalkToCanvases(child, scale, bakes);
        }
        return asked;
    }

    // The layout is carried down as the drawing passes carry it, each node's space made once from its parent's.
    private static int Walk(Node node, in NodeSpace space, Matrix3x2 scale, Drawing.DrawingBakeCache bakes)
    {
        if (node.IsDestroyed) return 0;
        int asked = 0;
        if (node.GetComponent<Image>() is { Drawing: not null } image && space.Canvas.RenderMode != CanvasRenderMode.WorldSpace)
        {
            var toScreen = space.Canvas.CanvasToReference * scale;
            if (image.PrepareBake(bakes, space.Rect, space.ToCanvas * toScreen)) asked++;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childSpace = child.GetComponent<Canvas>() is { Enabled: true, IsSpaceRoot: true } canvas ? UiSpace.RootSpace(canvas) : space.Child(child);
            asked += Walk(child, childSpace, scale, bakes);
        }
        return asked;
    }
}
