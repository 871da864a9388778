namespace Tollmere.Platform.UI;

/// <summary>
/// Marks a window that stands over a scene that keeps still meanwhile (a popup over a paused level). While its node is
/// shown at full opacity on a screen canvas, its own look (the dim behind the window) and everything the frame draws
/// before it (the world, the canvases below, the widgets ahead of it on its canvas) are kept as one picture on a
/// backend that keeps layers, and shown again while they would draw the same; only the window's children are drawn
/// afresh each frame. A scene that keeps moving is drawn as usual: after a picture that was not shown again, one is made
/// only when two frames running drew the same.
/// </summary>
public sealed class StillBackdrop : Component
{
    // Each engine context's enabled backdrops.
    private static readonly ContextLocal<List<StillBackdrop>> s_shown = new(() => new());
    private static List<StillBackdrop> Shown => s_shown.Value;

    /// <summary>The bands of the screen around its window, where the picture kept below it shows (see <see cref="UiSystem"/>).</summary>
    internal readonly PixelRect[] PartRects = new PixelRect[4];

    public override void OnEnable()
    {
        UiSystem.EnsureInstalled();
        if (!Shown.Contains(this)) Shown.Add(this);
    }

    public override void OnDisable() => Shown.Remove(this);

    /// <summary>
    /// The backdrop drawn last in this frame and the canvas whose walk reaches it, or null when none is shown whole: the
    /// node or one above it is inactive or fading, or it is not on a screen canvas drawn over the world.
    /// </summary>
    internal static StillBackdrop? Topmost(out Canvas? canvas)
    {
        StillBackdrop? best = null;
        canvas = null;
        for (int i = 0; i < Shown.Count; i++)
        {
            var b = Shown[i];
            if (!b.IsActiveAndEnabled || DrawRoot(b.Node) is not { } c || !ShownWhole(b.Node, c.Node)) continue;
            if (best == null || UiSystem.Compare(canvas!, c) < 0 || canvas == c && Hierarchy.Compare(best.Node, b.Node) < 0)
            {
                best = b;
                canvas = c;
            }
        }
        return best;
    }

    private static Canvas? DrawRoot(Node node)
    {
        Canvas? c = null;
        for (var n = node; n != null && c == null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { Enabled: true } found) c = found;
        while (c != null && !c.IsDrawRoot) c = c.ParentCanvas;
        return c is { RenderMode: CanvasRenderMode.Overlay } && c.IsActiveAndEnabled ? c : null;
    }

    // A group fading on or above the node draws it into a layer of its own: nothing to keep then.
    private static bool ShownWhole(Node node, Node canvasNode)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (UiSystem.FadingGroup(n) is { Alpha: < 0.999f }) return false;
            if (n == canvasNode) return true;
        }
        return true;
    }
}
