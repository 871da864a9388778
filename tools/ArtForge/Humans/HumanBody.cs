/*
 * Paints the torso drawing of a look as a stack of shapes, each added over the ones before it.
 * Torso first lays down the garment's silhouette, then adds details for the outfits that share the
 * plain outline, and finishes with scarf and bag. Y grows upward from the hip at 0 to the neck at
 * 31, and the figure faces negative x. Jacket, Collar and Bow supply the hanbok pieces, and Star
 * is also used by the hat drawings. Widths multiplied by Girth follow the body, while bare numbers
 * stay put on every build.
 */
using static ArtForge.Humans.Palette;

namespace ArtForge.Humans;

/// <summary>Torso, arms and legs of a citizen: clothes painted over a shared silhouette.</summary>
public static class HumanBody
{
    /// <summary>
    /// Fills from a darker y0 up to a lighter y1, so pass the lowest and highest y of the shape to
    /// spread the gradient over its full height.
    /// </summary>
    private static Sh Shaded(Sh s, Col c, float y0, float y1) => s.Fill(Grad.Vertical(y0, y1, c.Shade(0.1f), c.Light(0.08f))).Line(Ink(c), Line);

    /// <summary>The basic torso outline (hip at 0, neck at 31).</summary>
    public static string TorsoPath(float g, float bottom = -5)
    {
        // Half widths at the bottom and the shoulders. The neck stays at 6 either side whatever
        // the girth: at g = 1 the shoulders reach 14.5, at g = 1.2 they reach 17.4, and the head
        // still fits.
        float wb = 15.5f * g, ws = 14.5f * g;
        return new P().M(-wb + 4, bottom).L(wb - 4, bottom).Q(wb, bottom, wb, bottom + 4)
            .C(wb, 8, ws + 1, 16, ws, 23).Q(ws - 1, 31, 6, 31).L(-6, 31).Q(-ws + 1, 31, -ws, 23)
            .C(-ws - 1, 16, -wb, 8, -wb, bottom + 4).Q(-wb, bottom, -wb + 4, bottom).Z();
    }

