using System.Numerics;

namespace Tollmere.Platform.UI;

/// <summary>
/// The layout rectangle of a UI node, in canvas pixels with y up: anchors are fractions of the parent's rectangle
/// ((0,0) its lower left corner, (1,1) its upper right), the pivot a fraction of this rectangle. The rectangle is
/// <c>size = (anchorMax − anchorMin) · parentSize + SizeDelta</c>, and its pivot sits at
/// <c>AnchoredPosition</c> from the point between the anchors that the pivot selects.
/// The node's own transform then applies around the pivot: its local position adds an offset in pixels, its local
/// scale and z rotation (counter-clockwise, degrees) scale and turn the rectangle and everything under it, for drawing
/// and for pointer hits alike. A UI node without a RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The rectangle in the node's own space, pivot at the origin (as component engines report it).</summary>
    public UiRect Rect
    {
        get
        {
            var r = UiSpace.TryGet(Node, out var s) ? s.Rect : ComputeIn(new UiRect(0, 0, 0, 0));
            return new UiRect(-Pivot.X * r.Width, -Pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    /// <summary>The canvas this rectangle is laid out on, or null outside any canvas.</summary>
    public Canvas? Canvas => UiSpace.TryGet(Node, out var s) ? s.Canvas : null;

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors both corners at one point of the parent and sets the pivot, position and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Sets the size along one axis so that the rectangle has that size with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        if (axis == 0) SizeDelta.X = size - (AnchorMax.X - AnchorMin.X) * parent.Width;
        else SizeDelta.Y = size - (AnchorMax.Y - AnchorMin.Y) * parent.Height;
    }

    /// <summary>This rectangle inside a parent rectangle, before the node's own transform.</summary>
    public UiRect ComputeIn(UiRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The four corners in the canvas's pixels (world units for a world-space canvas), in the order lower left,
    /// upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four.", nameof(corners));
        Span<Vector2> c = stackalloc Vector2[4];
        if (!UiSpace.TryGet(Node, out var s))
        {
            for (int i = 0; i < 4; i++) corners[i] = Node.Position;
            return;
        }
        s.Corners(c);
        if (s.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var m = s.Canvas.Node.LocalToWorld;
            for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(new Vector3(c[i], 0), m);
        }
        else
        {
            for (int i = 0; i < 4; i++) corners[i] = new Vector3(c[i], 0);
        }
    }

    /// <summary>The four corners in reference-screen pixels with y down (the pointer's space), lower left first.</summary>
    public void GetReferenceCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetReferenceCorners needs room for four corners.", nameof(corners));
        if (!UiSpace.TryGet(Node, out var s)) { corners[..4].Clear(); return; }
        s.Corners(corners);
        var m = s.Canvas.CanvasToReference;
        for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], m);
    }

    /// <summary>The centre of the rectangle in reference-screen pixels with y down, where a pointer would click it.</summary>
    public Vector2 GetReferenceCenter()
    {
        if (!UiSpace.TryGet(Node, out var s)) return Vector2.Zero;
        var local = s.Rect.Center;
        return Vector2.Transform(Vector2.Transform(local, s.ToCanvas), s.Canvas.CanvasToReference);
    }

    /// <summary>True when a reference-screen point (y down) lies on this rectangle.</summary>
    public bool ContainsReferencePoint(Vector2 referencePoint)
    {
        if (!UiSpace.TryGet(Node, out var s)) return false;
        return s.ContainsReferencePoint(referencePoint);
    }

    /// <summary>A reference-screen point (y down) in this node's pre-transform parent space, or false when the
    /// node is not on a canvas or its transform cannot be inverted.</summary>
    public bool ReferencePointToLocal(Vector2 referencePoint, out Vector2 local)
    {
        local = default;
        return UiSpace.TryGet(Node, out var s) && s.ReferenceToLocal(referencePoint, out local);
    }

    private UiRect ParentRect()
    {
        if (Node.Parent != null && UiSpace.TryGet(Node.Parent, out var ps)) return ps.ChildSpaceRect;
        return new UiRect(0, 0, 0, 0);
    }
}
