using System.Numerics;
using Raylib_cs;
using Tollmere.Platform.Content;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Raylib.Text;
using Tollmere.Platform.Rendering;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Drawing on Raylib. Coordinates are pixels of the letterboxed 16:9 viewport with the origin at its top left; the
/// window offset is added here, and drawing is clipped to the viewport so the bars stay black. Triangles may come in
/// either winding. Everything is blended with premultiplied colour (vertex colours, textures and glyphs alike), so
/// drawings baked into textures compose exactly like their triangles and filter without dark rims.
/// </summary>
/// <remarks>
/// This class runs the frame (its clear, the digest of what it asks to draw, probing) and hands the work to its
/// parts: the <see cref="Batcher"/> sends geometry, the <see cref="ScissorStack"/> clips, the <see cref="LayerStack"/>
/// draws groups into layers, the <see cref="PictureCache"/> keeps still pictures, the <see cref="BakeSurface"/> keeps
/// drawings as textures and the <see cref="TextureLoader"/> reads images.
/// </remarks>
public sealed class RaylibGraphics : IGraphics, IKeepsDrawingBakes, IDisposable
{
    private readonly TextRenderer _text;
    private readonly TextureLoader _textures = new();
    private readonly PictureCache _pictures;
    private readonly BakeSurface _bakeSurface;
    private readonly DrawingBakeCache _bakes;
    private Letterbox _viewport;
    private bool _warnedForeignTexture;
    private float _bakedScale = -1;
    private Color? _pendingClear;

    public RaylibGraphics(TextRenderer text)
    {
        _text = text;
        Layers = new LayerStack(this);
        _pictures = new PictureCache(this);
        _bakeSurface = new BakeSurface(this);
        _bakes = new DrawingBakeCache(_bakeSurface);
        Resources.Released += OnSceneGone;
    }

    /// <summary>
    /// A scene is gone: the bake pages only it drew from are given back once the next one has settled, and then the
    /// free room of the C heap too (see <see cref="NativeHeap"/>).
    /// </summary>
    private void OnSceneGone()
    {
        _bakes.SceneChanged();
        _trimFrame = Frame + DrawingBakeCache.SceneSettleFrames + 2;
    }

    private int _trimFrame = -1;

    internal Batcher Batch { get; } = new();
    internal ScissorStack Scissors { get; } = new();
    internal LayerStack Layers { get; }
    /// <summary>Sums up what the frame asks to draw (see <see cref="LastFrameDigest"/>).</summary>
    internal FrameDigest Digest;
    /// <summary>Frames drawn (probes not counted).</summary>
    internal int Frame { get; private set; }
    /// <summary>Counts the frames that made baked drawings or glyphs: a kept layer drawn before may have used a stand-in.</summary>
    internal int AtlasGeneration { get; private set; }
    /// <summary>The cached picture being drawn into its texture, if any.</summary>
    internal CachedPicture? DrawingPicture { get; set; }
    /// <summary>True while a drawing is drawn into a bake page.</summary>
    internal bool Baking => _bakeSurface.Baking;

    public DrawingBakeCache BakeCache => _bakes;
    DrawingBakeCache? IKeepsDrawingBakes.Bakes => DrawingPicture == null && !Baking ? _bakes : null;
    /// <summary>Draws in the last finished frame, as Raylib's batcher makes them.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The window was asked for multisampling; cached pictures are then drawn multisampled as well.</summary>
    internal bool Multisampled { get; init; }

    public TextRenderer Text => _text;
    public Letterbox Viewport => _viewport;
    public int Width => DrawingPicture?.Width ?? _viewport.Width;
    public int Height => DrawingPicture?.Height ?? _viewport.Height;

    public void PreloadText(string characters, float size) => _text.Preload(characters, size);
    public int TextureCount => _textures.Count;
    /// <summary>Pictures kept as render textures (see <see cref="TryDrawCached"/>).</summary>
    public int CachedPictureCount => _pictures.Count;

