using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>Layout arithmetic shared by drawing, pointer hits and the rectangle queries.</summary>
public static class UiSpace
{
    /// <summary>The space of any node under a canvas, computed from its canvas down; false outside a canvas.</summary>
    public static bool TryGet(Node node, out NodeSpace space)
    {
        if (node.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsSpaceRoot)
        {
            space = RootSpace(canvas);
            return true;
        }
        if (node.Parent == null || !TryGet(node.Parent, out var parent))
        {
            space = default;
            return false;
        }
        space = parent.Child(node);
        return true;
    }

    /// <summary>The space of a top-level (or world-space) canvas node.</summary>
    public static NodeSpace RootSpace(Canvas canvas)
    {
        float alpha = 1f;
        bool blocks = true, interactable = true;
        // Groups above a top-level canvas still count: a faded parent fades the canvas with it.
        for (var n = canvas.Node.Parent; n != null; n = n.Parent) AccumulateAncestorGroup(n, ref alpha, ref blocks, ref interactable);
        ApplyGroups(canvas.Node, ref alpha, ref blocks, ref interactable);
        return new NodeSpace(canvas, canvas.RootRect, Matrix3x2.Identity, alpha, blocks, interactable);
    }

    private static void AccumulateAncestorGroup(Node n, ref float alpha, ref bool blocks, ref bool interactable)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } g)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                interactable &= g.Interactable;
            }
    }

    /// <summary>The node's own transform around its pivot: pixels offset by its local position, its scale and its z
    /// rotation (counter-clockwise).</summary>
    public static Matrix3x2 LocalMatrix(Node node, UiRect rect, Vector2 pivot)
    {
        var p = rect.PointAt(pivot);
        var pos = node.LocalPosition;
        var scale = node.LocalScale;
        var rot = node.LocalRotation;
        bool plain = rot == Quaternion.Identity && scale.X == 1f && scale.Y == 1f;
        if (plain) return Matrix3x2.CreateTranslation(pos.X, pos.Y);
        // Only the turn about z matters on a flat canvas.
        float angle = 2f * MathF.Atan2(rot.Z, rot.W);
        return Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle)
               * Matrix3x2.CreateTranslation(p.X + pos.X, p.Y + pos.Y);
    }

    internal static void ApplyGroups(Node node, ref float alpha, ref bool blocks, ref bool interactable)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup { Enabled: true } g) continue;
            if (g.IgnoreParentGroups) { alpha = 1f; blocks = true; interactable = true; }
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
            interactable &= g.Interactable;
        }
    }
}
