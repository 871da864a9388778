using System.Numerics;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Something drawn on a canvas over its node's rectangle. Graphics draw in hierarchy order (later siblings on top),
/// and those with <see cref="RaycastTarget"/> take the pointer: the top-most one under it receives the events,
/// which then go to the handlers on its node or the nearest node above it.
/// </summary>
public abstract class Graphic : Component, ITintable
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>The tint of a widget's state (normal, highlighted, pressed, disabled), multiplied into the colour.</summary>
    public Color TransitionTint { get; set; } = Color.White;

    public Color Tint { get => Color; set => Color = value; }

    public RectTransform? RectTransform => Node.GetComponent<RectTransform>();

    /// <summary>The colour to draw with: own colour, state tint and canvas-group alpha.</summary>
    protected Color DrawColor(in UiDrawContext ctx, Color baseColor)
    {
        var c = baseColor * TransitionTint;
        return c.WithAlpha(c.A * ctx.Alpha);
    }

    /// <summary>Draws the graphic. Called by the canvas pass for active, enabled graphics only.</summary>
    public abstract void Draw(in UiDrawContext ctx);

    /// <summary>
    /// Where the graphic draws, in local pixels (its rectangle unless it reaches beyond it), and whether it covers each
    /// pixel there at most once: then it looks the same faded part by part as faded as one picture.
    /// </summary>
    internal virtual UiRect DrawnExtent(UiRect rect, out bool coversOnce)
    {
        coversOnce = false;
        return rect;
    }

    /// <summary>True when a point in local pixels hits the graphic; the whole rectangle by default.</summary>
    public virtual bool HitTest(Vector2 local, UiRect rect) => rect.Contains(local);

    public override void OnEnable() => UiSystem.EnsureInstalled();

    private bool _drawFailed;

    /// <summary>A graphic that fails to draw says so once, not every frame.</summary>
    internal void ReportDrawFailure(Exception e)
    {
        if (_drawFailed) return;
        _drawFailed = true;
        Log.Exception(e, $"Drawing {this}");
    }
}
