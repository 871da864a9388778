using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// Where one UI node sits: its rectangle in its local pixels (before its own transform; children are laid out in the
/// same coordinates), the matrix from those pixels to its canvas's pixels (its own transform included), and the
/// canvas-group state it inherits.
/// </summary>
public readonly struct NodeSpace
{
    public NodeSpace(Canvas canvas, UiRect rect, Matrix3x2 toCanvas, float alpha, bool blocksRaycasts, bool interactable)
    {
        Canvas = canvas;
        Rect = rect;
        ToCanvas = toCanvas;
        Alpha = alpha;
        BlocksRaycasts = blocksRaycasts;
        Interactable = interactable;
    }

    /// <summary>The canvas whose pixel space this is (the top-level or world-space canvas).</summary>
    public Canvas Canvas { get; }
    public UiRect Rect { get; }
    public Matrix3x2 ToCanvas { get; }
    /// <summary>Product of the canvas groups' alpha values above and on the node.</summary>
    public float Alpha { get; }
    public bool BlocksRaycasts { get; }
    public bool Interactable { get; }

    /// <summary>The rectangle children are laid out in.</summary>
    public UiRect ChildSpaceRect => Rect;

    /// <summary>The corners in canvas pixels: lower left, upper left, upper right, lower right.</summary>
    public void Corners(Span<Vector2> into)
    {
        var r = Rect;
        into[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), ToCanvas);
        into[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), ToCanvas);
        into[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), ToCanvas);
        into[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), ToCanvas);
    }

    public Matrix3x2 ToReference => ToCanvas * Canvas.CanvasToReference;

    public bool ReferenceToLocal(Vector2 referencePoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ToReference, out var inv)) { local = default; return false; }
        local = Vector2.Transform(referencePoint, inv);
        return true;
    }

    public bool ContainsReferencePoint(Vector2 referencePoint) =>
        ReferenceToLocal(referencePoint, out var local) && Rect.Contains(local);

    /// <summary>The space of a child node laid out inside this one.</summary>
    public NodeSpace Child(Node child)
    {
        var rt = child.GetComponent<RectTransform>();
        var rect = rt != null && rt.Enabled ? rt.ComputeIn(Rect) : Rect;
        var pivot = rt != null ? rt.Pivot : new Vector2(0.5f, 0.5f);
        var toCanvas = UiSpace.LocalMatrix(child, rect, pivot) * ToCanvas;
        float alpha = Alpha;
        bool blocks = BlocksRaycasts, interactable = Interactable;
        UiSpace.ApplyGroups(child, ref alpha, ref blocks, ref interactable);
        return new NodeSpace(Canvas, rect, toCanvas, alpha, blocks, interactable);
    }
}
