using static ArtForge.Humans.Palette;

namespace ArtForge.Monsters;

/// <summary>Building blocks for monster parts: limbs, claws, eyes and their closed, happy and dizzy variants.</summary>
public static class Kit
{
    public const float W = 1.6f;

    public static Sh Body(string d, Col c, float y0, float y1) => Sh.Path(d).Fill(Grad.Vertical(y0, y1, c.Shade(0.14f), c.Light(0.1f))).Line(Ink(c), W);

    /// <summary>A limb from the joint (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>), with an outline.</summary>
    public static IEnumerable<Sh> Limb(Col c, float width, float x0, float y0, float x1, float y1)
    {
        yield return Sh.Stroke(Ink(c), width + 2.6f, x0, y0, x1, y1);
        yield return Sh.Stroke(c, width, x0, y0, x1, y1);
    }

    /// <summary>A paw with three claws at (x, y).</summary>
    public static IEnumerable<Sh> Paw(Col c, Col claw, float x, float y, float r)
    {
        for (int i = -1; i <= 1; i++)
            yield return Sh.Path(new P().M(x + i * r * 0.55f - r * 0.22f, y - r * 0.6f).L(x + i * r * 0.7f - r * 0.1f, y - r * 1.35f).L(x + i * r * 0.55f + r * 0.22f, y - r * 0.6f).Z()).Fill(claw).Line(Ink(claw), 0.9f);
        yield return Sh.Circle(x, y, r).Fill(c).Line(Ink(c), W);
    }

    /// <summary>A foot on the ground (y = ground) pointing left, with toe claws.</summary>
    public static IEnumerable<Sh> Foot(Col c, Col claw, float x, float ground, float len, float h)
    {
        foreach (var i in new[] { 0f, 1f, 2f })
            yield return Sh.Path(new P().M(x - len * 0.5f + i * 3.2f, ground + 2.5f).L(x - len * 0.5f - 3.5f + i * 3.2f, ground + 0.3f).L(x - len * 0.5f + 1.5f + i * 3.2f, ground + 0.5f).Z()).Fill(claw).Line(Ink(claw), 0.8f);
        yield return Sh.Path(new P().M(x + len * 0.35f, ground + h).Q(x + len * 0.5f, ground, x + len * 0.2f, ground).L(x - len * 0.45f, ground).Q(x - len * 0.6f, ground + h * 0.5f, x - len * 0.2f, ground + h).Z())
            .Fill(Grad.Vertical(ground, ground + h, c.Shade(0.12f), c)).Line(Ink(c), W);
    }

    public readonly record struct Eye(float X, float Y, float R, float Ry = 0);

    /// <summary>Open eyes: sclera, iris, pupil and a catch light; <paramref name="glow"/> adds a soft halo.</summary>
    public static Art Eyes(IEnumerable<Eye> eyes, Col sclera, Col iris, Col pupil, float irisScale = 0.62f, bool slit = false, Col? glow = null)
    {
        var a = new Art();
        foreach (var e in eyes)
        {
            var ry = e.Ry > 0 ? e.Ry : e.R;
            if (glow is { } g && e.R >= 2.5f) a.Add(Sh.Ellipse(e.X, e.Y, e.R * 1.9f, ry * 1.9f).Fill(Grad.Radial(e.X, e.Y, e.R * 1.9f, (0, g.Alpha(0.55f)), (1, g.Alpha(0)))).NoFeather());
            a.Add(Sh.Ellipse(e.X, e.Y, e.R, ry).Fill(sclera).Line(Ink(sclera).Mix("#2a1a2a", 0.4f), 1.2f));
            float ir = e.R * irisScale;
            float ix = e.X - e.R * 0.18f;
            // Small eyes get a flat iris with a lighter crescent: a gradient there would cost more than it shows.
            if (e.R >= 6) a.Add(Sh.Ellipse(ix, e.Y, ir, MathF.Min(ir * 1.1f, ry * 0.9f)).Fill(Grad.Radial(ix, e.Y + ir * 0.3f, ir, (0, iris.Light(0.25f)), (1, iris))));
            else
            {
                a.Add(Sh.Ellipse(ix, e.Y, ir, MathF.Min(ir * 1.1f, ry * 0.9f)).Fill(iris));
                a.Add(Sh.Ellipse(ix, e.Y - ir * 0.35f, ir * 0.7f, ir * 0.45f).Fill(iris.Light(0.25f)).NoFeather());
            }
            if (slit) a.Add(Sh.Ellipse(ix, e.Y, ir * 0.22f, ir * 0.85f).Fill(pupil));
            else a.Add(Sh.Circle(ix, e.Y, ir * 0.5f).Fill(pupil));
            a.Add(Sh.Circle(ix + ir * 0.35f, e.Y + ir * 0.4f, ir * 0.28f).Fill("#ffffff"));
        }
        return a;
    }

    public static Art EyesHappy(IEnumerable<Eye> eyes, Col ink) => new Art().Add(eyes.Select(e =>
        Sh.StrokePath(ink, MathF.Max(1.8f, e.R * 0.3f), new P().M(e.X - e.R, e.Y - e.R * 0.2f).Q(e.X, e.Y + e.R * 1.2f, e.X + e.R, e.Y - e.R * 0.2f))));

    public static Art EyesShut(IEnumerable<Eye> eyes, Col ink) => new Art().Add(eyes.Select((e, i) =>
    {
        float d = i % 2 == 0 ? 1 : -1;
        return Sh.StrokePath(ink, MathF.Max(1.8f, e.R * 0.28f), new P().M(e.X - d * e.R, e.Y + e.R * 0.6f).L(e.X + d * e.R * 0.5f, e.Y).L(e.X - d * e.R, e.Y - e.R * 0.6f));
    }));

    public static Art EyesDizzy(IEnumerable<Eye> eyes, Col ink)
    {
        var a = new Art();
        foreach (var e in eyes)
        {
            var p = new P().M(e.X, e.Y);
            for (int i = 1; i <= 26; i++)
            {
                var t = i / 26f;
                var ang = t * 4.5f * MathF.PI;
                var r = 0.1f * e.R + t * e.R;
                p.L(e.X + r * MathF.Cos(ang), e.Y + r * MathF.Sin(ang));
            }
            a.Add(Sh.StrokePath(ink, MathF.Max(1.3f, e.R * 0.22f), p));
        }
        return a;
    }

    /// <summary>Small triangular teeth hanging from a line, or standing on it when <paramref name="up"/>.</summary>
    public static IEnumerable<Sh> Teeth(float x0, float x1, float y, int n, float h, Col c, bool up = false)
    {
        float w = (x1 - x0) / n;
        for (int i = 0; i < n; i++)
        {
            float a = x0 + i * w, b = a + w;
            yield return Sh.Poly(a, y, b, y, (a + b) / 2, up ? y + h : y - h).Fill(c).Line(Ink(c), 0.8f);
        }
    }

    public static Sh Spot(float x, float y, float rx, float ry, Col c) => Sh.Ellipse(x, y, rx, ry).Fill(c).NoFeather();

    public static Sh Shine(float x, float y, float rx, float ry, float a = 0.45f) => Sh.Ellipse(x, y, rx, ry).Fill(((Col)"#ffffff").Alpha(a)).NoFeather();

    public static Vector2 V(float x, float y) => new(x, y);
}
