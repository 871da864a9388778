using System.Numerics;
using Tollmere.Platform.Content;
using Tollmere.Platform.Drawing;
using Tollmere.Platform.Rendering;
using VectorDrawing = Tollmere.Platform.Drawing.Drawing;

namespace Tollmere.Platform.UI;

/// <summary>
/// A picture or a plain panel over the node's rectangle. It shows, in this order of preference, a vector
/// <see cref="Drawing"/>, a texture (by <see cref="TexturePath"/> or set from code), or a colour shape: a rectangle,
/// rounded when <see cref="CornerRadius"/> is set, with an optional outline and a top-to-bottom gradient.
/// A filled image shows only the part <see cref="FillAmount"/> selects.
/// </summary>
public sealed class Image : Graphic
{
    public VectorDrawing? Drawing;
    /// <summary>Resource path of a PNG texture, used when no drawing is set.</summary>
    public string TexturePath = "";
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;
    public float FillAmount = 1f;
    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect;
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>When set, the colour shape runs from <see cref="Graphic.Color"/> at the top to this colour at the bottom.</summary>
    public bool Gradient;
    public Color GradientColor = Color.White;

    private Texture? _texture;
    private string? _loadedPath;

    /// <summary>The texture shown when no drawing is set: one set from code, or the one at <see cref="TexturePath"/>.</summary>
    public Texture? Texture
    {
        get
        {
            if (_loadedPath != TexturePath && TexturePath.Length > 0)
            {
                _loadedPath = TexturePath;
                try
                {
                    _texture = Resources.Load<Texture>(TexturePath);
                    if (_texture == null) Log.Warn($"Image {Node.Path}: no texture at '{TexturePath}'");
                }
                catch (ContentException e)
                {
                    _texture = null;
                    Log.Error($"Image {Node.Path}: {e.Message}");
                }
            }
            return _texture;
        }
        set
        {
            _texture = value;
            _loadedPath = TexturePath;
        }
    }

    /// <summary>The width and height the picture would like, in pixels (drawing units count as pixels).</summary>
    public Vector2 NativeSize
    {
        get
        {
            if (Drawing != null) return new Vector2(Drawing.Bounds.Width, Drawing.Bounds.Height);
            if (Texture is { } t) return new Vector2(t.Width, t.Height);
            return Vector2.Zero;
        }
    }

    /// <summary>Sizes the rectangle to the picture's own size.</summary>
    public void SetNativeSize()
    {
        var size = NativeSize;
        if (size != Vector2.Zero && RectTransform is { } rt) rt.SizeDelta = size;
    }

    public override void Draw(in UiDrawContext ctx)
    {
        bool filled = Type == ImageType.Filled && FillAmount < 1f;
        if (filled && FillAmount <= 0f) return;
        var rect = ctx.Rect;
        if (PreserveAspect) rect = FitAspect(rect, NativeSize);
        var g = ctx.Graphics;
        if (filled) g = ClipGraphics.Instance.Begin(g, FillMethod, FillOrigin, FillClockwise, FillAmount, rect, ctx.LocalToScreen);

        if (Drawing != null)
        {
            if (Drawing.Bounds.IsEmpty) return;
            var m = DrawingToScreen(Drawing, rect, ctx.LocalToScreen);
            var tint = DrawColor(ctx, Color);
            // A drawing baked ahead with its window (see ImagePreparation) is drawn from the atlas: making its picture
            // now would stall the frame. Others keep their pixel-exact picture.
            if (!filled && !(_bakedAhead && g.Bakes?.Contains(Drawing, m) == true) && TryDrawCached(g, Drawing, m, tint)) return;
            Drawing.Draw(g, m, tint);
            return;
        }
        if (Texture is { } tex)
        {
            UiDraw.Begin();
            UiDraw.TexturedRect(rect, ctx.LocalToScreen, DrawColor(ctx, Color));
            UiDraw.FlushTextured(g, tex);
            return;
        }
        var top = DrawColor(ctx, Color);
        var bottom = Gradient ? DrawColor(ctx, GradientColor) : top;
        UiDraw.Begin();
        if (CornerRadius > 0 || OutlineWidth > 0)
            UiDraw.RoundedRect(rect, CornerRadius, ctx.LocalToScreen, ctx.UniformScale, top, bottom, OutlineWidth, DrawColor(ctx, OutlineColor));
        else if (top.A > 0 || bottom.A > 0)
            UiDraw.Rect(rect, ctx.LocalToScreen, top, bottom);
        UiDraw.Flush(g);
    }

