using System.Numerics;
using Raylib_cs;
using Tollmere.Platform.Rendering;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Still pictures kept as render textures. A picture that stays the same for two frames running is drawn once into a
/// texture and shown from it afterwards; the first frame of a new look is drawn directly (a picture that keeps moving
/// never pays for a texture). The texture is filled with premultiplied colour and correct coverage, so it composes like
/// the triangles would; where the window is multisampled, so is the picture.
/// </summary>
internal sealed unsafe class PictureCache : IDisposable
{
    private readonly RaylibGraphics _g;
    private readonly Dictionary<object, CachedPicture> _pictures = new(ReferenceEqualityComparer.Instance);
    private int _screenSamples = -1;
    private bool _warnedNoMultisample;

    public PictureCache(RaylibGraphics graphics) => _g = graphics;

    public int Count => _pictures.Count;

    /// <summary>Bytes the pictures' textures take on the GPU (multisampled buffers not counted).</summary>
    public long Bytes => _pictures.Values.Sum(p => p.Target.Id != 0 ? 4L * p.Target.Texture.Width * p.Target.Texture.Height : 0);

    public bool TryDraw(object key, object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint,
        Action<IGraphics, Matrix3x2> draw)
    {
        if (_g.DrawingPicture != null || tint.A < 1f || width <= 0 || height <= 0 || width > 8192 || height > 8192) return false;
        bool known = _pictures.TryGetValue(key, out var p);
        bool same = known && ReferenceEquals(p!.Content, content) && p.Placement == placement && p.Width == width && p.Height == height;
        if (_g.Probing)
        {
            // A picture not shown from its texture yet will look different once it is: nothing more to sum up.
            if (!same || !p!.Ready || p.Failed) { _g.NoteProbeMiss(); return true; }
            AddToDigest(content, placement, x, y, width, height, tint);
            return true;
        }
        if (_g.Layers.Depth > 0)
        {
            // Inside a layer a picture made before is shown; one not made yet is drawn directly, as making its texture
            // would leave the layer's target.
            if (!same || !p!.Ready || p.Failed) return false;
            p.LastDrawnFrame = _g.Frame;
            _g.Layers.NotePicture(p);
        }
        else
        {
            if (!known) _pictures.Add(key, p = new CachedPicture());
            p!.LastDrawnFrame = _g.Frame;
            if (!same)
            {
                p.Content = content;
                p.Placement = placement;
                p.Width = width;
                p.Height = height;
                p.Ready = false;
                p.Failed = false;
                p.SinceFrame = _g.Frame;
                return false;
            }
            if (p.Failed) return false;
            if (!p.Ready)
            {
                if (p.SinceFrame == _g.Frame) return false;
                if (!Render(p, draw)) return false;
            }
        }

        AddToDigest(content, placement, x, y, width, height, tint);
        // A picture that hides the whole viewport makes the clear waiting for it needless, and needs no blending.
        var viewport = _g.Viewport;
        bool hidesAll = _g.ClearWaits && x <= 0 && y <= 0 && x + width >= viewport.Width && y + height >= viewport.Height && tint.A >= 1f
                        && (p.Opaque ??= IsOpaque(p.Target.Texture));
        if (hidesAll) _g.CancelClear();
        else _g.FlushClear();
        if (hidesAll)
        {
            Rlgl.DrawRenderBatchActive();
            DrawCalls.Flushed();
            Rlgl.DisableColorBlend();
        }
        // Shown texel for pixel with point sampling, upside down: render textures keep OpenGL's bottom-up rows.
        _g.Batch.TexturedRect(p.Target.Texture.Id, x, y, width, height, 0, 1, 1, 0, tint);
        if (hidesAll)
        {
            Rlgl.DrawRenderBatchActive();
            DrawCalls.Flushed();
            Rlgl.EnableColorBlend();
        }
        return true;
    }

    private void AddToDigest(object content, Matrix3x2 placement, int x, int y, int width, int height, Color tint)
    {
        _g.Digest.Add(9);
        _g.Digest.AddIdentity(content);
        _g.Digest.Add(placement);
        _g.Digest.Add(x, y);
        _g.Digest.Add(width, height);
        _g.Digest.Add(tint);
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

    private bool Render(CachedPicture p, Action<IGraphics, Matrix3x2> draw)
    {
        _g.FlushClear();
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
        var batch = _g.Batch;
        float ox = batch.Ox, oy = batch.Oy;
        int vertices = batch.Vertices;
        batch.Ox = batch.Oy = 0;
        _g.DrawingPicture = p;
        try
        {
            draw(_g, p.Placement);
        }
        finally
        {
            _g.DrawingPicture = null;
            batch.Ox = ox;
            batch.Oy = oy;
            batch.Vertices = vertices;
            Rlgl.DrawRenderBatchActive();
            DrawCalls.Flushed();
            if (p.SampledFramebuffer != 0) GlMultisample.Resolve(p.SampledFramebuffer, p.Target.Id, p.Width, p.Height);
            Raylib_cs.Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            _g.ApplyScissor();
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
        if (_screenSamples < 0) _screenSamples = _g.Multisampled ? GlMultisample.BoundSamples() : 0;
        if (_g.Multisampled && !GlMultisample.Available)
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

    /// <summary>A picture no longer drawn for <see cref="RaylibGraphics.PictureKeepFrames"/> frames gives its texture back.</summary>
    public void DropUnused()
    {
        foreach (var (key, p) in _pictures)
        {
            if (_g.Frame - p.LastDrawnFrame < RaylibGraphics.PictureKeepFrames) continue;
            p.Unload();
            _pictures.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pictures.Values) p.Unload();
        _pictures.Clear();
    }
}
