using System.Numerics;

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
        return Walk(root, g.Height / Canvas.ReferenceHeight, bakes);
    }

    private static int Walk(Node node, float scale, Drawing.DrawingBakeCache bakes)
    {
        if (node.IsDestroyed) return 0;
        int asked = 0;
        if (node.GetComponent<Image>() is { Drawing: not null } image && UiSpace.TryGet(node, out var space)
            && space.Canvas.RenderMode != CanvasRenderMode.WorldSpace)
        {
            var toScreen = space.Canvas.CanvasToReference * Matrix3x2.CreateScale(scale);
            if (image.PrepareBake(bakes, space.Rect, space.ToCanvas * toScreen)) asked++;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) asked += Walk(children[i], scale, bakes);
        return asked;
    }
}
