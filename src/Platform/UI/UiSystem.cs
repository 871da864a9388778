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
public static class UiSystem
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
    private static void DrawBelow(IGraphics g)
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

    private static LayerFingerprint Fingerprints => s_ui.Value.Fingerprints;

    /// <summary>Sums up what a group draws by drawing it into a target that only hashes (kept between frames).</summary>
    private sealed class LayerFingerprint : IGraphics
    {
        private IGraphics _target = NullGraphics.Instance;
        private ulong _hash;
        private bool _busy;

        public ulong Of(IGraphics target, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale)
        {
            // Nested groups are summed up inside the group around them.
            if (!Begin(target, out bool preparing)) return 0;
            try { DrawNodeContent(this, node, space, toScreen, alphaScale); }
            finally { End(preparing); }
            return _hash;
        }

        /// <summary>Sums up what the frame draws below the still backdrop.</summary>
        public ulong OfBelow(IGraphics target)
        {
            if (!Begin(target, out bool preparing)) return 0;
            // What the picture leaves out depends on where the window stands.
            Add(Cover.X0); Add(Cover.Y0); Add(Cover.X1); Add(Cover.Y1);
            try { DrawBelow(this); }
            finally { End(preparing); }
            return _hash;
        }

        private bool Begin(IGraphics target, out bool preparing)
        {
            preparing = _preparing;
            if (_busy) return false;
            _busy = true;
            _target = target;
            _hash = 14695981039346656037UL;
            Vertices = 0;
            _preparing = false;
            return true;
        }

        private void End(bool preparing)
        {
            _busy = false;
            _target = NullGraphics.Instance;
            _preparing = preparing;
        }

        /// <summary>What is drawn wholly within it is left out (empty: nothing is).</summary>
        public CoverBox Cover;

        private void Add(ulong v) => _hash = (_hash ^ v) * 1099511628211UL + (_hash >> 29);
        private void Add(Matrix3x2 m) { Add(m.M11); Add(m.M12); Add(m.M21); Add(m.M22); Add(m.M31); Add(m.M32); }
        private void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        private void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

        /// <summary>Triangle vertices summed up since the last <see cref="Begin"/>.</summary>
        public int Vertices;

        private void Add(ReadOnlySpan<Vertex2> vertices)
        {
            Vertices += vertices.Length;
            Add((ulong)vertices.Length);
            foreach (var word in System.Runtime.InteropServices.MemoryMarshal.Cast<Vertex2, ulong>(vertices)) Add(word);
        }

        public int Width => _target.Width;
        public int Height => _target.Height;
        public void Clear(Color color) { Add(1); Add(color); }
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
        {
            if (Cover.Hides(vertices)) return;
            Add(2);
            Add(vertices);
        }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
        {
            if (Cover.Hides(vertices)) return;
            Add(3);
            Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture));
            Add(vertices);
        }
        public void DrawText(string text, Vector2 position, float size, Color color)
        {
            if (Cover.HidesText(this, text, position, size)) return;
            Add(4);
            Add((ulong)(uint)string.GetHashCode(text.AsSpan()));
            Add((ulong)text.Length);
            Add(position.X); Add(position.Y); Add(size); Add(color);
        }
        public Vector2 MeasureText(string text, float size) => _target.MeasureText(text, size);
        public float GlyphAdvance(int codepoint, float size) => _target.GlyphAdvance(codepoint, size);
        public void PushScissor(int x, int y, int width, int height) { Add(5); Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height); }
        public void PopScissor() => Add(6);
        public Texture? LoadTexture(string path) => _target.LoadTexture(path);
        /// <summary>
        /// A still picture is summed up by what it is and where, not by its triangles (a picture of tens of thousands of
        /// triangles would cost more to hash than to show).
        /// </summary>
        public bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
            Action<IGraphics, Matrix3x2> draw)
        {
            if (Cover.Hides(x, y, x + width, y + height)) return true;
            Add(9);
            Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(content));
            Add(placement);
            Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height); Add(tint);
            return true;
        }
        public bool TryNoteDrawing(object drawing, Matrix3x2 placement, Color tint)
        {
            if (Cover.HidesDrawing(drawing, placement)) return true;
            Add(10);
            Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(drawing));
            Add(placement);
            Add(tint);
            return true;
        }
        public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0)
        {
            Add(7); Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height);
            return true;
        }
        public void EndLayer(float alpha) { Add(8); Add(alpha); }
    }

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

    private static void DrawNodeContent(IGraphics g, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale, bool ownLook = true)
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
