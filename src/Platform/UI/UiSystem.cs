using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Draws the canvases and feeds the event system. Render passes: -100 the canvases behind the world, 50 world-space
/// canvases (after the world at 0), 100 overlay canvases; before them -2000 the kept layers of fading groups and
/// -1500 the picture kept under a still backdrop (see <see cref="StillBackdrop"/>). The event system runs in the
/// input phase of each frame.
/// Installed by the first canvas or graphic that is enabled, and again after an engine reset.
/// </summary>
public static partial class UiSystem
{
    public const int BehindWorldPass = -100;
    public const int WorldSpacePass = 50;
    public const int OverlayPass = 100;
    /// <summary>
    /// Before anything else of the frame: the kept layers whose groups draw something new are redrawn here, while the
    /// screen has nothing queued, so switching to their textures and back costs little; the canvas passes then show them.
    /// </summary>
    public const int LayerPass = -2000;
    /// <summary>
    /// Still before anything of the frame is drawn: when a <see cref="StillBackdrop"/> is shown, what lies below it is
    /// shown from its kept picture (made again when it would draw something else), and the passes it stands for are
    /// held for the frame.
    /// </summary>
    public const int BackdropPass = -1500;

    /// <summary>One engine context's UI: its canvases, its walk state and the pictures kept below a still backdrop.</summary>
    private sealed class UiState
    {
        public readonly List<Canvas> Registered = new();
        public readonly List<Canvas> Ordered = new();
        public Walk Walk;
        public Node? Backdrop;
        public Canvas? BackdropCanvas;
        public bool Reached;
        public ulong LastBelow;
        public int SameFrames;
        public StillBackdrop? LastBackdrop;
        public bool Preparing, Installed;
        public readonly LayerFingerprint BelowPrints = new();
        public readonly LayerFingerprint Fingerprints = new();
        public readonly CulledGraphics Culled = new();
        public readonly ScissorStack Scissors = new();
        public int Registrations;
    }

    private static readonly ContextLocal<UiState> s_ui = new(() => new UiState());
    private static List<Canvas> Registered => s_ui.Value.Registered;
    private static List<Canvas> Ordered => s_ui.Value.Ordered;
    private static readonly Action<IGraphics> DrawBehind = g => DrawMode(g, CanvasRenderMode.BehindWorld);
    private static readonly Action<IGraphics> DrawWorld = g => DrawMode(g, CanvasRenderMode.WorldSpace);
    private static readonly Action<IGraphics> DrawOverlay = g =>
    {
        DrawMode(g, CanvasRenderMode.Overlay);
        EndWalk();
    };
    private static readonly Action<IGraphics> PrepareLayersAction = PrepareLayers;
    private static readonly Action<IGraphics> DrawBackdropAction = DrawBackdrop;

    // How this frame's walks treat the still backdrop: below it, a walk stops after the backdrop's own look (the
    // picture is made from that); above it, the passes before the overlay pass are held and the overlay walk draws
    // nothing until the backdrop's children.
    private enum Walk { Whole, Below, Above }
    private static Walk _walk { get => s_ui.Value.Walk; set => s_ui.Value.Walk = value; }
    private static Node? _backdrop { get => s_ui.Value.Backdrop; set => s_ui.Value.Backdrop = value; }
    private static Canvas? _backdropCanvas { get => s_ui.Value.BackdropCanvas; set => s_ui.Value.BackdropCanvas = value; }
    // The walk has come to the backdrop (below: and drawn its own look).
    private static bool _reached { get => s_ui.Value.Reached; set => s_ui.Value.Reached = value; }
    // What lay below the backdrop in the frame before, and for how many frames running it drew the same. A picture is
    // made only on the third frame that draws the same: the frame a popup opens in is drawn as usual, the next one
    // makes the still pictures below (shown from them when the picture is drawn band by band), and a scene that keeps
    // moving never pays for a picture.
    private static ulong _lastBelow { get => s_ui.Value.LastBelow; set => s_ui.Value.LastBelow = value; }
    private static int _sameFrames { get => s_ui.Value.SameFrames; set => s_ui.Value.SameFrames = value; }
    private static StillBackdrop? _lastBackdrop { get => s_ui.Value.LastBackdrop; set => s_ui.Value.LastBackdrop = value; }
    private static LayerFingerprint BelowPrints => s_ui.Value.BelowPrints;
    private static CulledGraphics Culled => s_ui.Value.Culled;
    // While the layer pass walks the canvases, nothing is drawn on the target itself: only layers are made.
    private static bool _preparing { get => s_ui.Value.Preparing; set => s_ui.Value.Preparing = value; }

    /// <summary>True while the layer pass walks the canvases (a fingerprint's walk clears it for its own drawing).</summary>
    internal static bool Preparing { get => _preparing; set => _preparing = value; }
    private static readonly Action ProcessEvents = EventSystem.Process;
    private static ScissorStack Scissors => s_ui.Value.Scissors;
    private static bool _installed { get => s_ui.Value.Installed; set => s_ui.Value.Installed = value; }
    private static int _registrations { get => s_ui.Value.Registrations; set => s_ui.Value.Registrations = value; }

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> Canvases => Registered;

