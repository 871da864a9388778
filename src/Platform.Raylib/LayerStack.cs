using Raylib_cs;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Layers: a group drawn whole into a texture, then shown over what lies below as one picture (faded as one). Layers
/// nest; a layer begun with a key is kept between frames and shown again while its group draws the same.
/// </summary>
internal sealed class LayerStack : IDisposable
{
    /// <summary>Layers nest this deep at most; deeper groups are drawn directly.</summary>
    public const int MaxDepth = 4;

    /// <summary>Frames a kept layer is shown unchanged before the second texture it alternates with is given back.</summary>
    public const int SettledFrames = 30;

    private readonly RaylibGraphics _g;
    private readonly List<RenderTexture2D> _shared = new();
    // The frame each shared layer was last drawn into.
    private readonly List<int> _sharedLastFrame = new();
    // Per level of nesting: the target drawn into, the screen pixel its texel (0, 0) shows, the rectangle shown.
    private readonly RenderTexture2D[] _levelTargets = new RenderTexture2D[MaxDepth];
    private readonly (int x, int y)[] _levelOrigins = new (int, int)[MaxDepth];
    private readonly (int x, int y, int w, int h)[] _layerRects = new (int, int, int, int)[MaxDepth];
    private readonly KeptLayer?[] _levelKept = new KeptLayer?[MaxDepth];
    private readonly Dictionary<object, KeptLayer> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _keptGone = new();
    private bool _warnedNoLayer;

    public LayerStack(RaylibGraphics graphics) => _g = graphics;

    /// <summary>Layers begun and not ended yet.</summary>
    public int Depth { get; private set; }

    public int KeptCount => _kept.Count;

    /// <summary>Bytes the layers' textures take on the GPU, shared and kept.</summary>
    public long Bytes
    {
        get
        {
            static long Of(RenderTexture2D t) => t.Id != 0 ? 4L * t.Texture.Width * t.Texture.Height : 0;
            long sum = 0;
            foreach (var t in _shared) sum += Of(t);
            foreach (var k in _kept.Values) sum += Of(k.Target) + Of(k.Other);
            return sum;
        }
    }

    /// <summary>The rectangle the innermost layer shows (only while <see cref="Depth"/> is above 0).</summary>
    public (int x, int y, int w, int h) InnermostRect => _layerRects[Depth - 1];

    /// <summary>The screen pixel the innermost layer's texel (0, 0) shows (only while <see cref="Depth"/> is above 0).</summary>
    public (int x, int y) InnermostOrigin => _levelOrigins[Depth - 1];

    /// <summary>A cached picture shown inside the layers now open stays in use while a kept one among them is shown.</summary>
    public void NotePicture(CachedPicture picture)
    {
        for (int i = 0; i < Depth; i++)
            if (_levelKept[i] is { } kept && !kept.Pictures.Contains(picture)) kept.Pictures.Add(picture);
    }

    /// <summary>The rectangle a layer may show: cut to the scissor (nothing outside it would show) and to the layer around it.</summary>
    private bool LayerRect(int x, int y, int width, int height, out (int x, int y, int w, int h) rect)
    {
        rect = default;
        if (_g.DrawingPicture != null || _g.Baking || Depth >= MaxDepth) return false;
        var viewport = _g.Viewport;
        if (viewport.Width <= 0 || viewport.Height <= 0) return false;
        rect = ScissorStack.Intersect((x, y, width, height), _g.Scissors.Current(viewport));
        if (Depth > 0) rect = ScissorStack.Intersect(rect, _layerRects[Depth - 1]);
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

    /// <summary>
    /// Shows a kept layer again, or the part of it the scissor leaves: a layer kept over a larger rectangle holds every
    /// pixel of a smaller one, in the same place.
    /// </summary>
    public bool TryShowKept(object key, ulong content, int x, int y, int width, int height, float alpha)
    {
        if (!LayerRect(x, y, width, height, out var rect)) return false;
        if (!_kept.TryGetValue(key, out var kept) || kept.Content != content || kept.Generation != _g.AtlasGeneration
            || !Holds(kept.Rect, rect) || kept.Target.Id == 0) return false;
        kept.LastFrame = _g.Frame;
        foreach (var p in kept.Pictures) p.LastDrawnFrame = _g.Frame;
        // Shown unchanged for a while, the layer no longer needs the texture it would be made again into.
        if (kept.Other.Id != 0 && _g.Frame - kept.MadeFrame > SettledFrames && !_g.Probing)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(kept.Other);
            kept.Other = default;
        }
        if (alpha > 0f)
        {
            if (!_g.Probing) _g.FlushClear();
            _g.Digest.Add(10);
            _g.Digest.AddIdentity(key);
            _g.Digest.Add(content);
            _g.Digest.Add(rect.x, rect.y);
            _g.Digest.Add(rect.w, rect.h);
            _g.Digest.Add(alpha);
            if (!_g.Probing) Composite(kept.Target, (kept.Rect.x, kept.Rect.y), rect, alpha);
        }
        return true;
    }

    private static bool Holds((int x, int y, int w, int h) outer, (int x, int y, int w, int h) inner) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.x + inner.w <= outer.x + outer.w && inner.y + inner.h <= outer.y + outer.h;

