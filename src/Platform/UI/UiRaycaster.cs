using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// Finds the graphics under a reference-screen point (y down), top-most first: overlay canvases before world-space
/// ones before those behind the world, higher sort orders first, and within a canvas later siblings and children
/// before what they cover. Inactive nodes, graphics that are no raycast targets, and graphics under a canvas group
/// that is fully transparent or lets pointers through are passed over; masks cut off what they hide.
/// </summary>
internal static class UiRaycaster
{
    private static readonly CanvasRenderMode[] TopFirst = { CanvasRenderMode.Overlay, CanvasRenderMode.WorldSpace, CanvasRenderMode.BehindWorld };

    /// <summary>The top-most hit; with <paramref name="all"/> every hit is collected in order.</summary>
    public static bool Raycast(Vector2 point, out RaycastResult hit, List<RaycastResult>? all)
    {
        hit = default;
        bool any = false;
        for (int m = 0; m < TopFirst.Length; m++)
        {
            var list = UiSystem.OrderedCanvases(TopFirst[m]);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var canvas = list[i];
                NodeSpace space;
                if (canvas.IsSpaceRoot) space = UiSpace.RootSpace(canvas);
                else if (!UiSpace.TryGet(canvas.Node, out space)) continue;
                var ctr = space.Canvas.CanvasToReference;
                if (HitNode(canvas.Node, space, ctr, point, ref hit, all))
                {
                    any = true;
                    if (all == null) return true;
                }
            }
        }
        if (any && all is { Count: > 0 }) hit = all[0];
        return any;
    }

    private static bool HitNode(Node node, in NodeSpace space, Matrix3x2 canvasToRef, Vector2 point, ref RaycastResult hit, List<RaycastResult>? all)
    {
        if (!Matrix3x2.Invert(space.ToCanvas * canvasToRef, out var inv)) return false;
        var local = Vector2.Transform(point, inv);
        bool any = false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask { IsActiveAndEnabled: true } && !space.Rect.Contains(local)) return false;

        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Canvas>() is { Enabled: true } nested && nested.IsDrawRoot) continue;
            if (HitNode(child, space.Child(child), canvasToRef, point, ref hit, all))
            {
                any = true;
                if (all == null) return true;
            }
        }
        if (!space.BlocksRaycasts || space.Alpha <= 0f) return any;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g) continue;
            if (!g.HitTest(local, space.Rect)) continue;
            var r = new RaycastResult(g, node, space.Canvas, local);
            if (all == null)
            {
                hit = r;
                return true;
            }
            if (!any) hit = r;
            all.Add(r);
            any = true;
        }
        return any;
    }
}
