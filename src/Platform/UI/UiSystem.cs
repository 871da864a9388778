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
        // A group fading on its own is drawn whole into a layer and faded as one picture, so that its parts do not
        // show through each other; below it, alphas count relative to the group.
        if (space.Alpha > 0f && space.Alpha * alphaScale < 0.999f && FadesAsGroup(node) && g.BeginLayer())
        {
            float shown = space.Alpha * alphaScale;
            try { DrawNodeContent(g, node, space, toScreen, 1f / space.Alpha); }
            finally { g.EndLayer(shown); }
            return;
        }
        DrawNodeContent(g, node, space, toScreen, alphaScale);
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