    private static Matrix3x2 DrawingToScreen(VectorDrawing drawing, UiRect rect, Matrix3x2 localToScreen)
    {
        var b = drawing.Bounds;
        return Matrix3x2.CreateTranslation(-b.X, -b.Y)
               * Matrix3x2.CreateScale(rect.Width / b.Width, rect.Height / b.Height)
               * Matrix3x2.CreateTranslation(rect.X, rect.Y)
               * localToScreen;
    }

    /// <summary>
    /// Asks for the drawing to be baked at the size it will be drawn at in <paramref name="rect"/> (see
    /// <see cref="ImagePreparation"/>). Large pictures too: they are shown through the picture cache only while opaque,
    /// and from the atlas while their window fades in or out.
    /// </summary>
    internal bool PrepareBake(Drawing.DrawingBakeCache bakes, UiRect rect, Matrix3x2 localToScreen)
    {
        if (Drawing is not { } drawing || drawing.Bounds.IsEmpty) return false;
        if (PreserveAspect) rect = FitAspect(rect, NativeSize);
        return _bakedAhead = bakes.Prepare(drawing, DrawingToScreen(drawing, rect, localToScreen));
    }

    private bool _bakedAhead;

    /// <summary>
    /// True for a flat fill that hides what lies under it: no picture, no texture, fully opaque colours and drawn whole.
    /// <paramref name="inset"/> is how far in from the rectangle's edges, in its own pixels, that holds everywhere
    /// (rounded corners and the outline's soft rim stay outside).
    /// </summary>
    internal bool IsOpaqueFill(out float inset)
    {
        inset = CornerRadius + OutlineWidth + 2f;
        if (Drawing != null || Texture != null || Type == ImageType.Filled && FillAmount < 1f) return false;
        if (Color.A < 0.999f || TransitionTint.A < 0.999f || Gradient && GradientColor.A < 0.999f) return false;
        return OutlineWidth <= 0f || OutlineColor.A >= 0.999f;
    }

    /// <summary>A drawing's shapes lie over each other; a flat, rounded, outlined or textured rectangle does not.</summary>
    internal override UiRect DrawnExtent(UiRect rect, out bool coversOnce)
    {
        coversOnce = Drawing == null;
        return rect;
    }

    /// <summary>Drawings at least this many pixels wide and high on screen are kept as a texture while they stay still.</summary>
    public const int CacheMinPixels = 256;

    private Action<IGraphics, Matrix3x2>? _drawUntinted;

    /// <summary>
    /// Shows a large, unrotated, opaque-tinted drawing through the backend's picture cache (backgrounds are tens of
    /// thousands of triangles). The cached area is the visible part of the drawing plus room for its soft edges.
    /// </summary>
    private bool TryDrawCached(IGraphics g, VectorDrawing drawing, Matrix3x2 m, Color tint)
    {
        if (tint.A < 1f || m.M12 != 0f || m.M21 != 0f) return false;
        var r = drawing.Bounds.Transformed(m);
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Right) || !float.IsFinite(r.Top)) return false;
        const int edge = 2;
        int x0 = Math.Max(0, (int)MathF.Floor(r.X) - edge), y0 = Math.Max(0, (int)MathF.Floor(r.Y) - edge);
        int x1 = Math.Min(g.Width, (int)MathF.Ceiling(r.Right) + edge), y1 = Math.Min(g.Height, (int)MathF.Ceiling(r.Top) + edge);
        int w = x1 - x0, h = y1 - y0;
        if (w < CacheMinPixels || h < CacheMinPixels) return false;
        _drawUntinted ??= (target, placement) => Drawing?.Draw(target, placement, Color.White);
        return g.TryDrawCached(this, drawing, m * Matrix3x2.CreateTranslation(-x0, -y0), x0, y0, w, h, tint, _drawUntinted);
    }

    internal static UiRect FitAspect(UiRect rect, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = native.X / native.Y;
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