    public static void EnsureInstalled()
    {
        if (_installed) return;
        _installed = true;
        Engine.AddRenderPass(BehindWorldPass, DrawBehind);
        Engine.AddRenderPass(WorldSpacePass, DrawWorld);
        Engine.AddRenderPass(OverlayPass, DrawOverlay);
        Engine.AddRenderPass(FocusRing.Pass, FocusRing.Draw);
        Engine.AddRenderPass(LayerPass, PrepareLayersAction);
        Engine.AddRenderPass(BackdropPass, DrawBackdropAction);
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

    internal static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return Hierarchy.Compare(a.Node, b.Node);
    }

    private static void PrepareLayers(IGraphics g)
    {
        EndWalk();
        if (!g.KeepsLayers) return;
        _preparing = true;
        try
        {
            DrawMode(g, CanvasRenderMode.BehindWorld);
            DrawMode(g, CanvasRenderMode.WorldSpace);
            DrawMode(g, CanvasRenderMode.Overlay);
        }
        finally { _preparing = false; }
    }

    private static void DrawMode(IGraphics g, CanvasRenderMode mode)
    {
        var list = OrderedCanvases(mode);
        int from = 0, to = list.Count;
        if (_walk != Walk.Whole && mode == CanvasRenderMode.Overlay && _backdropCanvas != null)
        {
            // Below the backdrop: the canvases up to its own; above it: its own and those after.
            int at = list.IndexOf(_backdropCanvas);
            if (at >= 0 && _walk == Walk.Below) to = at + 1;
            else if (at >= 0) from = at;
        }
        for (int i = from; i < to; i++) DrawCanvas(g, list[i]);
    }

    private static void EndWalk()
    {
        _walk = Walk.Whole;
        _backdrop = null;
        _backdropCanvas = null;
        _reached = false;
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
        if (_walk != Walk.Whole && _backdrop != null)
        {
            if (_walk == Walk.Below)
            {
                if (_reached) return;
            }
            else if (!_reached)
            {
                // Above the backdrop, what comes before its children is in the kept picture; the nodes it lies under
                // only keep their masks for it.
                if (node == _backdrop)
                {
                    _reached = true;
                }
                else if (!Contains(node, _backdrop)) return;
                DrawNodeContent(g, node, space, toScreen, alphaScale, ownLook: false);
                return;
            }
        }
        // A group fading on its own is drawn whole into a layer over the screen rectangle its parts cover and faded as
        // one picture, so that its parts do not show through each other; below it, alphas count relative to the
        // group. Parts that lie apart look the same faded one by one, so they need no layer.
        // A backend that keeps layers shows the last one again while the group draws the same (a dimmed button, a
        // window fading as a whole): what the group would draw is summed up by drawing it into a fingerprint.
        if (space.Alpha > 0f && space.Alpha * alphaScale < 0.999f && FadingGroup(node) is { } group
            && GroupParts(g, group, node, space, toScreen, out var b))
        {
            float shown = space.Alpha * alphaScale, inner = 1f / space.Alpha;
            bool began;
            if (g.KeepsLayers)
            {
                ulong content = GroupContent(g, group, node, space, toScreen, inner);
                // The layer pass only makes layers: alpha 0 checks for one and shows nothing.
                if (g.TryShowKeptLayer(node, content, b.x, b.y, b.w, b.h, _preparing ? 0f : shown)) return;
                began = g.BeginLayer(b.x, b.y, b.w, b.h, node, content);
            }
            else began = g.BeginLayer(b.x, b.y, b.w, b.h);
            if (began)
            {
                bool preparing = _preparing;
                _preparing = false;
                try { DrawNodeContent(g, node, space, toScreen, inner); }
                finally
                {
                    _preparing = preparing;
                    g.EndLayer(preparing ? 0f : shown);
                }
                return;
            }
        }
        DrawNodeContent(g, node, space, toScreen, alphaScale);
    }

    internal static void DrawNodeContent(IGraphics g, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale, bool ownLook = true)
    {
        var localToScreen = space.ToCanvas * toScreen;
        var comps = node.Components;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic gr)
            {
                if (!ownLook || !gr.IsActiveAndEnabled || space.Alpha <= 0f || _preparing) continue;
                try { gr.Draw(new UiDrawContext(g, space.Rect, localToScreen, Math.Min(1f, space.Alpha * alphaScale))); }
                catch (Exception e) { gr.ReportDrawFailure(e); }
            }
            else if (c is RectMask { IsActiveAndEnabled: true } && !masked)
            {
                masked = true;
                Scissors.Push(space.Rect, localToScreen);
            }
        }
        if (_walk == Walk.Below && node == _backdrop)
        {
            // The picture below the backdrop ends with its own look.
            _reached = true;
            if (masked) Scissors.Pop();
            return;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (child.GetComponent<Canvas>() is { Enabled: true } nested && nested.IsDrawRoot) continue;
            DrawNode(g, child, space.Child(child), toScreen, alphaScale);
            if (_walk == Walk.Below && _reached) break;
        }
        if (masked) Scissors.Pop();
    }
}
