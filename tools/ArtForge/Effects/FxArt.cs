/*
 * Draws the particle art that Effects saves and refers to, each piece as an Art made in code. The
 * drawings are laid out around the origin and reach roughly 50 units out, so that the size given
 * to a burst reads as world units. Shapes paint in the order they are added, which is why outlined
 * bases come first and highlights last.
 */
using static ArtForge.Humans.Palette;

namespace ArtForge.Effects;

/// <summary>Particle drawings for the effects: 100 drawing units across is one world unit at size 1.</summary>
public static class FxArt
{
    /// <summary>A cartoon cloud puff: round lobes with a soft lower shade and a shine, cheap enough to throw by the dozen.</summary>
    public static Art Puff()
    {
        var a = new Art();
        var lobes = new[] { (-22f, -8f, 24f), (20f, -10f, 24f), (0f, 12f, 30f), (-4f, -14f, 26f) };
        foreach (var (x, y, r) in lobes) a.Add(Sh.Circle(x, y, r).Fill("#e6e1f2").Line("#c8c0dc", 3));
        // A second loop, so that the outlines of later lobes can't paint over the white of earlier
        // ones. Each white circle is smaller and moved up and left: for r = 24 its radius is 19.2
        // and its shift (-2.88, 3.36), which leaves shade at the lower right.
        foreach (var (x, y, r) in lobes) a.Add(Sh.Circle(x - r * 0.12f, y + r * 0.14f, r * 0.8f).Fill("#ffffff").NoFeather());
        a.Add(Sh.Ellipse(-8, 20, 12, 7).Fill(((Col)"#ffffff").Alpha(0.8f)).NoFeather());
        return a;
    }

    public static Art Sparkle() => new Art().Add(
        Sh.Path(new P().M(0, 50).Q(6, 6, 50, 0).Q(6, -6, 0, -50).Q(-6, -6, -50, 0).Q(-6, 6, 0, 50).Z()).Fill("#ffe070"),
        Sh.Path(new P().M(0, 30).Q(4, 4, 30, 0).Q(4, -4, 0, -30).Q(-4, -4, -30, 0).Q(-4, 4, 0, 30).Z()).Fill("#ffffff").NoFeather());

    public static Art Ring() => new Art().Add(Sh.Circle(0, 0, 46).Line("#ffffff", 8));

    public static Art Rays()
    {
        var a = new Art();
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart. For i = 1 the tip is at 30 and the base corners at 21
            // and 39, so a ray is 18 degrees wide at its base, with a gap of 12 to the next.
            var tip = P.OnEllipse(0, 0, 50, 50, i * 30);
            var l = P.OnEllipse(0, 0, 12, 12, i * 30 - 9);
            var r = P.OnEllipse(0, 0, 12, 12, i * 30 + 9);
            a.Add(Sh.Poly(l.X, l.Y, tip.X, tip.Y, r.X, r.Y).Fill(Grad.Radial(0, 0, 50, (0, ((Col)"#fff6c0").Alpha(0.9f)), (1, ((Col)"#ffd040").Alpha(0)))).NoFeather());
        }
        return a;
    }

    /// <summary>
    /// Here inner is a share of r, not a radius: Star's 46 and 0.48 put the inner corners at 22.08.
    /// </summary>
    private static Sh StarShape(float r, float inner, Col fill, Col line, float width)
    {
        var pts = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Starts at 90 degrees so that a tip points straight up; even steps are tips and odd
            // ones inner corners.
            var ang = (90 + i * 36) * MathF.PI / 180;
            var rr = i % 2 == 0 ? r : r * inner;
            pts.Add(new(rr * MathF.Cos(ang), rr * MathF.Sin(ang)));
        }
        return Sh.Poly(pts).Fill(Grad.Radial(-r * 0.2f, r * 0.3f, r * 1.1f, (0, fill.Light(0.5f)), (1, fill))).Line(line, width);
    }

    public static Art Star() => new Art().Add(StarShape(46, 0.48f, "#ffc83a", "#c8781a", 5), Sh.Ellipse(-10, 14, 8, 5).Fill(((Col)"#ffffff").Alpha(0.7f)).NoFeather().Rotate(30, -10, 14));

    public static Art BigStar() => new Art().Add(
        StarShape(48, 0.5f, "#ffd23f", "#d07a10", 3.2f),
        Sh.Circle(-9, 4, 3.6f).Fill(EyeInk), Sh.Circle(7, 4, 3.4f).Fill(EyeInk),
        Sh.Circle(-8, 5.5f, 1.2f).Fill("#ffffff"), Sh.Circle(8, 5.5f, 1.1f).Fill("#ffffff"),
        Sh.StrokePath("#8c3a3a", 2.6f, new P().M(-8, -5).Q(-1, -12, 6, -5)),
        Sh.Ellipse(-16, -3, 4, 2.4f).Fill(Blush.Alpha(0.6f)).NoFeather(), Sh.Ellipse(14, -3, 4, 2.4f).Fill(Blush.Alpha(0.6f)).NoFeather(),
        Sh.Ellipse(-12, 22, 7, 4).Fill(((Col)"#ffffff").Alpha(0.6f)).NoFeather().Rotate(35, -12, 22));

    public static Art Confetti() => new Art().Add(Sh.RectC(0, 0, 100, 56, 14).Fill("#ffffff").Line("#00000022", 3));

    /// <summary>The fail mark: a thick red cross with a white rim, readable without its colour.</summary>
    public static Art Cross()
    {
        var a = new Art();
        foreach (var ang in new[] { 45f, -45f })
        {
            // Both white bars are laid down before either red one, or the second white bar would
            // cut across the first red. Sizes of 104 by 30 against 94 by 20 leave a rim of 5 on
            // each side.
            a.Add(Sh.RectC(0, 0, 104, 30, 15).Fill("#ffffff").Line("#a01c28", 3).Rotate(ang));
        }
        foreach (var ang in new[] { 45f, -45f })
            a.Add(Sh.RectC(0, 0, 94, 20, 10).Fill(Grad.Vertical(-10, 10, "#d8202e", "#ff5a5a")).Rotate(ang));
        a.Add(Sh.Ellipse(-18, 20, 10, 4).Fill(((Col)"#ffffff").Alpha(0.5f)).NoFeather().Rotate(45, -18, 20));
        return a;
    }

    /// <summary>
    /// Clear at the tail (-50) and opaque white at the head (50), lying along x to suit the Align
    /// flag that the Streaks burst sets.
    /// </summary>
    public static Art Streak() => new Art().Add(
        Sh.Path(new P().M(-50, 0).Q(0, 9, 50, 0).Q(0, -9, -50, 0).Z()).Fill(Grad.Linear(-50, 0, 50, 0, (0, ((Col)"#ffffff").Alpha(0)), (1, "#ffffff"))).NoFeather());
}
