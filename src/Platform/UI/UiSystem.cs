using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Draws the canvases and feeds the event system. Render passes: -100 the canvases behind the world, 50 world-space
/// canvases (after the world at 0), 100 overlay canvases; the event system runs in the input phase of each frame.
/// Installed by the first canvas or graphic that is enabled, and again after an engine reset.
/// </summary>
public static class UiSystem
{
    public const int BehindWorldPass = -100;
    public const int WorldSpacePass = 50;
    public const int OverlayPass = 100;

    private static readonly List<Canvas> Registered = new();
    private static readonly List<Canvas> Ordered = new();
    private static readonly Action<IGraphics> DrawBehind = g => DrawMode(g, CanvasRenderMode.BehindWorld);
    private static readonly Action<IGraphics> DrawWorld = g => DrawMode(g, CanvasRenderMode.WorldSpace);
    private static readonly Action<IGraphics> DrawOverlay = g => DrawMode(g, CanvasRenderMode.Overlay);
    private static readonly Action ProcessEvents = EventSystem.Process;
    private static readonly ScissorStack Scissors = new();
    private static bool _installed;
    private static int _registrations;

    static UiSystem()
    {
        Engine.ResetCallbacks += OnReset;
    }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> Canvases => Registered;

    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Engine.AddRenderPass(BehindWorldPass, DrawBehind);
        Engine.AddRenderPass(WorldSpacePass, DrawWorld);
        Engine.AddRenderPass(OverlayPass, DrawOverlay);
        Engine.AddHook(FramePhase.Input, ProcessEvents);
    }

    internal static void Register(Canvas c)
    {
        EnsureInstalled();
        if (Registered.Contains(c)) return;
        c.RegistrationIndex = _registrations++;
        Registered.Add(c);
    }

    internal static void Unregister(Canvas c) => Registered.Remove(c);

    private static void OnReset()
    {
        _installed = false;
        Registered.Clear();
        Ordered.Clear();
        Scissors.Clear();
        EventSystem.ResetState();
    }

    /// <summary>The draw-root canvases of one mode in drawing order (sort order, then hierarchy), into a shared list.</summary>
    internal static List<Canvas> OrderedCanvases(CanvasRenderMode mode)
    {
        Ordered.Clear();
        for (int i = 0; i < Registered.Count; i++)
        {
            var c = Registered[i];
            if (c.RenderMode != mode || !c.IsActiveAndEnabled || !c.IsDrawRoot) continue;
            // Insertion keeps the list sorted without a comparer allocation.
            int at = Ordered.Count;
            while (at > 0 && Compare(Ordered[at - 1], c) > 0) at--;
            Ordered.Insert(at, c);
        }
        return Ordered;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return Hierarchy.Compare(a.Node, b.Node);
    }

    private static void DrawMode(IGraphics g, CanvasRenderMode mode)
    {
        var list = OrderedCanvases(mode);
        for (int i = 0; i < list.Count; i++) DrawCanvas(g, list[i]);
    }

    /// <summary>Draws one canvas and everything under it that is not a canvas drawn on its own.</summary>
    public static void DrawCanvas(IGraphics g, Canvas canvas)
    {
        NodeSpace space;
        if (canvas.IsSpaceRoot) space = UiSpace.RootSpace(canvas);
        else if (!UiSpace.TryGet(canvas.Node, out space)) return;
        float k = g.Height / Canvas.ReferenceHeight;
        var toScreen = space.Canvas.CanvasToReference * Matrix3x2.CreateScale(k);
        Scissors.Begin(g);
        DrawNode(g, canvas.Node, space, toScreen);
        Scissors.End();
    }

    private static void DrawNode(IGraphics g, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale = 1f)
    {
        // A group fading on its own is drawn whole into a layer over the screen rectangle its parts cover and faded as
        // one picture, so that its parts do not show through each other; below it, alphas count relative to the
        // group. Parts that lie apart look the same faded one by one, so they need no layer.
        if (space.Alpha > 0f && space.Alpha * alphaScale < 0.999f && FadesAsGroup(node)
            && PartsOverlap(node, space, toScreen, out var bounds)
            && g.BeginLayer(bounds.x, bounds.y, bounds.w, bounds.h))
        {
            float shown = space.Alpha * alphaScale;
            try { DrawNodeContent(g, node, space, toScreen, 1f / space.Alpha); }
            finally { g.EndLayer(shown); }
            return;
        }
        DrawNodeContent(g, node, space, toScreen, alphaScale);
    }

    /// <summary>Screen pixels a part's box is grown by: soft rims and feathered edges reach about a pixel out.</summary>
    private const float PartMargin = 2f;

    /// <summary>Screen boxes of the parts of the group being looked at (kept between frames).</summary>
    private static readonly List<(float X0, float Y0, float X1, float Y1)> Parts = new();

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

    private static bool FadesAsGroup(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { Enabled: true } group && group.Alpha < 1f) return true;
        return false;
    }

    private static void DrawNodeContent(IGraphics g, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale)
    {
        var localToScreen = space.ToCanvas * toScreen;
        var comps = node.Components;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr)
            {
                if (!gr.IsActiveAndEnabled || space.Alpha <= 0f) continue;
                try { gr.Draw(new UiDrawContext(g, space.Rect, localToScreen, Math.Min(1f, space.Alpha * alphaScale))); }
                catch (Exception e) { gr.ReportDrawFailure(e); }
            }
            else if (c is RectMask { IsActiveAndEnabled: true } && !masked)
            {
                masked = true;
                Scissors.Push(space.Rect, localToScreen);
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Canvas>() is { Enabled: true } nested && nested.IsDrawRoot) continue;
            DrawNode(g, child, space.Child(child), toScreen, alphaScale);
        }
        if (masked) Scissors.Pop();
    }
}
