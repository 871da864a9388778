using static ArtForge.Humans.HumanRig;
using static ArtForge.Humans.Palette;

namespace ArtForge.Humans;

/// <summary>Heads (origin at the neck): skin, hair behind and in front, and the shared face parts.</summary>
public static class HumanHead
{
    public static Art Skin(HumanLook l)
    {
        var s = l.Skin;
        var a = new Art();
        a.Add(Sh.Ellipse(17.5f, 23, 5, 6.5f).Fill(s.Shade(0.05f)).Line(Ink(s), Line));
        a.Add(Sh.StrokePath(s.Shade(0.25f), 1.2f, new P().M(16.5f, 26).Q(19.5f, 24, 17, 20.5f)));
        a.Add(Sh.Ellipse(0, HeadCY, HeadRX, HeadRY)
            .Fill(Grad.Radial(-8, 34, 36, (0, s.Light(0.14f)), (0.7f, s), (1, s.Shade(0.08f)))).Line(Ink(s), Line));
        a.Add(Sh.Ellipse(-17, 16.5f, 5, 3.2f).Fill(Blush.Alpha(0.42f)).NoFeather());
        a.Add(Sh.Ellipse(9.5f, 16.5f, 4.2f, 3).Fill(Blush.Alpha(0.38f)).NoFeather());
        a.Add(Sh.StrokePath(s.Shade(0.3f), 1.3f, new P().M(-7.5f, 21).Q(-9.5f, 18.5f, -6.5f, 17.5f)));
        if (l.Freckles)
            foreach (var (x, y) in new[] { (-19f, 19f), (-16.5f, 20f), (-14.5f, 18.6f), (8f, 19.5f), (10.5f, 19f) })
                a.Add(Sh.Circle(x, y, 0.7f).Fill(s.Shade(0.35f)));
        if (l.Wrinkles)
        {
            a.Add(Sh.StrokePath(s.Shade(0.3f).Alpha(0.7f), 1, new P().M(-20, 25).Q(-21, 23.5f, -20, 22)));
            a.Add(Sh.StrokePath(s.Shade(0.3f).Alpha(0.7f), 1, new P().M(-13, 10).Q(-11, 8.5f, -8, 9)));
        }
        if (l.Beard)
        {
            var h = l.HairColor;
            a.Add(Sh.Path(new P().M(-15, 9).Q(-8, 5, -1, 9).Q(-4, -6, -8, -10).Q(-12, -5, -15, 9).Z()).Fill(h).Line(Ink(h), 1.2f));
            a.Add(Sh.Path(new P().M(-14, 12).Q(-9, 15, -6, 12.5f).Q(-3, 15, 1, 12).Q(-2, 9.5f, -6, 10.5f).Q(-11, 9, -14, 12).Z()).Fill(h).Line(Ink(h), 1.1f));
        }
        return a;
    }

    // ---------------- hair ----------------

    /// <summary>The hair cap over the skull: an arc from the back (angle a0) over the top to the front, closed along the fringe.</summary>
    private static string Cap(float a0, float a1, IEnumerable<Vector2> fringe, float grow = 3f)
    {
        var p = new P();
        var start = P.OnEllipse(0.5f, HeadCY + 1, HeadRX + grow, HeadRY + grow, a0);
        p.M(start).Arc(0.5f, HeadCY + 1, HeadRX + grow, HeadRY + grow, a0, a1, 22);
        foreach (var f in fringe) p.L(f);
        return p.Z();
    }

    private static IEnumerable<Vector2> Fringe(Bangs b)
    {
        switch (b)
        {
            case Bangs.Straight:
                return Curve(new(-26, 30), new(-2, 33), new(24, 34), 8);
            case Bangs.Swept:
                return Curve(new(-26, 28), new(-14, 34), new(22, 42), 8);
            case Bangs.Parted:
                return Curve(new(-26, 22), new(-16, 42), new(-4, 47.5f), 6).Concat(Curve(new(-3, 47.5f), new(10, 44), new(24, 27), 6));
            case Bangs.Scallop:
                return new Vector2[] { new(-26, 30), new(-21, 36), new(-17, 31), new(-11, 37), new(-6, 31.5f), new(0, 37), new(5, 32), new(11, 37), new(16, 33), new(24, 36) };
            case Bangs.Spiky:
                return new Vector2[] { new(-27, 27), new(-24, 34), new(-20, 29), new(-16, 37), new(-11, 31), new(-6, 38), new(-1, 33), new(4, 39), new(9, 35), new(24, 38) };
            default:
                return Curve(new(-25, 38), new(0, 50), new(24, 38), 6);
        }
    }