    public static Art Torso(HumanLook l)
    {
        var a = new Art();
        float g = l.Girth;
        var top = l.Top;
        // First pass: the silhouette. The five outfits named here are finished in this switch and
        // have no case in the second one.
        switch (l.Outfit)
        {
            case Outfit.HanbokChima:
            {
                // Long high-waisted skirt first, the short jacket over it.
                float wTop = 15 * g, wBot = 27 * g;
                // The hem bows downward. Its control point is at -36, but the curve itself only
                // reaches (-31 - 72 - 31) / 4 = -33.5 in the middle.
                var skirt = new P().M(-wTop, 19).L(wTop, 19).C(wTop + 4, 6, wBot, -18, wBot - 1, -31)
                    .Q(0, -36, -wBot + 1, -31).C(-wBot, -18, -wTop - 4, 6, -wTop, 19).Z();
                a.Add(Sh.Path(skirt).Fill(Grad.Linear(-wBot, 0, wBot, 0, (0, l.Bottom.Light(0.12f)), (0.6f, l.Bottom), (1, l.Bottom.Shade(0.14f)))).Line(Ink(l.Bottom), Line));
                // Each x is a fraction of the half width, applied to both waist and hem so the
                // folds fan out with the skirt. At girth 1, -0.55 runs from -8.25 at the top to
                // -14.85 at the hem.
                foreach (var x in new[] { -0.55f, -0.15f, 0.3f, 0.7f })
                    a.Add(Sh.StrokePath(l.Bottom.Shade(0.18f).Alpha(0.6f), 1.1f, new P().M(x * wTop, 15).Q(x * wTop * 1.2f, -5, x * wBot, -31)));
                // The band covers y 14 to 19 and the jacket added next starts at 16, so a strip 2
                // units high stays visible.
                a.Add(Sh.Rect(-wTop - 0.5f, 14, 2 * wTop + 1, 5, 2).Fill(l.Bottom.Light(0.25f)).Line(Ink(l.Bottom), 1.2f));
                a.Add(Jacket(l, 16, g));
                break;
            }
            case Outfit.HanbokBaji:
                a.Add(Jacket(l, -4, g));
                // The sash spans y -3 to 1 and is added after the jacket, which ends at -4, so a
                // thin edge of jacket shows below it.
                a.Add(Sh.Rect(-15.5f * g, -3, 31 * g, 4, 2).Fill(l.Bottom.Shade(0.1f)).Line(Ink(l.Bottom), 1.2f));
                break;
            case Outfit.Durumagi:
            {
                float w = 17 * g;
                // The sides are built from the same numbers mirrored in x. The hem lies at -28,
                // well below the hip, so the coat hangs over the upper legs.
                var coat = new P().M(-w + 2, -28).L(w - 2, -28).Q(w + 2, -28, w + 1, -20).C(w, 0, 15 * g, 16, 14.5f * g, 23).Q(13.5f * g, 31, 6, 31)
                    .L(-6, 31).Q(-13.5f * g, 31, -14.5f * g, 23).C(-15 * g, 16, -w, 0, -w - 1, -20).Q(-w - 2, -28, -w + 2, -28).Z();
                a.Add(Shaded(Sh.Path(coat), top, -28, 31));
                a.Add(Sh.StrokePath(Ink(top).Alpha(0.5f), 1.1f, new P().M(-3, 18).Q(-4, -5, -6, -27)));
                a.Add(Collar(l, 30, 12));
                a.Add(Bow(l.Accent, -5, 16, 14));
                break;
            }
            case Outfit.PuffyCoat:
            {
                float w = 18 * g;
                var coat = new P().M(-w + 4, -13).L(w - 4, -13).Q(w + 1, -13, w + 1, -8).C(w + 1, 6, 16.5f * g, 17, 15.5f * g, 24).Q(14, 32, 6, 32)
                    .L(-6, 32).Q(-14, 32, -15.5f * g, 24).C(-16.5f * g, 17, -w - 1, 6, -w - 1, -8).Q(-w - 1, -13, -w + 4, -13).Z();
                a.Add(Shaded(Sh.Path(coat), top, -13, 32));
                // Quilting seams. Each control point is 3 lower than the ends, which makes the
                // seam sag by 1.5 in the middle and look padded.
                foreach (var y in new[] { -4f, 6f, 16f })
                    a.Add(Sh.StrokePath(top.Shade(0.22f).Alpha(0.7f), 1.2f, new P().M(-w + 1, y).Q(0, y - 3, w - 1, y)));
                // The fastening sits at x = -3 instead of 0 because the body is turned a little
                // toward negative x.
                a.Add(Sh.Stroke(top.Shade(0.35f), 1.2f, -3, 28, -3, -12));
                a.Add(Sh.RectC(-3, 26, 3, 4, 1).Fill("#d8d8e0").Line("#8a8a9a", 0.8f));
                a.Add(Sh.Path(new P().M(-12, 27).Q(0, 35, 12, 27).Q(14, 33, 6, 35).L(-6, 35).Q(-14, 33, -12, 27).Z()).Fill(l.Trim).Line(Ink(l.Trim), 1.2f));
                break;
            }
            case Outfit.Dress:
            {
                // The bodice stops at 4 and the skirt starts at 8, so they overlap and no gap can
                // open between them. The belt, y 6 to 10, then hides the seam.
                a.Add(Shaded(Sh.Path(TorsoPath(g * 0.95f, 4)), top, 4, 31));
                var skirt = new P().M(-13 * g, 8).L(13 * g, 8).C(17 * g, 0, 24 * g, -12, 23 * g, -18).Q(0, -22, -23 * g, -18).C(-24 * g, -12, -17 * g, 0, -13 * g, 8).Z();
                a.Add(Shaded(Sh.Path(skirt), top, -20, 8));
                // Follows the hem curve about one unit above it, so a change to the skirt's lower
                // edge has to be repeated here.
                a.Add(Sh.StrokePath(l.Trim, 2.2f, new P().M(-22.5f * g, -17).Q(0, -21.5f, 22.5f * g, -17)));
                a.Add(Sh.Rect(-13.5f * g, 6, 27 * g, 4, 2).Fill(l.Accent).Line(Ink(l.Accent), 1.1f));
                a.Add(Sh.StrokePath(l.Trim, 2, new P().M(-7, 30).Q(0, 24, 7, 30)));
                break;
            }
            default:
            {
                // The plain torso, used by the outfits detailed in the next switch and by any
                // value without a case of its own.
                a.Add(Shaded(Sh.Path(TorsoPath(g)), top, -5, 31));
                break;
            }
        }

        // Second pass: details over the plain torso. There is no default, so an outfit finished
        // above passes through unchanged.
        switch (l.Outfit)
        {
            case Outfit.TShirt:
                a.Add(Sh.StrokePath(l.Trim, 2, new P().M(-7, 30).Q(-1, 25, 6, 30)));
                a.Add(Sh.Rect(-15.5f * g, -5, 31 * g, 3.5f).Radius(2).Fill(top.Shade(0.1f)));
                a.Add(Star(-2, 13, 5.5f, l.Accent));
                break;
            case Outfit.Hoodie:
                // The hood rises to y 36, past the neck at 31. HumanActor lists the head after the
                // torso, so the head lies over it.
                a.Add(Sh.Path(new P().M(-10, 30).Q(0, 22, 10, 30).Q(12, 36, 4, 36).L(-4, 36).Q(-12, 36, -10, 30).Z()).Fill(top.Shade(0.15f)).Line(Ink(top), 1.2f));
                a.Add(Sh.Rect(-10, -1, 17, 9, 3).Fill(top.Shade(0.08f)).Line(Ink(top).Alpha(0.7f), 1.1f));
                a.Add(Sh.Stroke(l.Trim, 1.4f, -5, 27, -6, 19));
                a.Add(Sh.Stroke(l.Trim, 1.4f, 2, 27, 2, 19));
                break;
            case Outfit.Overalls:
                // The bib scales with girth, while its straps, buttons and pocket keep fixed
                // positions. Both edges lean toward negative x, like the rest of the turned
                // figure.
                a.Add(Sh.Path(new P().M(-11 * l.Girth, 18).L(9 * l.Girth, 18).L(12 * l.Girth, -5).L(-14 * l.Girth, -5).Z()).Fill(l.Bottom).Line(Ink(l.Bottom), 1.3f));
                a.Add(Sh.Stroke(l.Bottom, 3.5f, -9, 18, -11, 30));
                a.Add(Sh.Stroke(l.Bottom, 3.5f, 7, 18, 9, 30));
                a.Add(Sh.Circle(-9, 16.5f, 1.8f).Fill(l.Accent).Line(Ink(l.Accent), 0.8f));
                a.Add(Sh.Circle(7, 16.5f, 1.8f).Fill(l.Accent).Line(Ink(l.Accent), 0.8f));
                a.Add(Sh.Rect(-6, 7, 9, 6, 1.5f).Fill(l.Bottom.Shade(0.12f)).Line(Ink(l.Bottom), 1));
                break;
            case Outfit.Sweater:
                // The zigzag alternates between y 16 and 12. Just its two ends scale with girth,
                // so it reaches the sides; at girth 1 the points are evenly 4 apart.
                a.Add(Sh.StrokePath(l.Accent, 2.4f, new P().M(-14 * g, 16).L(-10, 12).L(-6, 16).L(-2, 12).L(2, 16).L(6, 12).L(10, 16).L(14 * g, 12)));
                a.Add(Sh.Rect(-15.5f * g, -5, 31 * g, 4, 2).Fill(l.Trim).Line(Ink(l.Trim), 1));
                a.Add(Sh.Path(new P().M(-8, 31).Q(0, 24, 8, 31).L(5, 33).Q(0, 28, -5, 33).Z()).Fill(l.Trim));
                break;
            case Outfit.Vest:
                // Two separate panels leave a gap of 5 to 6 units in the middle, through which the
                // shirt colour shows. The second panel is slightly darker.
                a.Add(Sh.Path(new P().M(-14.5f * g, 22).Q(-13 * g, 28, -6, 30).L(-2, 10).L(-3, -5).L(-15.5f * g, -5).C(-15.5f * g, 4, -15.5f * g, 14, -14.5f * g, 22).Z()).Fill(l.Bottom).Line(Ink(l.Bottom), 1.2f));
                a.Add(Sh.Path(new P().M(14.5f * g, 22).Q(13 * g, 28, 6, 30).L(3, 10).L(3, -5).L(15.5f * g, -5).C(15.5f * g, 4, 15.5f * g, 14, 14.5f * g, 22).Z()).Fill(l.Bottom.Shade(0.06f)).Line(Ink(l.Bottom), 1.2f));
                a.Add(Sh.Circle(-3.5f, 14, 1.4f).Fill(l.Accent));
                a.Add(Sh.Circle(-3.5f, 6, 1.4f).Fill(l.Accent));
                break;
            case Outfit.Apron:
                a.Add(Sh.Path(new P().M(-10, 20).L(8, 20).L(12, -6).Q(0, -9, -14, -6).Z()).Fill(l.Trim).Line(Ink(l.Trim), 1.2f));
                a.Add(Sh.Rect(-7, 2, 11, 7, 2).Fill(l.Trim.Shade(0.08f)).Line(Ink(l.Trim), 1));
                a.Add(Sh.Stroke(l.Trim, 2, -10, 20, -7, 30));
                a.Add(Sh.Stroke(l.Trim, 2, 8, 20, 6, 30));
                break;
            case Outfit.Uniform:
                // Reflective vest over the navy shirt, a badge and a belt.
                a.Add(Sh.Path(new P().M(-14.5f * g, 22).Q(-13 * g, 28, -7, 30).L(-3, 12).L(3, 12).L(7, 30).Q(13 * g, 28, 14.5f * g, 22).C(15.5f * g, 12, 15.5f * g, 4, 15.5f * g, 1).L(-15.5f * g, 1).C(-15.5f * g, 4, -15.5f * g, 12, -14.5f * g, 22).Z())
                    .Fill(l.Accent).Line(Ink(l.Accent), 1.2f));
                // Butt ends keep the stripe within 15 * g, half a unit inside the vest's edge.
                a.Add(Sh.Stroke("#e8eef2", 2.2f, -15 * g, 8, 15 * g, 8).Butt());
                a.Add(Sh.Path(new P().M(-11, 22).L(-5, 22).L(-5, 17).Q(-8, 14, -11, 17).Z()).Fill("#f2c94c").Line("#9a7420", 1));
                a.Add(Star(-8, 19.5f, 1.8f, "#9a7420"));
                // The belt spans y -4 to 1 and so meets the lower edge of the vest at 1.
                a.Add(Sh.Rect(-16 * g, -4, 32 * g, 5, 1.5f).Fill("#2a2a34").Line("#15151c", 1));
                a.Add(Sh.RectC(-4, -1.5f, 5, 4, 1).Fill("#d8c070").Line("#8a7030", 0.8f));
                a.Add(Sh.Path(new P().M(-6, 31).L(0, 24).L(6, 31).Z()).Fill(l.Trim).Line(Ink(l.Trim), 1));
                break;
            case Outfit.Samulnori:
                // The red sash goes down first and the yellow one crosses over it at (0, 15). The
                // blue waistband reaches up to y 2, where both sashes end.
                a.Add(Sh.Stroke("#d83a3a", 4, 12, 28, -12, 2).Butt());
                a.Add(Sh.Stroke("#f2c230", 4, -12, 28, 12, 2).Butt());
                a.Add(Sh.Rect(-16 * g, -3, 32 * g, 5, 2).Fill("#3a6ad0").Line("#24408a", 1));
                a.Add(Sh.Path(new P().M(-7, 31).L(-1, 20).L(1, 20).L(7, 31).Z()).Fill(l.Trim).Line(Ink(l.Trim), 1));
                break;
            case Outfit.TigerSuit:
                a.Add(Sh.Ellipse(-2, 10, 9, 13).Fill("#fff4e4").Line("#d8b890", 1));
                // Each stripe has its flat side at x and points toward the middle, with Sign
                // choosing the direction. For x = 12 the control point is at 6, so the tip reaches
                // 9.
                foreach (var (x, y) in new[] { (12f, 20f), (13f, 8f), (12.5f, -2f), (-15f, 16f), (-15f, 4f) })
                    a.Add(Sh.Path(new P().M(x, y + 2).Q(x - MathF.Sign(x) * 6, y, x, y - 2).Z()).Fill("#3a2a28"));
                break;
        }
        // Scarf and bag come after the outfit so that they lie over any clothing; the bag is last
        // and its strap crosses the scarf.
        if (l.Scarf)
        {
            var s = l.ScarfColor;
            a.Add(Sh.Path(new P().M(-13, 25).Q(0, 20, 13, 25).L(13, 31).Q(0, 27, -13, 31).Z()).Fill(Grad.Vertical(20, 31, s.Shade(0.1f), s.Light(0.1f))).Line(Ink(s), 1.3f));
            a.Add(Sh.Path(new P().M(-10, 24).L(-4, 23).L(-6, 8).L(-12, 9).Z()).Fill(s.Shade(0.05f)).Line(Ink(s), 1.3f));
            // Three fringe strokes start at the scarf tail's lower edge and hang 3 units below it.
            a.Add(Sh.Stroke(s.Light(0.35f), 1.1f, -11, 9, -11.5f, 6));
            a.Add(Sh.Stroke(s.Light(0.35f), 1.1f, -8.5f, 8.6f, -8.8f, 5.6f));
            a.Add(Sh.Stroke(s.Light(0.35f), 1.1f, -6.5f, 8.3f, -6.6f, 5.3f));
        }
        if (l.Bag)
        {
            a.Add(Sh.Stroke(l.BagColor.Shade(0.1f), 2.2f, 11, 28, -9, 4));
            a.Add(Sh.Rect(-15, -4, 12, 10, 3).Fill(l.BagColor).Line(Ink(l.BagColor), 1.2f));
            a.Add(Sh.Rect(-15, 2, 12, 4, 2).Fill(l.BagColor.Light(0.15f)).Line(Ink(l.BagColor), 1));
        }
        return a;
    }