    /// <summary>What the textures of each kind take on the GPU now.</summary>
    public TextureMemory TextureMemory => new(_textures.Bytes, _bakes.BytesInUse, _bakes.PageCount, _bakes.PagesUsedWithin(60), _bakes.BytesBaked, _bakes.Evictions + _bakes.Refused, _pictures.Bytes, Layers.Bytes, _text.PageBytes, _text.PageCount);

    /// <summary>What the bake pages may take in a 1920×1080 viewport; smaller viewports allow less, by their area.</summary>
    public const long FullHdBakeBudgetBytes = 96L << 20;
    /// <summary>The least the bake pages may take, however small the window.</summary>
    public const long MinBakeBudgetBytes = 48L << 20;

    /// <summary>A cached picture or kept layer no longer drawn for this many frames gives its texture back.</summary>
    public const int PictureKeepFrames = 120;
    /// <summary>Triangle vertices submitted in the last finished frame (text not counted).</summary>
    public int VerticesLastFrame { get; private set; }

    /// <summary>
    /// A sum of everything the last finished frame asked to draw (calls, vertices, texts, pictures and layers shown,
    /// the viewport): equal for two frames that show the same picture, different (almost always) otherwise.
    /// </summary>
    public ulong LastFrameDigest { get; private set; }

    /// <summary>
    /// True during a frame that only looks whether the picture would change: every call is summed up into the digest
    /// as when drawing, but nothing reaches the GPU. Begun by <see cref="BeginFrame"/> with <c>probe</c>.
    /// </summary>
    public bool Probing { get; private set; }

    /// <summary>
    /// The last probe met something only a drawn frame makes (a picture, a kept layer, baked drawings or glyphs
    /// waiting): the picture will change, whatever its digest says.
    /// </summary>
    public bool ProbeMissed { get; private set; }

    internal void NoteProbeMiss() => ProbeMissed = true;

    /// <summary>Sets the viewport between frames (the window opened or changed size), so sizes read before a frame are right.</summary>
    internal void SetViewport(Letterbox viewport) => _viewport = viewport;

    /// <summary>
    /// Starts a frame on a viewport: culling off, drawing clipped to the viewport. A <paramref name="probe"/> frame
    /// draws nothing (see <see cref="Probing"/>) and may run outside Raylib's drawing.
    /// </summary>
    /// <param name="clear">
    /// The host leaves the frame to be cleared here: the bars around the viewport are painted black and the viewport
    /// is cleared black when the frame's first drawing comes, unless a clear of the frame's own or a picture that hides
    /// the whole viewport comes first (each would overdraw it).
    /// </param>
    internal void BeginFrame(Letterbox viewport, bool probe = false, bool clear = false)
    {
        _viewport = viewport;
        Batch.Ox = viewport.X;
        Batch.Oy = viewport.Y;
        Batch.Vertices = 0;
        Scissors.Clear();
        Digest.Reset();
        Digest.Add(viewport.X, viewport.Y);
        Digest.Add(viewport.Width, viewport.Height);
        Probing = probe;
        ProbeMissed = false;
        if (probe)
        {
            float probeScale = viewport.Height / 1080f;
            ProbeMissed = probeScale != _bakedScale || _bakes.Waiting > 0 || _text.HasWaiting;
            Digest.Add((ulong)AtlasGeneration);
            return;
        }
        Frame++;
        // Baked sizes follow the window's scale: after a resize the old ones would only take memory.
        float scale = viewport.Height / 1080f;
        if (scale != _bakedScale)
        {
            if (_bakedScale > 0) { _bakes.Clear(); AtlasGeneration++; }
            _bakedScale = scale;
            // Baked drawings take pixels as the screen does: a smaller window needs a smaller budget for the same scenes.
            _bakes.BudgetBytes = Math.Max(MinBakeBudgetBytes, (long)(FullHdBakeBudgetBytes * Math.Min(1f, scale * scale)));
        }
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Bakes and glyphs asked for in the last frame are made now, while nothing of this frame waits to be drawn.
        if (_bakes.Waiting > 0 || _text.HasWaiting) AtlasGeneration++;
        _bakes.BeginFrame();
        _text.RasterizeWaiting();
        if (Frame == _trimFrame) NativeHeap.GiveBackFreeRoom();
        // New glyphs or bakes change how the same calls look.
        Digest.Add((ulong)AtlasGeneration);
        if (clear)
        {
            PaintBars();
            _pendingClear = Color.Black;
        }
        ApplyScissor();
    }