    private static IEnumerable<Vector2> Curve(Vector2 a, Vector2 c, Vector2 b, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            yield return u * u * a + 2 * u * t * c + t * t * b;
        }
    }

    private static Sh HairFill(Sh s, Col h) => s.Fill(Grad.Vertical(10, 54, h.Shade(0.1f), h.Light(0.12f))).Line(Ink(h), Line);

    public static Art HairBack(HumanLook l)
    {
        var h = l.HairColor.Shade(0.1f);
        var a = new Art();
        switch (l.Hair)
        {
            case HairStyle.Bob:
                a.Add(HairFill(Sh.Path(new P().M(-29, 8).Q(-32, 30, -20, 46).Q(0, 58, 20, 46).Q(32, 30, 29, 8).Q(20, 4, 14, 10).L(-14, 10).Q(-20, 4, -29, 8).Z()), h));
                break;
            case HairStyle.Flowing:
                a.Add(HairFill(Sh.Path(new P().M(-28, -14).Q(-33, 20, -20, 46).Q(0, 58, 20, 46).Q(33, 20, 29, -16).Q(14, -22, 0, -16).Q(-14, -20, -28, -14).Z()), h));
                break;
            case HairStyle.Braid:
            {
                // A single braid down the back with a red ribbon (daenggi).
                for (int i = 0; i < 5; i++)
                    a.Add(Sh.Ellipse(21 + i * 0.6f, 14 - i * 7, 5.2f - i * 0.25f, 4.6f).Fill(h).Line(Ink(h), 1.2f));
                a.Add(Sh.Path(new P().M(22, -16).L(17, -27).L(22, -24).L(24, -29).L(27, -17).Z()).Fill("#d83a48").Line("#8a2030", 1.1f));
                break;
            }
            case HairStyle.Bun:
                a.Add(HairFill(Sh.Ellipse(24, 16, 9, 8), h));
                a.Add(Sh.Stroke("#e8c050", 2.2f, 12, 12, 36, 20));
                a.Add(Sh.Circle(12, 12, 2.4f).Fill("#f2d060").Line("#9a7420", 1));
                break;
            case HairStyle.Ponytail:
                a.Add(HairFill(Sh.Path(new P().M(20, 44).Q(40, 40, 38, 14).Q(36, 0, 30, -4).Q(33, 12, 26, 26).Q(22, 34, 16, 36).Z()), h));
                break;
            case HairStyle.Pigtails:
                a.Add(HairFill(Sh.Ellipse(-27, 22, 8, 11).Rotate(-15, -27, 22), h));
                a.Add(HairFill(Sh.Ellipse(27, 22, 8, 11).Rotate(15, 27, 22), h));
                break;
            case HairStyle.Curly:
                foreach (var (x, y, r) in new[] { (-26f, 14f, 8f), (26f, 14f, 8f), (28f, 26f, 8f), (-28f, 26f, 8f) })
                    a.Add(HairFill(Sh.Circle(x, y, r), h));
                break;
        }
        return a;
    }

    public static Art HairFront(HumanLook l)
    {
        var h = l.HairColor;
        var a = new Art();
        switch (l.Hair)
        {
            case HairStyle.Bald:
                a.Add(HairFill(Sh.Path(new P().M(27, 18).Q(30, 32, 22, 40).Q(26, 30, 20, 22).Z()), h));
                a.Add(HairFill(Sh.Path(new P().M(-27, 24).Q(-28, 34, -22, 39).Q(-24, 31, -21, 26).Z()), h));
                a.Add(Sh.Ellipse(-8, 44, 6, 3).Fill(((Col)"#ffffff").Alpha(0.35f)).NoFeather());
                break;
            case HairStyle.Buzz:
                a.Add(HairFill(Sh.Path(Cap(-10, 192, Curve(new(-26, 30), new(-4, 40), new(24, 40), 6), 1)), h));
                break;
            case HairStyle.Spiky:
            {
                var p = new P().M(27, 22);
                var spikes = new Vector2[] { new(31, 34), new(26, 38), new(30, 48), new(20, 47), new(19, 58), new(10, 52), new(2, 62), new(-5, 53), new(-15, 59), new(-17, 50), new(-27, 51), new(-25, 42), new(-31, 38) };
                foreach (var s in spikes) p.L(s);
                foreach (var f in Fringe(Bangs.Spiky)) p.L(f);
                a.Add(HairFill(Sh.Path(p.Z()), h));
                break;
            }
            case HairStyle.Curly:
            {
                foreach (var (x, y, r) in new[] { (-22f, 36f, 9f), (-12f, 45f, 10f), (2f, 49f, 10f), (15f, 45f, 10f), (24f, 34f, 9f), (25f, 22f, 7f), (-25f, 27f, 7f) })
                    a.Add(HairFill(Sh.Circle(x, y, r), h));
                break;
            }
            case HairStyle.Topknot:
                a.Add(HairFill(Sh.Path(Cap(-12, 192, Fringe(Bangs.Parted), 1.5f)), h));
                a.Add(HairFill(Sh.Ellipse(2, 53, 6, 7), h));
                a.Add(Sh.Rect(-4, 47, 12, 3, 1.5f).Fill(h.Shade(0.2f)));
                break;
            default:
            {
                float back = l.Hair is HairStyle.Crop or HairStyle.Ponytail ? -18 : -26;
                var bangs = l.Hair is HairStyle.Braid or HairStyle.Bun ? Bangs.Parted : l.Bangs;
                a.Add(HairFill(Sh.Path(Cap(back, 194, Fringe(bangs))), h));
                if (l.Hair == HairStyle.Pigtails)
                {
                    a.Add(Sh.Circle(-23, 30, 3).Fill(l.HatAccent).Line(Ink(l.HatAccent), 1));
                    a.Add(Sh.Circle(23, 30, 3).Fill(l.HatAccent).Line(Ink(l.HatAccent), 1));
                }
                if (l.Hair == HairStyle.Ponytail) a.Add(Sh.Circle(20, 42, 3.2f).Fill(l.HatAccent).Line(Ink(l.HatAccent), 1));
                // A shine on the hair.
                a.Add(Sh.StrokePath(h.Light(0.4f).Alpha(0.55f), 2.2f, new P().M(-14, 46).Q(-6, 51, 4, 50.5f)).NoFeather());
                break;
            }
        }
        return a;
    }

    // ---------------- face (shared) ----------------

    public static Art Brows(Col hair)
    {
        var c = hair.Shade(0.2f);
        return new Art().Add(
            Sh.StrokePath(c, 2, new P().M(-17, 9).Q(-13, 11, -9, 9.5f)),
            Sh.StrokePath(c, 1.8f, new P().M(2, 9.5f).Q(5, 11, 8, 9.5f)));
    }

    /// <summary>Eyes drawn around the eye line (the Eyes node sits at y = EyeY so blinking squashes them in place).</summary>
    public static Art EyesArt(Eyes style)
    {
        var a = new Art();
        void Eye(float x, float rx, float ry)
        {
            a.Add(Sh.Ellipse(x, 0, rx, ry).Fill(Grad.Vertical(-ry, ry, EyeInk.Light(0.12f), EyeInk)).Line(EyeInk, 0.8f));
            a.Add(Sh.Circle(x + rx * 0.3f, ry * 0.38f, rx * 0.42f).Fill("#ffffff"));
            a.Add(Sh.Circle(x - rx * 0.35f, -ry * 0.4f, rx * 0.18f).Fill(((Col)"#ffffff").Alpha(0.8f)));
        }
        switch (style)
        {
            case Eyes.Big:
                Eye(-12.5f, 4.3f, 5.6f); Eye(4.5f, 3.8f, 5.2f);
                break;
            case Eyes.Dot:
                a.Add(Sh.Ellipse(-12.5f, 0, 2.2f, 2.8f).Fill(EyeInk));
                a.Add(Sh.Ellipse(4.5f, 0, 2, 2.6f).Fill(EyeInk));
                a.Add(Sh.Circle(-11.8f, 0.9f, 0.7f).Fill("#ffffff"));
                break;
            case Eyes.Lash:
                Eye(-12.5f, 3.8f, 5); Eye(4.5f, 3.4f, 4.6f);
                a.Add(Sh.Stroke(EyeInk, 1.4f, -16.5f, 3, -19, 5));
                a.Add(Sh.Stroke(EyeInk, 1.3f, 7.8f, 3, 10, 5));
                break;
            case Eyes.Sleepy:
                Eye(-12.5f, 3.6f, 4.2f); Eye(4.5f, 3.2f, 3.9f);
                a.Add(Sh.StrokePath(EyeInk, 1.6f, new P().M(-17, 2.5f).Q(-12.5f, 5, -8, 2.5f)));
                a.Add(Sh.StrokePath(EyeInk, 1.5f, new P().M(1, 2.5f).Q(4.5f, 4.6f, 8, 2.5f)));
                break;
            case Eyes.Glasses:
                Eye(-12.5f, 3.2f, 4.2f); Eye(4.5f, 2.9f, 3.9f);
                a.Add(Sh.Circle(-12.5f, 0, 7).Line("#5a3a2a", 1.6f));
                a.Add(Sh.Ellipse(4.5f, 0, 6, 6.6f).Line("#5a3a2a", 1.6f));
                a.Add(Sh.StrokePath("#5a3a2a", 1.4f, new P().M(-5.5f, 0.5f).Q(-3.5f, 2, -1.5f, 0.5f)));
                a.Add(Sh.Stroke("#5a3a2a", 1.4f, 10.5f, 1, 16.5f, 2));
                break;
            default:
                Eye(-12.5f, 3.7f, 4.8f); Eye(4.5f, 3.3f, 4.5f);
                break;
        }
        return a;
    }

    public static Art EyesHappy() => new Art().Add(
        Sh.StrokePath(EyeInk, 2.2f, new P().M(-17, -1).Q(-12.5f, 5, -8, -1)),
        Sh.StrokePath(EyeInk, 2, new P().M(0.5f, -1).Q(4.5f, 4.5f, 8.5f, -1)));

    public static Art EyesShut() => new Art().Add(
        Sh.StrokePath(EyeInk, 2.2f, new P().M(-16.5f, 3).L(-10.5f, 0).L(-16.5f, -3)),
        Sh.StrokePath(EyeInk, 2, new P().M(8, 3).L(2, 0).L(8, -3)));

    public static Art EyesDizzy()
    {
        var a = new Art();
        foreach (var cx in new[] { -12.5f, 4.5f })
        {
            var p = new P().M(cx, 0);
            for (int i = 1; i <= 26; i++)
            {
                var t = i / 26f;
                var ang = t * 4.5f * MathF.PI;
                var r = 0.4f + t * 4.6f;
                p.L(cx + r * MathF.Cos(ang), r * MathF.Sin(ang));
            }
            a.Add(Sh.StrokePath(EyeInk, 1.4f, p));
        }
        return a;
    }

    /// <summary>Mouths and expression extras sit in head space.</summary>
    public static Art Smile() => new Art().Add(
        Sh.StrokePath(Mouth, 2.1f, new P().M(-11.5f, 14.5f).Q(-6.5f, 9.5f, -1.5f, 14)));

    public static Art SadFace() => new Art().Add(
        Sh.StrokePath(Mouth, 2.1f, new P().M(-11, 11).Q(-6.5f, 15, -2, 11.5f)),
        Sh.StrokePath(EyeInk.Light(0.15f), 1.9f, new P().M(-17.5f, 31).Q(-13, 32.5f, -9, 35)),
        Sh.StrokePath(EyeInk.Light(0.15f), 1.7f, new P().M(1.5f, 35).Q(5, 33, 8.5f, 31.5f)),
        Sh.Path(new P().M(-15.5f, 19.5f).Q(-13.5f, 15, -15.5f, 13.5f).Q(-17.5f, 15, -15.5f, 19.5f).Z()).Fill("#8fd0f4").Line("#4a90c0", 0.9f));

    public static Art OpenMouth() => new Art().Add(
        Sh.Path(new P().M(-12, 14).Q(-6.5f, 13, -1, 14.5f).Q(-2, 6, -6.5f, 6).Q(-11.5f, 6, -12, 14).Z()).Fill("#7a2a34").Line(Mouth.Shade(0.3f), 1.2f),
        Sh.Ellipse(-6.5f, 8.2f, 3.2f, 1.8f).Fill("#f08a8a"));
}