    /// <summary>A jeogori: the jacket of a hanbok, from <paramref name="bottom"/> to the neck, with collar and bow.</summary>
    private static Sh Jacket(HumanLook l, float bottom, float g)
    {
        var shapes = new List<Sh>();
        // The upper edge matches the plain torso at girth 1, with the neck 6 either side. The
        // bottom parameter moves the hem alone, so one outline serves both the short and the long
        // jacket.
        var body = new P().M(-15 * g, bottom).L(15 * g, bottom).C(16 * g, bottom + 6, 15 * g, 18, 14.5f * g, 23).Q(13.5f * g, 31, 6, 31)
            .L(-6, 31).Q(-13.5f * g, 31, -14.5f * g, 23).C(-15 * g, 18, -16 * g, bottom + 6, -15 * g, bottom).Z();
        shapes.Add(Sh.Path(body).Fill(Grad.Vertical(bottom, 31, l.Top.Shade(0.08f), l.Top.Light(0.1f))).Line(Ink(l.Top), Line));
        shapes.Add(Collar(l, 31, bottom > 10 ? 18 : 14));
        // A hem above 10 counts as the short jacket. With bottom 16 the bow is at 19 and its
        // longer tail falls to -1, over the skirt; with bottom -4 it goes from 15 to 1 and stays
        // on the jacket.
        shapes.Add(Bow(l.Accent, -5, bottom > 10 ? 19 : 15, bottom > 10 ? 20 : 14));
        return Sh.Group(shapes);
    }

