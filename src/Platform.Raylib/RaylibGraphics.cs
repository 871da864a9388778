using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Raylib.Text;
using Tollmere.Platform.Rendering;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Drawing on Raylib's immediate-mode batcher. Coordinates are pixels of the letterboxed 16:9 viewport with the origin
/// at its top left; the window offset is added here, and drawing is clipped to the viewport so the bars stay black.
/// Triangles may come in either winding. Everything is blended with premultiplied colour (vertex colours, textures and
/// glyphs alike), so drawings baked into textures compose exactly like their triangles and filter without dark rims.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IBakeSurface, IDisposable
{
    private readonly TextRenderer _text;
    private readonly List<RaylibTexture> _textures = new();
    private readonly Stack<(int x, int y, int w, int h)> _scissors = new();
    private readonly Dictionary<object, CachedPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private Letterbox _viewport;
    private bool _warnedForeignTexture;
    // Where drawing coordinates land in the current target: the viewport's corner, or 0 while drawing into a picture.
    private float _ox, _oy;
    private CachedPicture? _drawingPicture;
    private int _frame;

    private readonly DrawingBakeCache _bakes;
    private readonly Vertex2[] _quad = new Vertex2[4];

    public RaylibGraphics(TextRenderer text)
    {
        _text = text;
        _bakes = new DrawingBakeCache(this);
    }

    public DrawingBakeCache BakeCache => _bakes;
    DrawingBakeCache? IGraphics.Bakes => _drawingPicture == null && !_baking ? _bakes : null;
    private bool _baking;
    private float _bakedScale = -1;
    /// <summary>Draws in the last finished frame, as Raylib's batcher makes them.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The window was asked for multisampling; cached pictures are then drawn multisampled as well.</summary>
    internal bool Multisampled { get; init; }
    private int _screenSamples = -1;
    private bool _warnedNoMultisample;

    public TextRenderer Text => _text;
    public Letterbox Viewport => _viewport;
    public int Width => _drawingPicture?.Width ?? _viewport.Width;
    public int Height => _drawingPicture?.Height ?? _viewport.Height;

    public void PreloadText(string characters, float size) => _text.Preload(characters, size);
    public int TextureCount => _textures.Count;
    /// <summary>Pictures kept as render textures (see <see cref="TryDrawCached"/>).</summary>
    public int CachedPictureCount => _pictures.Count;

    /// <summary>A cached picture no longer drawn for this many frames gives its texture back.</summary>
    public const int PictureKeepFrames = 120;
    /// <summary>Triangle vertices submitted in the last finished frame (text not counted).</summary>
    public int VerticesLastFrame { get; private set; }
    private int _vertices;
    private FrameDigest _digest;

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
        _ox = viewport.X;
        _oy = viewport.Y;
        _vertices = 0;
        _scissors.Clear();
        _digest.Reset();
        _digest.Add(viewport.X, viewport.Y);
        _digest.Add(viewport.Width, viewport.Height);
        Probing = probe;
        ProbeMissed = false;
        if (probe)
        {
            float probeScale = viewport.Height / 1080f;
            ProbeMissed = probeScale != _bakedScale || _bakes.Waiting > 0 || _text.HasWaiting;
            _digest.Add((ulong)_atlasGeneration);
            return;
        }
        _frame++;
        // Baked sizes follow the window's scale: after a resize the old ones would only take memory.
        float scale = viewport.Height / 1080f;
        if (scale != _bakedScale)
        {
            if (_bakedScale > 0) { _bakes.Clear(); _atlasGeneration++; }
            _bakedScale = scale;
        }
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Bakes and glyphs asked for in the last frame are made now, while nothing of this frame waits to be drawn.
        if (_bakes.Waiting > 0 || _text.HasWaiting) _atlasGeneration++;
        _bakes.BeginFrame();
        _text.RasterizeWaiting();
        // New glyphs or bakes change how the same calls look.
        _digest.Add((ulong)_atlasGeneration);
        if (clear)
        {
            PaintBars();
            _pendingClear = Color.Black;
        }
        ApplyScissor((0, 0, viewport.Width, viewport.Height));
    }

    // ---------- clearing: the viewport is cleared once, by whatever would be seen first ----------

    private Color? _pendingClear;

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
    private bool ClearWaits => _pendingClear != null && _layerDepth == 0 && _drawingPicture == null && !_baking;

    /// <summary>Makes the waiting clear, before anything else reaches the screen or the screen is left for another target.</summary>
    private void FlushClear()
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
            Raylib_cs.Raylib.ClearBackground(ToRaylib(color));
        }
        else
        {
            Raylib_cs.Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
            Raylib_cs.Raylib.ClearBackground(ToRaylib(color));
        }
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
    }

    internal void EndFrame()
    {
        while (_layerDepth > 0) EndLayer(1f);
        LastFrameDigest = _digest.Value;
        if (Probing)
        {
            Probing = false;
            _scissors.Clear();
            return;
        }
        FlushClear();
        _pendingClear = null;
        VerticesLastFrame = _vertices;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndBlendMode();
        _scissors.Clear();
        DropUnusedPictures();
        DropUnusedLayers();
        DrawCallsLastFrame = DrawCalls.TakeCount();
    }

    public void Clear(Color color)
    {
        _digest.Add(1);
        _digest.Add(color);
        if (Probing) return;
        // A clear of the whole screen viewport replaces the one waiting, and waits in its place.
        if (ClearWaits && _scissors.Count == 0)
        {
            _pendingClear = color;
            return;
        }
        FlushClear();
        // Clearing bypasses the batcher: draw what is queued first. The scissor keeps the clear inside the viewport.
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
        Raylib_cs.Raylib.ClearBackground(ToRaylib(color));
    }

    /// <summary>
    /// Plain triangles go as triangles. Raylib's batcher starts a draw of another primitive mode on its blank white
    /// texture, which is just what untextured triangles want.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        if (!Probing) FlushClear();
        _vertices += count;
        if (_drawingPicture == null && !_baking)
        {
            _digest.Add(2);
            _digest.Add(vertices[..count]);
        }
        if (Probing) return;
        if (count >= DirectVertices)
        {
            DrawTrianglesDirect(vertices[..count]);
            return;
        }
        float ox = _ox, oy = _oy;
        DrawCalls.Use(0, (int)DrawMode.Triangles);
        Rlgl.Begin(DrawMode.Triangles);
        ulong last = ulong.MaxValue; // no colour sent yet: the first vertex always sets one
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            SetColor(v.Color, ref last);
            Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
        }
        Rlgl.End();
    }

    /// <summary>Lists at least this long skip the batcher (two calls into Raylib per vertex) for a buffer of their own.</summary>
    private const int DirectVertices = 1536;
    // A multiple of three, so no triangle is split between two uploads.
    private const int DirectChunk = 3 * 8192;

    [StructLayout(LayoutKind.Sequential)]
    private struct PackedVertex
    {
        public float X, Y, Z;
        public uint Rgba;
    }

    private PackedVertex[]? _packed;
    private uint _directVao, _directVbo;

    /// <summary>
    /// Draws a long triangle list straight from a vertex buffer with Raylib's default shader: what is queued is drawn
    /// first so the order holds, then the list goes up in chunks of packed positions and colours, one draw each.
    /// </summary>
    private void DrawTrianglesDirect(ReadOnlySpan<Vertex2> vertices)
    {
        Rlgl.DrawRenderBatchActive();
        int stride = sizeof(PackedVertex);
        var locs = Rlgl.GetShaderLocsDefault();
        if (_directVao == 0)
        {
            _packed = new PackedVertex[DirectChunk];
            _directVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_directVao);
            _directVbo = Rlgl.LoadVertexBuffer(null, DirectChunk * stride, true);
            uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition], colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
            Rlgl.SetVertexAttribute(position, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, stride, 12);
            Rlgl.EnableVertexAttribute(colour);
            Rlgl.DisableVertexArray();
        }
        var packed = _packed!;
        float ox = _ox, oy = _oy;
        // The batcher draws its 2D geometry in front of this depth; any depth inside the clip range would do.
        const float z = -0.5f;

        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = stackalloc float[] { 1, 1, 1, 1 };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(_directVao);
        for (int start = 0; start < vertices.Length; start += DirectChunk)
        {
            int n = Math.Min(DirectChunk, vertices.Length - start);
            var chunk = vertices.Slice(start, n);
            Color lastColor = default;
            uint lastRgba = 0;
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                ref readonly var v = ref chunk[i];
                if (!any || v.Color != lastColor)
                {
                    any = true;
                    lastColor = v.Color;
                    var c = v.Color;
                    lastRgba = (uint)(ToByte(c.R * c.A) | ToByte(c.G * c.A) << 8 | ToByte(c.B * c.A) << 16 | ToByte(c.A) << 24);
                }
                packed[i] = new PackedVertex { X = v.Position.X + ox, Y = v.Position.Y + oy, Z = z, Rgba = lastRgba };
            }
            fixed (PackedVertex* data = packed) Rlgl.UpdateVertexBuffer(_directVbo, data, n * stride, 0);
            Rlgl.DrawVertexArray(0, n);
            DrawCalls.Direct();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// Textured triangles go as quads whose last corner repeats the third: the batcher keeps a texture only within
    /// one primitive mode (another mode falls back to the blank texture), and text is drawn as quads too.
    /// </summary>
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
        _vertices += count;
        if (_drawingPicture == null)
        {
            _digest.Add(3);
            _digest.Add(rt.Handle.Id);
            _digest.Add(vertices[..count]);
        }
        if (Probing) return;
        float ox = _ox, oy = _oy;
        DrawCalls.Use(rt.Handle.Id, (int)DrawMode.Quads);
        Rlgl.SetTexture(rt.Handle.Id);
        Rlgl.Begin(DrawMode.Quads);
        ulong last = ulong.MaxValue;
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 4; k++)
            {
                ref readonly var v = ref vertices[i + Math.Min(k, 2)];
                SetColor(v.Color, ref last);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (_drawingPicture == null)
        {
            _digest.Add(4);
            _digest.Add((ulong)(uint)string.GetHashCode(text.AsSpan()) << 32 | (uint)text.Length);
            _digest.Add(position);
            _digest.Add(size);
            _digest.Add(color);
        }
        if (Probing) return;
        FlushClear();
        _text.Draw(text, position + new Vector2(_ox, _oy), size, color);
    }

    public Vector2 MeasureText(string text, float size) => _text.Measure(text, size);

    public float GlyphAdvance(int codepoint, float size) => _text.Advance(codepoint, size);

    public void PushScissor(int x, int y, int width, int height)
    {
        if (!Probing) FlushClear();
        // A cached picture is drawn whole; the scissor that applies is the one around the texture when it is shown.
        if (_drawingPicture != null) return;
        var outer = _scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height);
        int x0 = Math.Max(x, outer.Item1), y0 = Math.Max(y, outer.Item2);
        int x1 = Math.Min(x + Math.Max(0, width), outer.Item1 + outer.Item3), y1 = Math.Min(y + Math.Max(0, height), outer.Item2 + outer.Item4);
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _digest.Add(5);
        _digest.Add(r.x0, r.y0);
        _digest.Add(r.Item3, r.Item4);
        _scissors.Push(r);
        if (!Probing) ApplyScissor(r);
    }

    public void PopScissor()
    {
        if (!Probing) FlushClear();
        if (_drawingPicture != null) return;
        if (_scissors.Count == 0) return;
        _digest.Add(6);
        _scissors.Pop();
        if (!Probing) ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
    }

    private void ApplyScissor((int x, int y, int w, int h) r)
    {
        // Inside a layer, pixels count from the screen pixel its texture's corner shows; only its rectangle is shown.
        int ox = _viewport.X, oy = _viewport.Y;
        if (_layerDepth > 0)
        {
            r = Intersect(r, _layerRects[_layerDepth - 1]);
            ox = -_levelOrigins[_layerDepth - 1].x;
            oy = -_levelOrigins[_layerDepth - 1].y;
        }
        Raylib_cs.Raylib.BeginScissorMode(ox + r.x, oy + r.y, r.w, r.h);
        DrawCalls.Flushed();
    }

    // ---------- layers: a group drawn whole, then faded as one picture ----------

    private readonly List<RenderTexture2D> _layers = new();
    // Per level of nesting: the target drawn into, the screen pixel its texel (0, 0) shows, the rectangle shown.
    private readonly RenderTexture2D[] _levelTargets = new RenderTexture2D[MaxLayerDepth];
    private readonly (int x, int y)[] _levelOrigins = new (int, int)[MaxLayerDepth];
    private readonly (int x, int y, int w, int h)[] _layerRects = new (int, int, int, int)[MaxLayerDepth];
    private readonly KeptLayer?[] _levelKept = new KeptLayer?[MaxLayerDepth];
    private int _layerDepth;
    private bool _warnedNoLayer;

    /// <summary>Layers nest this deep at most; deeper groups are drawn directly.</summary>
    public const int MaxLayerDepth = 4;

    /// <summary>
    /// A group's layer kept between frames, shown again while the group draws the same. Made again, it is drawn into the other of two textures: the one shown last may still be
    /// read by the frame before, which a renderer working behind the program would have to finish first.
    /// </summary>
    private sealed class KeptLayer
    {
        public RenderTexture2D Target;
        public RenderTexture2D Other;
        public void Unload()
        {
            if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
            if (Other.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Other);
            Target = Other = default;
        }
        public ulong Content;
        public int Generation;
        /// <summary>The cached pictures drawn into it: they stay in use while it is shown in their place.</summary>
        public readonly List<CachedPicture> Pictures = new();
        public (int x, int y, int w, int h) Rect;
        public int LastFrame;
    }

    private readonly Dictionary<object, KeptLayer> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _keptGone = new();
    // Counts the frames that made baked drawings or glyphs: a kept layer drawn before may have used a stand-in.
    private int _atlasGeneration;

    public bool KeepsLayers => true;

    public int KeptLayerCount => _kept.Count;

    private static (int x, int y, int w, int h) Intersect((int x, int y, int w, int h) a, (int x, int y, int w, int h) b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.w, b.x + b.w), y1 = Math.Min(a.y + a.h, b.y + b.h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The rectangle a layer may show: cut to the scissor (nothing outside it would show) and to the layer around it.</summary>
    private bool LayerRect(int x, int y, int width, int height, out (int x, int y, int w, int h) rect)
    {
        rect = default;
        if (_drawingPicture != null || _baking || _layerDepth >= MaxLayerDepth) return false;
        int w = _viewport.Width, h = _viewport.Height;
        if (w <= 0 || h <= 0) return false;
        rect = Intersect((x, y, width, height), _scissors.Count > 0 ? _scissors.Peek() : (0, 0, w, h));
        if (_layerDepth > 0) rect = Intersect(rect, _layerRects[_layerDepth - 1]);
        return rect.w > 0 && rect.h > 0;
    }

    private RenderTexture2D MakeTarget(int w, int h)
    {
        var target = ColorTarget.Load(w, h);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            if (!_warnedNoLayer) Log.Warn($"A {w}x{h} layer could not be made; fading groups are drawn part by part");
            _warnedNoLayer = true;
            return default;
        }
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    public bool TryShowKeptLayer(object key, ulong content, int x, int y, int width, int height, float alpha)
    {
        if (!LayerRect(x, y, width, height, out var rect)) return false;
        if (!_kept.TryGetValue(key, out var kept) || kept.Content != content || kept.Generation != _atlasGeneration
            || kept.Rect != rect || kept.Target.Id == 0) return false;
        kept.LastFrame = _frame;
        foreach (var p in kept.Pictures) p.LastDrawnFrame = _frame;
        if (alpha > 0f)
        {
            if (!Probing) FlushClear();
            _digest.Add(10);
            _digest.AddIdentity(key);
            _digest.Add(content);
            _digest.Add(rect.x, rect.y);
            _digest.Add(rect.w, rect.h);
            _digest.Add(alpha);
            if (!Probing) Composite(kept.Target, (rect.x, rect.y), rect, alpha);
        }
        return true;
    }

    /// <summary>
    /// Without a key the layer is drawn on a texture of the viewport's size, shared by all groups at its depth; with
    /// one, on the group's own texture, kept for <see cref="TryShowKeptLayer"/>. Either way only the layer's rectangle
    /// is cleared, drawn and shown, so a small group costs its own area.
    /// </summary>
    public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0)
    {
        if (!LayerRect(x, y, width, height, out var rect)) return false;
        if (Probing)
        {
            // A kept layer made afresh is a new picture; one made each frame draws what the digest sums up anyway.
            if (key != null) ProbeMissed = true;
            _digest.Add(7);
            _digest.Add(rect.x, rect.y);
            _digest.Add(rect.w, rect.h);
            _levelOrigins[_layerDepth] = (0, 0);
            _layerRects[_layerDepth] = rect;
            _levelKept[_layerDepth] = null;
            _layerDepth++;
            return true;
        }
        FlushClear();
        RenderTexture2D target;
        (int x, int y) origin;
        if (key != null)
        {
            if (!_kept.TryGetValue(key, out var kept)) _kept[key] = kept = new KeptLayer();
            // The first making uses one texture; the next ones alternate between two.
            else if (kept.Target.Id != 0) (kept.Target, kept.Other) = (kept.Other, kept.Target);
            if (kept.Target.Id == 0 || kept.Target.Texture.Width < rect.w || kept.Target.Texture.Height < rect.h)
            {
                if (kept.Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(kept.Target);
                // Room to grow a little, so a group whose size changes does not make a texture each frame.
                kept.Target = MakeTarget((rect.w + 63) & ~63, (rect.h + 63) & ~63);
                if (kept.Target.Id == 0) { kept.Unload(); _kept.Remove(key); return false; }
            }
            kept.Content = content;
            kept.Generation = _atlasGeneration;
            kept.Rect = rect;
            kept.LastFrame = _frame;
            kept.Pictures.Clear();
            _levelKept[_layerDepth] = kept;
            target = kept.Target;
            origin = (rect.x, rect.y);
        }
        else
        {
            int w = _viewport.Width, h = _viewport.Height;
            if (_layers.Count <= _layerDepth) _layers.Add(default);
            target = _layers[_layerDepth];
            if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
            {
                if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
                _layers[_layerDepth] = target = MakeTarget(w, h);
                if (target.Id == 0) return false;
            }
            origin = (0, 0);
            _levelKept[_layerDepth] = null;
        }
        _digest.Add(7);
        _digest.Add(rect.x, rect.y);
        _digest.Add(rect.w, rect.h);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(target);
        _levelTargets[_layerDepth] = target;
        _levelOrigins[_layerDepth] = origin;
        _layerRects[_layerDepth] = rect;
        _layerDepth++;
        Rlgl.DisableBackfaceCulling();
        // The clear keeps to the scissor: only the layer's rectangle is emptied.
        Raylib_cs.Raylib.BeginScissorMode(rect.x - origin.x, rect.y - origin.y, rect.w, rect.h);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawCalls.Flushed();
        _ox = -origin.x;
        _oy = -origin.y;
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
        return true;
    }

    public void EndLayer(float alpha)
    {
        if (_layerDepth == 0) return;
        _digest.Add(8);
        _digest.Add(alpha);
        if (Probing)
        {
            _layerDepth--;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndTextureMode();
        _layerDepth--;
        var target = _levelTargets[_layerDepth];
        var origin = _levelOrigins[_layerDepth];
        var rect = _layerRects[_layerDepth];
        // Back to the layer below, or to the screen.
        if (_layerDepth > 0)
        {
            Raylib_cs.Raylib.BeginTextureMode(_levelTargets[_layerDepth - 1]);
            _ox = -_levelOrigins[_layerDepth - 1].x;
            _oy = -_levelOrigins[_layerDepth - 1].y;
        }
        else
        {
            _ox = _viewport.X;
            _oy = _viewport.Y;
        }
        Rlgl.DisableBackfaceCulling();
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
        if (alpha > 0f) Composite(target, origin, rect, alpha);
    }

    /// <summary>
    /// Shows a layer's rectangle over what lies below, texel for pixel, upside down (render textures keep OpenGL's
    /// bottom-up rows); premultiplied, so the whole picture takes the alpha as one.
    /// </summary>
    private void Composite(RenderTexture2D target, (int x, int y) origin, (int x, int y, int w, int h) rect, float alpha)
    {
        _vertices += 6;
        float x0 = _ox + rect.x, y0 = _oy + rect.y, x1 = x0 + rect.w, y1 = y0 + rect.h;
        float tw = target.Texture.Width, th = target.Texture.Height;
        float sx = rect.x - origin.x, sy = rect.y - origin.y;
        float u0 = sx / tw, u1 = (sx + rect.w) / tw, v0 = 1f - sy / th, v1 = 1f - (sy + rect.h) / th;
        DrawCalls.Use(target.Texture.Id, (int)DrawMode.Quads);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        ulong last = ulong.MaxValue;
        SetColor(Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f)), ref last);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Kept layers of groups no longer drawn as layers give their textures back after a while.</summary>
    private void DropUnusedLayers()
    {
        if (_kept.Count == 0) return;
        foreach (var (key, kept) in _kept)
            if (_frame - kept.LastFrame > PictureKeepFrames) _keptGone.Add(key);
        foreach (var key in _keptGone)
        {
            if (_kept.Remove(key, out var kept)) kept.Unload();
        }
        _keptGone.Clear();
    }

    /// <summary>
    /// A picture that stays the same for two frames running is drawn once into a render texture and shown from it
    /// afterwards; the first frame of a new look is drawn directly (a picture that keeps moving never pays for a texture).
    /// The texture is filled with premultiplied colour and correct coverage, so it composes like the triangles would.
    /// </summary>
    public bool TryDrawCached(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
        Action<IGraphics, Matrix3x2> draw)
    {
        if (_drawingPicture != null || tint.A < 1f || width <= 0 || height <= 0 || width > 8192 || height > 8192) return false;
        bool known = _pictures.TryGetValue(key, out var p);
        bool same = known && ReferenceEquals(p!.Content, content) && p.Placement == placement && p.Width == width && p.Height == height;
        if (Probing)
        {
            // A picture not shown from its texture yet will look different once it is: nothing more to sum up.
            if (!same || !p!.Ready || p.Failed) { ProbeMissed = true; return true; }
            _digest.Add(9);
            _digest.AddIdentity(content);
            _digest.Add(placement);
            _digest.Add(x, y);
            _digest.Add(width, height);
            _digest.Add(tint);
            return true;
        }
        if (_layerDepth > 0)
        {
            // Inside a layer a picture made before is shown; one not made yet is drawn directly, as making its texture
            // would leave the layer's target.
            if (!same || !p!.Ready || p.Failed) return false;
            p.LastDrawnFrame = _frame;
            for (int i = 0; i < _layerDepth; i++)
                if (_levelKept[i] is { } kept && !kept.Pictures.Contains(p)) kept.Pictures.Add(p);
        }
        else
        {
            if (!known) _pictures.Add(key, p = new CachedPicture());
            p!.LastDrawnFrame = _frame;
            if (!same)
            {
                p.Content = content;
                p.Placement = placement;
                p.Width = width;
                p.Height = height;
                p.Ready = false;
                p.Failed = false;
                p.SinceFrame = _frame;
                return false;
            }
            if (p.Failed) return false;
            if (!p.Ready)
            {
                if (p.SinceFrame == _frame) return false;
                if (!RenderPicture(p, draw)) return false;
            }
        }

        _digest.Add(9);
        _digest.AddIdentity(content);
        _digest.Add(placement);
        _digest.Add(x, y);
        _digest.Add(width, height);
        _digest.Add(tint);
        // A picture that hides the whole viewport makes the clear waiting for it needless, and needs no blending.
        bool hidesAll = ClearWaits && x <= 0 && y <= 0 && x + width >= _viewport.Width && y + height >= _viewport.Height && tint.A >= 1f
                        && (p.Opaque ??= IsOpaque(p.Target.Texture));
        if (hidesAll) _pendingClear = null;
        else FlushClear();
        if (hidesAll)
        {
            Rlgl.DrawRenderBatchActive();
            DrawCalls.Flushed();
            Rlgl.DisableColorBlend();
        }
        // Shown texel for pixel with point sampling, upside down: render textures keep OpenGL's bottom-up rows.
        _vertices += 6;
        float x0 = x + _ox, y0 = y + _oy, x1 = x0 + width, y1 = y0 + height;
        DrawCalls.Use(p.Target.Texture.Id, (int)DrawMode.Quads);
        Rlgl.SetTexture(p.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        ulong last = ulong.MaxValue;
        SetColor(tint, ref last);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (hidesAll)
        {
            Rlgl.DrawRenderBatchActive();
            DrawCalls.Flushed();
            Rlgl.EnableColorBlend();
        }
        return true;
    }

    /// <summary>True when every texel of a picture is opaque (read back once per picture made, only for those that fill the viewport).</summary>
    private static bool IsOpaque(Texture2D texture)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            var bytes = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
            // Alpha is the high byte of each little-endian RGBA word.
            foreach (uint px in bytes)
                if (px < 0xFF000000u) return false;
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private bool RenderPicture(CachedPicture p, Action<IGraphics, Matrix3x2> draw)
    {
        FlushClear();
        p.Opaque = null;
        if (p.Target.Id == 0 || p.Target.Texture.Width != p.Width || p.Target.Texture.Height != p.Height)
        {
            p.Unload();
            if (!MakeTarget(p))
            {
                p.Unload();
                p.Failed = true;
                return false;
            }
        }

        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(p.Target);
        // Drawn into the multisampled buffer when there is one, then averaged into the texture.
        if (p.SampledFramebuffer != 0) GlMultisample.Bind(p.SampledFramebuffer);
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawCalls.Flushed();
        float ox = _ox, oy = _oy;
        int vertices = _vertices;
        _ox = _oy = 0;
        _drawingPicture = p;
        try
        {
            draw(this, p.Placement);
        }
        finally
        {
            _drawingPicture = null;
            _ox = ox;
            _oy = oy;
            _vertices = vertices;
            Rlgl.DrawRenderBatchActive();
            DrawCalls.Flushed();
            if (p.SampledFramebuffer != 0) GlMultisample.Resolve(p.SampledFramebuffer, p.Target.Id, p.Width, p.Height);
            Raylib_cs.Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
        }
        p.Ready = true;
        return true;
    }

    /// <summary>
    /// The texture of a picture, plus a buffer with as many samples per pixel as the window's when it is multisampled,
    /// so edges inside the picture come out as they would on screen.
    /// </summary>
    private bool MakeTarget(CachedPicture p)
    {
        if (_screenSamples < 0) _screenSamples = Multisampled ? GlMultisample.BoundSamples() : 0;
        if (Multisampled && !GlMultisample.Available)
        {
            if (!_warnedNoMultisample)
            {
                _warnedNoMultisample = true;
                Log.Info("Pictures are drawn directly: no multisampled offscreen buffers here");
            }
            return false;
        }
        p.Target = ColorTarget.Load(p.Width, p.Height);
        if (p.Target.Id == 0 || p.Target.Texture.Id == 0)
        {
            Log.Warn($"A {p.Width}x{p.Height} render texture could not be made; drawing the picture directly");
            return false;
        }
        Raylib_cs.Raylib.SetTextureFilter(p.Target.Texture, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(p.Target.Texture, TextureWrap.Clamp);
        if (_screenSamples > 1)
        {
            if (!GlMultisample.TryCreate(p.Width, p.Height, _screenSamples, out var fb, out var rb))
            {
                Log.Warn($"A {p.Width}x{p.Height} multisampled buffer could not be made; drawing the picture directly");
                return false;
            }
            p.SampledFramebuffer = fb;
            p.SampledRenderbuffer = rb;
        }
        return true;
    }

    private void DropUnusedPictures()
    {
        foreach (var (key, p) in _pictures)
        {
            if (_frame - p.LastDrawnFrame < PictureKeepFrames) continue;
            p.Unload();
            _pictures.Remove(key);
        }
    }

    private sealed class CachedPicture
    {
        public object? Content;
        public Matrix3x2 Placement;
        public int Width, Height;
        public RenderTexture2D Target;
        public uint SampledFramebuffer, SampledRenderbuffer;
        public bool Ready, Failed;
        /// <summary>Whether every texel is opaque, once known.</summary>
        public bool? Opaque;
        public int SinceFrame, LastDrawnFrame;

        public void Unload()
        {
            if (Target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(Target);
            Target = default;
            if (SampledFramebuffer != 0 || SampledRenderbuffer != 0) GlMultisample.Delete(SampledFramebuffer, SampledRenderbuffer);
            SampledFramebuffer = SampledRenderbuffer = 0;
            Ready = false;
        }
    }

    /// <summary>Loads a PNG with mipmaps and trilinear filtering; null (with a warning) when it cannot be read.</summary>
    public Texture? LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warn($"Texture file not found: {path}");
            return null;
        }
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warn($"Texture could not be decoded: {path}");
            return null;
        }
        try
        {
            Raylib_cs.Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            TextureBleed.FillTransparentColours(image);
            // Premultiplied, as everything is blended; mipmaps of premultiplied texels also average correctly.
            Raylib_cs.Raylib.ImageAlphaPremultiply(&image);
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0)
            {
                Log.Warn($"Texture could not be uploaded: {path}");
                return null;
            }
            Raylib_cs.Raylib.GenTextureMipmaps(&tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var texture = new RaylibTexture(tex, path);
            _textures.Add(texture);
            return texture;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Sends a straight-alpha colour as the premultiplied colour the blending expects.</summary>
    private static void SetColor(Color c, ref ulong last)
    {
        byte r = ToByte(c.R * c.A), g = ToByte(c.G * c.A), b = ToByte(c.B * c.A), a = ToByte(c.A);
        ulong packed = (uint)(r | g << 8 | b << 16 | a << 24);
        if (packed == last) return;
        last = packed;
        Rlgl.Color4ub(r, g, b, a);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    internal static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    // ---------- drawings kept as textures ----------

    private sealed class BakedTexture : Texture
    {
        public RenderTexture2D Target;
        public override int Width => Target.Texture.Width;
        public override int Height => Target.Texture.Height;
    }

    Texture? IBakeSurface.CreatePage(int size)
    {
        if (_drawingPicture != null || _baking || Probing) return null;
        FlushClear();
        // Pages come and go while a level runs: their making is not worth a log line each.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var target = ColorTarget.Load(size, size);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        DrawCalls.Flushed();
        ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
        return new BakedTexture { Target = target };
    }

    void IBakeSurface.BakeInto(Texture page, Drawing.Drawing drawing, Matrix3x2 drawingToPage)
    {
        if (page is not BakedTexture baked || baked.Target.Id == 0 || _drawingPicture != null || _baking || Probing) return;
        FlushClear();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(baked.Target);
        Rlgl.DisableBackfaceCulling();
        DrawCalls.Flushed();
        float ox = _ox, oy = _oy;
        int vertices = _vertices;
        _ox = _oy = 0;
        _baking = true;
        try
        {
            DrawTriangles(drawing.Transform(drawingToPage, Color.White));
        }
        finally
        {
            _baking = false;
            _ox = ox;
            _oy = oy;
            _vertices = vertices;
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndTextureMode();
            DrawCalls.Flushed();
            Rlgl.DisableBackfaceCulling();
            ApplyScissor(_scissors.Count > 0 ? _scissors.Peek() : (0, 0, _viewport.Width, _viewport.Height));
        }
    }

    /// <summary>The quad of a baked drawing on its page; render textures keep OpenGL's bottom-up rows, so v turns over.</summary>
    void IBakeSurface.DrawBaked(Texture texture, ReadOnlySpan<Vertex2> vertices)
    {
        if (texture is not BakedTexture baked || vertices.Length < 6) return;
        if (_drawingPicture == null)
        {
            _digest.Add(11);
            _digest.Add(baked.Target.Texture.Id);
            _digest.Add(vertices[..6]);
        }
        if (Probing) return;
        FlushClear();
        _vertices += 6;
        uint id = baked.Target.Texture.Id;
        float ox = _ox, oy = _oy;
        DrawCalls.Use(id, (int)DrawMode.Quads);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        var c = vertices[0].Color;
        // The colour is premultiplied already.
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        // Corners 0, 1, 2 and 5 of the two triangles go round the quad.
        for (int k = 0; k < 4; k++)
        {
            ref readonly var v = ref vertices[k == 3 ? 5 : k];
            Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X + ox, v.Position.Y + oy);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void IBakeSurface.ReleasePage(Texture texture)
    {
        if (texture is BakedTexture baked && baked.Target.Id != 0)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.UnloadRenderTexture(baked.Target);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        }
        if (texture is BakedTexture b) b.Target = default;
    }

    public void Dispose()
    {
        _bakes.Clear();
        foreach (var t in _textures) t.Dispose();
        _textures.Clear();
        foreach (var p in _pictures.Values) p.Unload();
        _pictures.Clear();
        foreach (var l in _layers) if (l.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(l);
        _layers.Clear();
        foreach (var kept in _kept.Values) kept.Unload();
        _kept.Clear();
        if (_directVbo != 0) Rlgl.UnloadVertexBuffer(_directVbo);
        if (_directVao != 0) Rlgl.UnloadVertexArray(_directVao);
        _directVbo = _directVao = 0;
        _text.Dispose();
    }
}