    // ---------- clearing: the viewport is cleared once, by whatever would be seen first ----------

    /// <summary>Black over the parts of the window outside the viewport (none in a 16:9 window).</summary>
    private void PaintBars()
    {
        int sw = Raylib_cs.Raylib.GetScreenWidth(), sh = Raylib_cs.Raylib.GetScreenHeight();
        var v = _viewport;
        if (v.X <= 0 && v.Y <= 0 && v.Width >= sw && v.Height >= sh) return;
        Raylib_cs.Raylib.EndScissorMode();
        var black = Raylib_cs.Color.Black;
        if (v.X > 0) Raylib_cs.Raylib.DrawRectangle(0, 0, v.X, sh, black);
        if (v.X + v.Width < sw) Raylib_cs.Raylib.DrawRectangle(v.X + v.Width, 0, sw - v.X - v.Width, sh, black);
        if (v.Y > 0) Raylib_cs.Raylib.DrawRectangle(v.X, 0, v.Width, v.Y, black);
        if (v.Y + v.Height < sh) Raylib_cs.Raylib.DrawRectangle(v.X, v.Y + v.Height, v.Width, sh - v.Y - v.Height, black);
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
    }

    /// <summary>True while a clear of the whole viewport waits for the frame's first drawing on screen.</summary>
    internal bool ClearWaits => _pendingClear != null && Layers.Depth == 0 && DrawingPicture == null && !Baking;

    /// <summary>Forgets the waiting clear: what comes first hides the whole viewport.</summary>
    internal void CancelClear() => _pendingClear = null;

    /// <summary>Makes the waiting clear, before anything else reaches the screen or the screen is left for another target.</summary>
    internal void FlushClear()
    {
        if (!ClearWaits) return;
        var color = _pendingClear!.Value;
        _pendingClear = null;
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
        int sw = Raylib_cs.Raylib.GetScreenWidth(), sh = Raylib_cs.Raylib.GetScreenHeight();
        var v = _viewport;
        // A clear of the whole window is the cheapest there is; with bars it keeps to the viewport.
        if (v.X <= 0 && v.Y <= 0 && v.Width >= sw && v.Height >= sh)
        {
            Raylib_cs.Raylib.EndScissorMode();
            Raylib_cs.Raylib.ClearBackground(Batcher.ToRaylib(color));
        }
        else
        {
            Raylib_cs.Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
            Raylib_cs.Raylib.ClearBackground(Batcher.ToRaylib(color));
        }
        ApplyScissor();
    }

    /// <summary>Clips Raylib's drawing to the current scissor, in the target drawn into now.</summary>
    internal void ApplyScissor() => ScissorStack.Apply(Scissors.Current(_viewport), _viewport, Layers);

    internal void EndFrame()
    {
        while (Layers.Depth > 0) Layers.End(1f);
        LastFrameDigest = Digest.Value;
        if (Probing)
        {
            Probing = false;
            Scissors.Clear();
            return;
        }
        FlushClear();
        _pendingClear = null;
        VerticesLastFrame = Batch.Vertices;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndBlendMode();
        Scissors.Clear();
        _pictures.DropUnused();
        Layers.DropUnused();
        DrawCallsLastFrame = DrawCalls.TakeCount();
    }

