using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>The picture kept below a still backdrop: made, shown band by band around its window, and what it leaves out.</summary>
public static partial class UiSystem
{
    /// <summary>
    /// Shows what lies below the topmost still backdrop from the picture kept of it (made again when what lies below
    /// draws something else) and holds the passes it stands for; when what lies below keeps moving, nothing happens and
    /// the frame is drawn as usual.
    /// </summary>
    private static void DrawBackdrop(IGraphics g)
    {
        EndWalk();
        if (!g.KeepsLayers || StillBackdrop.Topmost(out var canvas) is not { } marker)
        {
            _lastBelow = 0;
            _lastBackdrop = null;
            return;
        }
        if (marker != _lastBackdrop)
        {
            _lastBackdrop = marker;
            _lastBelow = 0;
            _sameFrames = 0;
        }
        _backdrop = marker.Node;
        _backdropCanvas = canvas;
        BelowPrints.Cover = CoverOf(marker.Node, g);
        ulong below = BelowPrints.OfBelow(g);
        if (!_reached)
        {
            // Its canvas walk did not come to it (a node above it is hidden): nothing to keep.
            _lastBelow = 0;
            EndWalk();
            return;
        }
        // A scene below of many triangles of its own is drawn once for its picture, not once for each band.
        int parts = BelowPrints.Vertices <= PictureVertices ? PictureParts(BelowPrints.Cover, g.Width, g.Height, marker.PartRects) : 1;
        if (parts == 1) marker.PartRects[0] = new PixelRect(0, 0, g.Width, g.Height);
        if (!ShowParts(g, marker, below, parts))
        {
            _sameFrames = below == _lastBelow ? _sameFrames + 1 : 0;
            _lastBelow = below;
            if (_sameFrames < 2 || !MakeParts(g, marker, below, parts))
            {
                EndWalk();
                return;
            }
        }
        _walk = Walk.Above;
        _reached = false;
        Engine.HoldPasses(BackdropPass, OverlayPass);
    }

    /// <summary>
    /// Shows the kept picture below a backdrop where it is seen, band by band around the window, when it is kept for
    /// what lies below now; otherwise shows nothing.
    /// </summary>
    private static bool ShowParts(IGraphics g, StillBackdrop marker, ulong below, int parts)
    {
        int w = g.Width, h = g.Height;
        if (parts == 1) return g.TryShowKeptLayer(marker, below, 0, 0, w, h, 1f);
        // Alpha 0 only asks whether the picture is kept.
        if (!g.TryShowKeptLayer(marker, below, 0, 0, w, h, 0f)) return false;
        for (int i = 0; i < parts; i++)
        {
            var r = marker.PartRects[i];
            g.PushScissor(r.X, r.Y, r.W, r.H);
            try { g.TryShowKeptLayer(marker, below, 0, 0, w, h, 1f); }
            finally { g.PopScissor(); }
        }
        return true;
    }

    /// <summary>
    /// Draws what lies below a backdrop into its kept picture, only in the bands the window leaves, and shows it; false
    /// when the layer cannot be had. The picture is as large as the screen, so everything lands on the pixels it would
    /// on screen; what the window hides is left empty.
    /// </summary>
    private static bool MakeParts(IGraphics g, StillBackdrop marker, ulong below, int parts)
    {
        int w = g.Width, h = g.Height;
        if (!g.BeginLayer(0, 0, w, h, marker, below)) return false;
        Culled.Target = g;
        Culled.Cover = BelowPrints.Cover;
        try
        {
            if (parts == 1) DrawBelow(Culled);
            else
                for (int i = 0; i < parts; i++)
                {
                    var r = marker.PartRects[i];
                    g.PushScissor(r.X, r.Y, r.W, r.H);
                    try { DrawBelow(Culled); }
                    finally { g.PopScissor(); }
                }
        }
        finally
        {
            Culled.Target = NullGraphics.Instance;
            g.EndLayer(parts == 1 ? 1f : 0f);
        }
        if (parts > 1) ShowParts(g, marker, below, parts);
        return true;
    }

