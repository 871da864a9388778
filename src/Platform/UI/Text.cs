using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// A text in the UI font (Korean included) over the node's rectangle: size in pixels, one of nine alignments,
/// wrapping at the rectangle's width, "\n" line breaks, line spacing, and rich-text mark-up (see
/// <see cref="UI.RichText"/>). The layout is kept between frames and rebuilt only when the text, size or width
/// changes. Rotation of the node does not turn the letters; position and scale do apply.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Height of a line as a multiple of the font size, before <see cref="LineSpacing"/>.</summary>
    public const float LineHeightFactor = 1.25f;

    public string Value = "";
    public float FontSize = 32f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Wrap at the rectangle's width; off, lines run on as long as they are.</summary>
    public bool Wrap = true;
    public float LineSpacing = 1f;
    public bool RichText = true;
    /// <summary>The whole text in bold (drawn twice, a pixel apart); &lt;b&gt; marks parts.</summary>
    public bool Bold;
    /// <summary>A drop shadow behind the letters when its alpha is above 0.</summary>
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(2f, -2f);

    private readonly TextLayout _layout = new();
    private TextLayout? _measure;

    // The caret of an input field drawing into this text.
    internal int CaretIndex = -1;
    internal bool CaretVisible;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
        RaycastTarget = false;
    }

    public void SetText(string value) => Value = value ?? "";

    /// <summary>The layout of the last draw or measurement.</summary>
    public TextLayout Layout => _layout;

    public float LineHeight => FontSize * LineHeightFactor * LineSpacing;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            _measure ??= new TextLayout();
            _measure.Update(Value ?? "", RichText, FontSize, 0, Engine.Graphics);
            return _measure.MaxLineWidth;
        }
    }

    /// <summary>Height of all lines wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            if (string.IsNullOrEmpty(Value)) return 0;
            float width = Wrap && UiSpace.TryGet(Node, out var s) ? s.Rect.Width : 0;
            _layout.Update(Value, RichText, FontSize, width, Engine.Graphics);
            return _layout.LineCount * LineHeight;
        }
    }

    /// <summary>Lays the text out for a rectangle width (also done by drawing).</summary>
    public TextLayout LayoutFor(float width)
    {
        _layout.Update(Value ?? "", RichText, FontSize, Wrap ? width : 0, Engine.Graphics);
        return _layout;
    }

    public override void Draw(in UiDrawContext ctx)
    {
        var rect = ctx.Rect;
        var layout = LayoutFor(rect.Width);
        var g = ctx.Graphics;
        float lineH = LineHeight;
        float total = layout.LineCount * lineH;
        float top = TopOfLines(rect, total);
        float scale = ctx.UniformScale;
        float screenSize = FontSize * scale;
        var baseColor = DrawColor(ctx, Color);
        bool shadow = ShadowColor.A > 0;
        var shadowColor = DrawColor(ctx, ShadowColor);
        float boldOffset = MathF.Max(1f, screenSize / 28f);
        float glyphInset = (lineH - FontSize) * 0.5f;

        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            float x = LineStart(rect, layout.LineWidth(run.Line)) + run.X;
            float y = top - run.Line * lineH - glyphInset;
            var color = run.Color is { } rc ? DrawColor(ctx, rc) : baseColor;
            bool bold = Bold || run.Bold;
            if (shadow) DrawRun(g, run.Text, ctx.ToScreen(new Vector2(x + ShadowOffset.X, y + ShadowOffset.Y)), screenSize, shadowColor.WithAlpha(shadowColor.A * color.A), bold, boldOffset);
            DrawRun(g, run.Text, ctx.ToScreen(new Vector2(x, y)), screenSize, color, bold, boldOffset);
        }

        if (CaretVisible && CaretIndex >= 0)
        {
            var (line, cx) = layout.CaretPosition(CaretIndex);
            float lineWidth = line < layout.LineCount ? layout.LineWidth(line) : 0;
            float x = LineStart(rect, lineWidth) + cx;
            float y = top - line * lineH - glyphInset;
            UiDraw.Begin();
            UiDraw.Rect(new UiRect(x, y - FontSize, MathF.Max(2f, FontSize * 0.09f), FontSize), ctx.LocalToScreen, baseColor, baseColor);
            UiDraw.Flush(g);
        }
    }

    private float TopOfLines(UiRect rect, float total) => VerticalAnchor() switch
    {
        0 => rect.YMax,
        1 => rect.Center.Y + total * 0.5f,
        _ => rect.YMin + total,
    };

    /// <summary>The lines as laid out, which may run past the rectangle, with room for glyphs, shadow and bold strokes.
    /// Shadows, bold strokes and the caret draw over letters.</summary>
    internal override UiRect DrawnExtent(UiRect rect, out bool coversOnce)
    {
        var layout = LayoutFor(rect.Width);
        coversOnce = ShadowColor.A <= 0 && !Bold && !(CaretVisible && CaretIndex >= 0);
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count && coversOnce; i++)
            if (runs[i].Bold) coversOnce = false;
        float total = layout.LineCount * LineHeight;
        float top = TopOfLines(rect, total);
        float x0 = rect.XMin, x1 = rect.XMax, y0 = MathF.Min(rect.YMin, top - total), y1 = MathF.Max(rect.YMax, top);
        for (int line = 0; line < layout.LineCount; line++)
        {
            float w = layout.LineWidth(line), s = LineStart(rect, w);
            x0 = MathF.Min(x0, s);
            x1 = MathF.Max(x1, s + w);
        }
        float pad = FontSize * 0.3f + MathF.Max(MathF.Abs(ShadowOffset.X), MathF.Abs(ShadowOffset.Y)) + 1f;
        return new UiRect(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
    }

    private static void DrawRun(IGraphics g, string text, Vector2 screen, float size, Color color, bool bold, float boldOffset)
    {
        // Whole pixels keep the letters sharp.
        var p = new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y));
        g.DrawText(text, p, size, color);
        if (bold) g.DrawText(text, p + new Vector2(MathF.Round(boldOffset), 0), size, color);
    }

    private float LineStart(UiRect rect, float lineWidth) => HorizontalAnchor() switch
    {
        0 => rect.XMin,
        1 => rect.Center.X - lineWidth * 0.5f,
        _ => rect.XMax - lineWidth,
    };

    private int HorizontalAnchor() => (int)Alignment % 3;
    private int VerticalAnchor() => (int)Alignment / 3;
}