    /// <summary>
    /// Without a key the layer is drawn on a texture of the viewport's size, shared by all groups at its depth; with
    /// one, on the group's own texture, kept for <see cref="TryShowKept"/>. Either way only the layer's rectangle is
    /// cleared, drawn and shown, so a small group costs its own area.
    /// </summary>
    public bool Begin(int x, int y, int width, int height, object? key, ulong content)
    {
        if (!LayerRect(x, y, width, height, out var rect)) return false;
        if (_g.Probing)
        {
            // A kept layer made afresh is a new picture; one made each frame draws what the digest sums up anyway.
            if (key != null) _g.NoteProbeMiss();
            _g.Digest.Add(7);
            _g.Digest.Add(rect.x, rect.y);
            _g.Digest.Add(rect.w, rect.h);
            _levelOrigins[Depth] = (0, 0);
            _layerRects[Depth] = rect;
            _levelKept[Depth] = null;
            Depth++;
            return true;
        }
        _g.FlushClear();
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
            kept.Generation = _g.AtlasGeneration;
            kept.Rect = rect;
            kept.LastFrame = _g.Frame;
            kept.MadeFrame = _g.Frame;
            kept.Pictures.Clear();
            _levelKept[Depth] = kept;
            target = kept.Target;
            origin = (rect.x, rect.y);
        }
        else
        {
            int w = _g.Viewport.Width, h = _g.Viewport.Height;
            if (_shared.Count <= Depth)
            {
                _shared.Add(default);
                _sharedLastFrame.Add(0);
            }
            _sharedLastFrame[Depth] = _g.Frame;
            target = _shared[Depth];
            if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
            {
                if (target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(target);
                _shared[Depth] = target = MakeTarget(w, h);
                if (target.Id == 0) return false;
            }
            origin = (0, 0);
            _levelKept[Depth] = null;
        }
        _g.Digest.Add(7);
        _g.Digest.Add(rect.x, rect.y);
        _g.Digest.Add(rect.w, rect.h);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(target);
        _levelTargets[Depth] = target;
        _levelOrigins[Depth] = origin;
        _layerRects[Depth] = rect;
        Depth++;
        Rlgl.DisableBackfaceCulling();
        // The clear keeps to the scissor: only the layer's rectangle is emptied.
        Raylib_cs.Raylib.BeginScissorMode(rect.x - origin.x, rect.y - origin.y, rect.w, rect.h);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        DrawCalls.Flushed();
        _g.Batch.Ox = -origin.x;
        _g.Batch.Oy = -origin.y;
        _g.ApplyScissor();
        return true;
    }

    public void End(float alpha)
    {
        if (Depth == 0) return;
        _g.Digest.Add(8);
        _g.Digest.Add(alpha);
        if (_g.Probing)
        {
            Depth--;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        DrawCalls.Flushed();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndTextureMode();
        Depth--;
        var target = _levelTargets[Depth];
        var origin = _levelOrigins[Depth];
        var rect = _layerRects[Depth];
        // Back to the layer below, or to the screen.
        if (Depth > 0)
        {
            Raylib_cs.Raylib.BeginTextureMode(_levelTargets[Depth - 1]);
            _g.Batch.Ox = -_levelOrigins[Depth - 1].x;
            _g.Batch.Oy = -_levelOrigins[Depth - 1].y;
        }
        else
        {
            _g.Batch.Ox = _g.Viewport.X;
            _g.Batch.Oy = _g.Viewport.Y;
        }
        Rlgl.DisableBackfaceCulling();
        _g.ApplyScissor();
        if (alpha > 0f) Composite(target, origin, rect, alpha);
    }

    /// <summary>
    /// Shows a layer's rectangle over what lies below, texel for pixel, upside down (render textures keep OpenGL's
    /// bottom-up rows); premultiplied, so the whole picture takes the alpha as one.
    /// </summary>
    private void Composite(RenderTexture2D target, (int x, int y) origin, (int x, int y, int w, int h) rect, float alpha)
    {
        float tw = target.Texture.Width, th = target.Texture.Height;
        float sx = rect.x - origin.x, sy = rect.y - origin.y;
        float u0 = sx / tw, u1 = (sx + rect.w) / tw, v0 = 1f - sy / th, v1 = 1f - (sy + rect.h) / th;
        _g.Batch.TexturedRect(target.Texture.Id, rect.x, rect.y, rect.w, rect.h, u0, v0, u1, v1, Color.White.WithAlpha(Math.Clamp(alpha, 0f, 1f)));
    }

    /// <summary>Layers no longer drawn into (shared ones, and kept layers of groups no longer drawn as layers) give their textures back after a while.</summary>
    public void DropUnused()
    {
        // A shared layer of the viewport's size not drawn into for a while goes too; the next group to fade makes it again.
        for (int i = 0; i < _shared.Count; i++)
        {
            if (_shared[i].Id == 0 || _g.Frame - _sharedLastFrame[i] <= RaylibGraphics.PictureKeepFrames) continue;
            Raylib_cs.Raylib.UnloadRenderTexture(_shared[i]);
            _shared[i] = default;
        }
        if (_kept.Count == 0) return;
        foreach (var (key, kept) in _kept)
            if (_g.Frame - kept.LastFrame > RaylibGraphics.PictureKeepFrames) _keptGone.Add(key);
        foreach (var key in _keptGone)
        {
            if (_kept.Remove(key, out var kept)) kept.Unload();
        }
        _keptGone.Clear();
    }

    public void Dispose()
    {
        foreach (var l in _shared) if (l.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(l);
        _shared.Clear();
        foreach (var kept in _kept.Values) kept.Unload();
        _kept.Clear();
    }
}