    /// <summary>
    /// The picture of a scene below that draws at most this many triangle vertices of its own (the rest kept as
    /// pictures or baked) is drawn band by band; of a larger one, whole.
    /// </summary>
    internal const int PictureVertices = 24_000;

    /// <summary>A window hiding less than this share of the screen leaves its picture in one part.</summary>
    private const float SplitShare = 0.15f;

    /// <summary>
    /// Cuts the screen into the parts of the picture kept below a backdrop: the bands around what its window hides
    /// (above, below, left and right of it), or the whole screen when the window hides little. Pixels under the
    /// window never show, so they are neither drawn into the picture nor shown from it each frame: a large window
    /// costs its picture only the rim of the screen around it.
    /// </summary>
    internal static int PictureParts(CoverBox cover, int width, int height, PixelRect[] parts)
    {
        var hidden = HiddenRect(cover, width, height);
        if (hidden.W <= 0 || (float)hidden.W * hidden.H < SplitShare * width * height)
        {
            parts[0] = new PixelRect(0, 0, width, height);
            return 1;
        }
        int x0 = hidden.X, y0 = hidden.Y, x1 = hidden.X + hidden.W, y1 = hidden.Y + hidden.H;
        int n = 0;
        if (y0 > 0) parts[n++] = new PixelRect(0, 0, width, y0);
        if (y1 < height) parts[n++] = new PixelRect(0, y1, width, height - y1);
        if (x0 > 0) parts[n++] = new PixelRect(0, y0, x0, y1 - y0);
        if (x1 < width) parts[n++] = new PixelRect(x1, y0, width - x1, y1 - y0);
        return n;
    }

    /// <summary>The whole pixels within a cover box on a screen of the given size (empty when there are none).</summary>
    internal static PixelRect HiddenRect(CoverBox cover, int width, int height)
    {
        if (cover.IsEmpty) return default;
        int x0 = Math.Clamp((int)MathF.Ceiling(cover.X0), 0, width), y0 = Math.Clamp((int)MathF.Ceiling(cover.Y0), 0, height);
        int x1 = Math.Clamp((int)MathF.Floor(cover.X1), 0, width), y1 = Math.Clamp((int)MathF.Floor(cover.Y1), 0, height);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Draws what the frame draws below the backdrop: the passes before the overlay pass, then the overlay canvases up to the backdrop's own look.</summary>
    internal static void DrawBelow(IGraphics g)
    {
        _walk = Walk.Below;
        _reached = false;
        Engine.RunPasses(g, BackdropPass, OverlayPass);
        DrawMode(g, CanvasRenderMode.Overlay);
    }

    /// <summary>
    /// The screen pixels the backdrop's largest opaque child (its window's panel) hides whatever lies under it, or an
    /// empty box. What is drawn below wholly within them cannot show: it is left out of the picture, and it does not
    /// count as a change of it (a visitor walking on behind the window does not make the picture afresh each frame).
    /// </summary>
    private static CoverBox CoverOf(Node backdrop, IGraphics g)
    {
        CoverBox best = default;
        float bestArea = 0f;
        var comps = backdrop.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask { IsActiveAndEnabled: true }) return best;
        var children = backdrop.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.GetComponent<Image>() is not { IsActiveAndEnabled: true } image
                || !image.IsOpaqueFill(out float inset) || !UiSpace.TryGet(child, out var space) || space.Alpha < 0.999f) continue;
            var m = space.ToCanvas * space.Canvas.CanvasToReference * Matrix3x2.CreateScale(g.Height / Canvas.ReferenceHeight);
            // Only an upright rectangle is taken.
            if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) continue;
            var r = space.Rect;
            var a = Vector2.Transform(new Vector2(r.XMin + inset, r.YMin + inset), m);
            var b = Vector2.Transform(new Vector2(r.XMax - inset, r.YMax - inset), m);
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            float area = (x1 - x0) * (y1 - y0);
            if (x1 > x0 && y1 > y0 && area > bestArea)
            {
                best = new CoverBox(x0, y0, x1, y1);
                bestArea = area;
            }
        }
        return best;
    }

    private static bool Contains(Node ancestor, Node node)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