    /// <summary>The crossed hanbok collar (git) with its white strip (dongjeong).</summary>
    private static Sh Collar(HumanLook l, float top, float low)
    {
        var c = l.Trim;
        // Order matters here: the second flap crosses over the first, and the white strip must
        // come last to stay visible on both.
        return Sh.Group(
            Sh.Path(new P().M(7, top - 0.5f).L(-5, low).L(-1, low - 1).L(10, top - 2).Z()).Fill(c).Line(Ink(c), 1.1f),
            Sh.Path(new P().M(-7, top - 0.5f).L(-2, low + 3).L(1, low + 5).L(-4, top - 1).Z()).Fill(c.Shade(0.08f)).Line(Ink(c), 1.1f),
            Sh.Stroke("#fbfaf6", 1.6f, 8.5f, top - 1.5f, -2, low + 1));
    }

    /// <summary>The otgoreum: a bow at the chest with two long tails.</summary>
    private static Sh Bow(Col c, float x, float y, float tail) => Sh.Group(
        Sh.Path(new P().M(x, y).Q(x - 3, y - tail * 0.5f, x - 5, y - tail).L(x - 2, y - tail).Q(x - 0.5f, y - tail * 0.5f, x + 1, y).Z()).Fill(c.Shade(0.05f)).Line(Ink(c), 1),
        Sh.Path(new P().M(x + 1, y).Q(x + 2, y - tail * 0.4f, x + 3, y - tail * 0.8f).L(x + 5.5f, y - tail * 0.75f).Q(x + 4, y - tail * 0.4f, x + 2, y).Z()).Fill(c.Shade(0.12f)).Line(Ink(c), 1),
        Sh.Ellipse(x - 3, y + 1, 4, 2.5f).Fill(c).Line(Ink(c), 1),
        Sh.Circle(x + 0.5f, y, 1.8f).Fill(c.Light(0.1f)).Line(Ink(c), 1));

    /// <summary>
    /// Five-pointed star made of ten points 36 degrees apart, starting straight up at 90. Even
    /// points use r and odd ones 0.45 r, so r = 5.5 gives an inner radius of 2.475. The outline
    /// width is 1 at any size.
    /// </summary>
    public static Sh Star(float x, float y, float r, Col c)
    {
        var pts = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 10; i++)
        {
            var a = (90 + i * 36) * MathF.PI / 180;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            pts.Add(new(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a)));
        }
        return Sh.Poly(pts).Fill(c).Line(Ink(c), 1);
    }
}
