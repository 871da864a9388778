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
    /// <summary>
    /// Before anything else of the frame: the kept layers whose groups draw something new are redrawn here, while the
    /// screen has nothing queued, so switching to their textures and back costs little; the canvas passes then show them.
    /// </summary>
    public const int LayerPass = -2000;

    private static readonly List<Canvas> Registered = new();
    private static readonly List<Canvas> Ordered = new();
    private static readonly Action<IGraphics> DrawBehind = g => DrawMode(g, CanvasRenderMode.BehindWorld);
    private static readonly Action<IGraphics> DrawWorld = g => DrawMode(g, CanvasRenderMode.WorldSpace);
    private static readonly Action<IGraphics> DrawOverlay = g => DrawMode(g, CanvasRenderMode.Overlay);
    private static readonly Action<IGraphics> PrepareLayersAction = PrepareLayers;
    // While the layer pass walks the canvases, nothing is drawn on the target itself: only layers are made.
    private static bool _preparing;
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
        Engine.AddRenderPass(LayerPass, PrepareLayersAction);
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
        _preparing = false;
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

    private static void PrepareLayers(IGraphics g)
    {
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

    private static readonly LayerFingerprint Fingerprints = new();

    /// <summary>Sums up what a group draws by drawing it into a target that only hashes (kept between frames).</summary>
    private sealed class LayerFingerprint : IGraphics
    {
        private IGraphics _target = NullGraphics.Instance;
        private ulong _hash;
        private bool _busy;

        public ulong Of(IGraphics target, Node node, in NodeSpace space, Matrix3x2 toScreen, float alphaScale)
        {
            // Nested groups are summed up inside the group around them.
            if (_busy) return 0;
            _busy = true;
            _target = target;
            _hash = 14695981039346656037UL;
            bool preparing = _preparing;
            _preparing = false;
            try { DrawNodeContent(this, node, space, toScreen, alphaScale); }
            finally { _busy = false; _target = NullGraphics.Instance; _preparing = preparing; }
            return _hash;
        }

        private void Add(ulong v) => _hash = (_hash ^ v) * 1099511628211UL + (_hash >> 29);
        private void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
        private void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

        private void Add(ReadOnlySpan<Vertex2> vertices)
        {
            Add((ulong)vertices.Length);
            foreach (var word in System.Runtime.InteropServices.MemoryMarshal.Cast<Vertex2, ulong>(vertices)) Add(word);
        }

        public int Width => _target.Width;
        public int Height => _target.Height;
        public void Clear(Color color) { Add(1); Add(color); }
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices) { Add(2); Add(vertices); }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
        {
            Add(3);
            Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture));
            Add(vertices);
        }
        public void DrawText(string text, Vector2 position, float size, Color color)
        {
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
            Add(9);
            Add((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(content));
            Add(placement.M11); Add(placement.M12); Add(placement.M21); Add(placement.M22); Add(placement.M31); Add(placement.M32);
            Add((ulong)(uint)x << 32 | (uint)y); Add((ulong)(uint)width << 32 | (uint)height); Add(tint);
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

    private static CanvasGroup? FadingGroup(Node node)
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
        if (g.KeepsLayers && !_preparing && group.PartsFrame == frame)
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
                if (!gr.IsActiveAndEnabled || space.Alpha <= 0f || _preparing) continue;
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
