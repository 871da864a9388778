using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// The keyboard's focus made visible: a thick blue ring with a white edge around the widget that Tab moved to, drawn
/// over every overlay canvas. A widget selected by the pointer gets none (the pupil sees what they clicked), and the
/// ring goes when its widget can no longer be reached.
/// </summary>
public static class FocusRing
{
    /// <summary>Drawn right after the overlay canvases.</summary>
    public const int Pass = UiSystem.OverlayPass + 10;

    /// <summary>Reference pixels between the widget's edge and the ring, and the ring's widths.</summary>
    public const float Gap = 8f, Width = 9f, Edge = 3f;

    public static readonly Color RingColour = Color.Hex("#1463D9FF");
    public static readonly Color EdgeColour = Color.Hex("#FFFFFFFF");

    internal static readonly Action<IGraphics> Draw = DrawRing;

    /// <summary>Where the ring stands now in reference pixels (y down), or null when none is shown.</summary>
    public static UiRect? Current
    {
        get
        {
            var node = EventSystem.KeyboardSelected;
            if (node == null || !Selectable.Reachable(node)) return null;
            var rect = node.GetComponent<RectTransform>();
            if (rect == null) return null;
            Span<Vector2> c = stackalloc Vector2[4];
            rect.GetReferenceCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            float out_ = Gap + Width;
            return new UiRect(x0 - out_, y0 - out_, x1 - x0 + 2 * out_, y1 - y0 + 2 * out_);
        }
    }

    private static void DrawRing(IGraphics g)
    {
        if (Current is not { } r) return;
        float k = g.Height / Canvas.ReferenceHeight;
        var m = Matrix3x2.CreateScale(k);
        UiDraw.Begin();
        UiDraw.RoundedRect(r, 36f + Gap + Width, m, k, Color.Clear, Color.Clear, Width, RingColour);
        var inner = new UiRect(r.X + Width, r.Y + Width, r.Width - 2 * Width, r.Height - 2 * Width);
        UiDraw.RoundedRect(inner, 36f + Gap, m, k, Color.Clear, Color.Clear, Edge, EdgeColour);
        UiDraw.Flush(g);
    }
}
