using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>Fading groups: whether their parts overlap (then they are drawn into a layer) and what they draw, once a frame.</summary>
public static partial class UiSystem
{
    private static LayerFingerprint Fingerprints => s_ui.Value.Fingerprints;

    /// <summary>Screen pixels a part's box is grown by: soft rims and feathered edges reach about a pixel out.</summary>
    private const float PartMargin = 2f;

    /// <summary>Screen boxes of the parts of the group being looked at: scratch of the thread that draws (the frame thread; each test its own).</summary>
    [ThreadStatic] private static List<(float X0, float Y0, float X1, float Y1)>? t_parts;
    private static List<(float X0, float Y0, float X1, float Y1)> Parts => t_parts ??= new();

    /// <summary>
    /// True when some drawn parts under the node (itself included) may cover the same pixel; then
    /// <paramref name="bounds"/> holds the screen pixels all of them cover.
    /// </summary>
    internal static bool PartsOverlap(Node node, in NodeSpace space, Matrix3x2 toScreen, out (int x, int y, int w, int h) bounds)
    {
        Parts.Clear();
        bool overlap = false;
        CollectParts(node, space, toScreen, ref overlap);
        bounds = default;
        if (!overlap || Parts.Count == 0) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in Parts)
        {
            x0 = MathF.Min(x0, p.X0); y0 = MathF.Min(y0, p.Y0);
            x1 = MathF.Max(x1, p.X1); y1 = MathF.Max(y1, p.Y1);
        }
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        bounds = (ix, iy, (int)MathF.Ceiling(x1) - ix, (int)MathF.Ceiling(y1) - iy);
        return true;
    }

    private static void CollectParts(Node node, in NodeSpace space, Matrix3x2 toScreen, ref bool overlap)
    {
        if (space.Alpha <= 0f) return;
        var comps = node.Components;
        Matrix3x2 localToScreen = default;
        bool haveMatrix = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true } gr) continue;
            if (!haveMatrix) { localToScreen = space.ToCanvas * toScreen; haveMatrix = true; }
            var r = gr.DrawnExtent(space.Rect, out bool coversOnce);
            var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), localToScreen);
            var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), localToScreen);
            var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), localToScreen);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), localToScreen);
            var box = (X0: MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) - PartMargin,
                Y0: MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) - PartMargin,
                X1: MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) + PartMargin,
                Y1: MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) + PartMargin);
            if (!coversOnce) overlap = true;
            for (int j = 0; j < Parts.Count && !overlap; j++)
            {
                var p = Parts[j];
                if (box.X0 < p.X1 && p.X0 < box.X1 && box.Y0 < p.Y1 && p.Y0 < box.Y1) overlap = true;
            }
            Parts.Add(box);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Canvas>() is { Enabled: true } nested && nested.IsDrawRoot) continue;
            CollectParts(child, space.Child(child), toScreen, ref overlap);
        }
    }

    internal static CanvasGroup? FadingGroup(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } group && group.Alpha < 1f) return group;
        return null;
    }

    // With kept layers a fading group is looked at twice a frame, in the layer pass and in its canvas pass; nothing
    // changes in between, so the second look takes what the first found.
    private static bool GroupParts(IGraphics g, CanvasGroup group, Node node, in NodeSpace space, Matrix3x2 toScreen, out (int x, int y, int w, int h) bounds)
    {
        int frame = Time.FrameCount;
        // Found by the layer pass of this frame (the fingerprint of the picture below a backdrop looks again too).
        if (!_preparing && group.PartsFrame == frame)
        {
            bounds = group.PartsBounds;
            return group.PartsOverlap;
        }
        bool overlap = PartsOverlap(node, space, toScreen, out bounds);
        if (g.KeepsLayers && _preparing)
        {
            group.PartsFrame = frame;
            group.PartsOverlap = overlap;
            group.PartsBounds = bounds;
            group.ContentFrame = -1;
        }
        return overlap;
    }

    private static ulong GroupContent(IGraphics g, CanvasGroup group, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale)
    {
        int frame = Time.FrameCount;
        if (!_preparing && group.ContentFrame == frame) return group.Content;
        ulong content = Fingerprints.Of(g, node, space, toScreen, alphaScale);
        if (_preparing)
        {
            group.ContentFrame = frame;
            group.Content = content;
        }
        return content;
    }
}