    public void Clear(Color color)
    {
        Digest.Add(1);
        Digest.Add(color);
        if (Probing) return;
        // A clear of the whole screen viewport replaces the one waiting, and waits in its place.
        if (ClearWaits && Scissors.Count == 0)
        {
            _pendingClear = color;
            return;
        }
        FlushClear();
        // Clearing bypasses the batcher: draw what is queued first. The scissor keeps the clear inside the viewport.
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
        Raylib_cs.Raylib.ClearBackground(Batcher.ToRaylib(color));
    }

    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        if (!Probing) FlushClear();
        Batch.Vertices += count;
        if (DrawingPicture == null && !Baking)
        {
            Digest.Add(2);
            Digest.Add(vertices[..count]);
        }
        if (Probing) return;
        Batch.Triangles(vertices[..count]);
    }

    public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (texture is not RaylibTexture rt || !rt.IsLoaded)
        {
            if (!_warnedForeignTexture)
            {
                _warnedForeignTexture = true;
                Log.Warn($"A texture not loaded by the window host cannot be drawn ({texture.GetType().Name}); load textures after the window opens.");
            }
            return;
        }
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        if (!Probing) FlushClear();
        Batch.Vertices += count;
        if (DrawingPicture == null)
        {
            Digest.Add(3);
            Digest.Add(rt.Handle.Id);
            Digest.Add(vertices[..count]);
        }
        if (Probing) return;
        Batch.TexturedTriangles(rt.Handle.Id, vertices[..count]);
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (DrawingPicture == null)
        {
            Digest.Add(4);
            Digest.Add((ulong)(uint)string.GetHashCode(text.AsSpan()) << 32 | (uint)text.Length);
            Digest.Add(position);
            Digest.Add(size);
            Digest.Add(color);
        }
        if (Probing) return;
        FlushClear();
        _text.Draw(text, position + new Vector2(Batch.Ox, Batch.Oy), size, color);
    }

    public Vector2 MeasureText(string text, float size) => _text.Measure(text, size);

    public float GlyphAdvance(int codepoint, float size) => _text.Advance(codepoint, size);

    public void PushScissor(int x, int y, int width, int height)
    {
        if (!Probing) FlushClear();
        // A cached picture is drawn whole; the scissor that applies is the one around the texture when it is shown.
        if (DrawingPicture != null) return;
        var r = Scissors.Push(_viewport, x, y, width, height);
        Digest.Add(5);
        Digest.Add(r.x, r.y);
        Digest.Add(r.w, r.h);
        if (!Probing) ApplyScissor();
    }

    public void PopScissor()
    {
        if (!Probing) FlushClear();
        if (DrawingPicture != null) return;
        if (Scissors.Count == 0) return;
        Digest.Add(6);
        Scissors.Pop();
        if (!Probing) ApplyScissor();
    }

    // ---------- layers, cached pictures, textures ----------

    /// <summary>Layers nest this deep at most; deeper groups are drawn directly.</summary>
    public const int MaxLayerDepth = LayerStack.MaxDepth;

    public bool KeepsLayers => true;

    public int KeptLayerCount => Layers.KeptCount;

    public bool TryShowKeptLayer(object key, ulong content, int x, int y, int width, int height, float alpha) =>
        Layers.TryShowKept(key, content, x, y, width, height, alpha);

    public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0) =>
        Layers.Begin(x, y, width, height, key, content);

    public void EndLayer(float alpha) => Layers.End(alpha);

    public bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
        Action<IGraphics, Matrix3x2> draw) =>
        _pictures.TryDraw(key, content, placement, x, y, width, height, tint, draw);

    /// <summary>Loads a PNG with mipmaps and trilinear filtering; null (with a warning) when it cannot be read.</summary>
    public Texture? LoadTexture(string path) => _textures.Load(path);

    public void Dispose()
    {
        Resources.Released -= OnSceneGone;
        _bakes.Clear();
        _textures.Dispose();
        _pictures.Dispose();
        Layers.Dispose();
        Batch.Dispose();
        _text.Dispose();
    }
}
