/*
 * Draws the ground on either side of the road and small things that grow or lie on it. Verge and
 * Grass each close a polygon across the 1920 width with one wavy edge, then scatter tufts through
 * Tuft. They take the road's edges from Road.Top and Road.Bottom, so changing those moves the
 * ground as well. Flower and Rock are single props that a caller places.
 */
namespace SkinForge.Scenery;

/// <summary>The grass in front of the road and the narrow verge between the road and the wall.</summary>
public static class Foreground
{
    public static IEnumerable<Sh> Verge(Rand r, Palette p, float baseY = 340)
    {
        // The lower side reaches 8 below Road.Top, so that verge and road overlap instead of
        // leaving a gap. The upper side varies between baseY and baseY + 12.
        var pts = new List<System.Numerics.Vector2> { V(0, Road.Top - 8) };
        for (int i = 0; i <= 48; i++) pts.Add(V(1920f * i / 48, baseY + 6 + MathF.Sin(i * 1.7f) * 4 + r.Range(-2, 2)));
        pts.Add(V(1920, Road.Top - 8));
        yield return Sh.Poly(pts).Fill(p.Verge).NoFeather();
        for (int i = 0; i < 70; i++)
        {
            float x = r.Range(10, 1910), y = r.Range(Road.Top + 2, baseY + 4);
            foreach (var t in Tuft(x, y, r.Range(10, 16), p.Tuft)) yield return t;
        }
    }

    public static IEnumerable<Sh> Grass(Rand r, Palette p)
    {
        var pts = new List<System.Numerics.Vector2> { V(0, 0) };
        for (int i = 0; i <= 32; i++) pts.Add(V(1920f * i / 32, Road.Bottom + 2 + MathF.Sin(i * 1.3f) * 4));
        pts.Add(V(1920, 0));
        yield return Sh.Poly(pts).Fill(Grad.Vertical(Road.Bottom, 0, p.GrassTop, p.GrassBase)).NoFeather();
        // A few tufts along the road's lower edge; the middle under the buttons stays plain.
        for (int i = 0; i < 40; i++)
        {
            float x = r.Range(10, 1910), y = r.Range(Road.Bottom - 30, Road.Bottom - 4);
            foreach (var t in Tuft(x, y, r.Range(12, 20), p.Tuft)) yield return t;
        }
    }

    /// <summary>A tuft of three blades as one shape (strokes with round ends would cost ten times the triangles).</summary>
    public static IEnumerable<Sh> Tuft(float x, float y, float h, Col c)
    {
        float w = 2.2f;
        // Eleven points run from the left foot over three tips to the right foot. For h = 10 the
        // tips lie 7, 10 and 6.6 above y, while the foot stays 4.4 wide whatever h is.
        yield return Sh.Poly(
            x - w, y, x - h * 0.2f, y + h * 0.35f, x - h * 0.45f, y + h * 0.7f, x - h * 0.12f, y + h * 0.38f,
            x - w * 0.3f, y + h * 0.3f, x + h * 0.04f, y + h, x + w * 0.6f, y + h * 0.3f,
            x + h * 0.14f, y + h * 0.38f, x + h * 0.48f, y + h * 0.66f, x + h * 0.22f, y + h * 0.32f, x + w, y).Fill(c);
    }

    /// <summary>A round flower of five petals.</summary>
    public static IEnumerable<Sh> Flower(float x, float y, float s, Col petal, Col heart)
    {
        // x and y mark the heart, not the foot: the stem ends 2.2 s below, so a flower with s = 10
        // must be placed 22 above its ground.
        yield return Sh.Stroke("#4E8F43", MathF.Max(2.5f, s * 0.18f), x, y - s * 2.2f, x, y);
        for (int i = 0; i < 5; i++)
        {
            float a = (90 + i * 72) * MathF.PI / 180f;
            yield return Sh.Circle(x + MathF.Cos(a) * s * 0.62f, y + MathF.Sin(a) * s * 0.62f, s * 0.52f).Fill(petal).Line(petal.Dark(0.3f), 1.5f);
        }
        yield return Sh.Circle(x, y, s * 0.38f).Fill(heart);
    }

    public static IEnumerable<Sh> Rock(float x, float y, float w, Palette p)
    {
        yield return Sh.Path(new PathBuilder().M(x - w / 2, y).Q(x - w * 0.5f, y + w * 0.5f, x - w * 0.05f, y + w * 0.55f).Q(x + w * 0.45f, y + w * 0.55f, x + w / 2, y).Z())
            .Fill(Grad.Vertical(y + w * 0.5f, y, p.Stone3, p.Stone2)).Line(p.Stone2.Dark(0.4f), 2.5f);
        yield return Sh.Ellipse(x - w * 0.12f, y + w * 0.32f, w * 0.15f, w * 0.06f).Fill(p.Stone3.Light(0.3f));
    }
}
