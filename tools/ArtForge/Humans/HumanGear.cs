/*
 * Draws the hat and the hand-held prop of a look. HatArt and PropArt each switch on one enum value
 * and add shapes from back to front, so moving a line changes what covers what. A value without a
 * case returns an empty Art, for which HumanActor writes no drawing. Hats use head coordinates,
 * with peaks pointing toward negative x, the way the figure faces. Props have the hand at the
 * origin, so negative y hangs below it and positive y rises above it. Flower is shared by several
 * hats, and the police badge borrows its star from HumanBody.
 */
using static ArtForge.Humans.HumanRig;
using static ArtForge.Humans.Palette;

namespace ArtForge.Humans;

/// <summary>Hats (head space) and hand-held props (origin at the hand, arm hanging down).</summary>
public static class HumanGear
{
    public static Art HatArt(HumanLook l)
    {
        // The two look colours are free to be ignored: some hats paint parts, or nearly
        // everything, in fixed colours.
        var c = l.HatColor;
        var acc = l.HatAccent;
        var a = new Art();
        switch (l.Hat)
        {
            case Hat.Gat:
            {
                // The scholar's black horsehair hat: a see-through wide brim and a tall crown, a bead strap.
                var ink = (Col)"#1e1a22";
                // The brim's alpha of 0.55 lets the head show through it. The crown follows at 0.8
                // and reads as denser where the two overlap.
                a.Add(Sh.Ellipse(1, 50, 40, 6).Fill(ink.Alpha(0.55f)).Line(ink, 1.4f));
                a.Add(Sh.Path(new P().M(-11, 50).L(-9, 67).Q(1, 70, 11, 67).L(13, 50).Q(1, 47, -11, 50).Z()).Fill(ink.Alpha(0.8f)).Line(ink, 1.4f));
                a.Add(Sh.Rect(-11, 50, 24, 3.5f, 1.5f).Fill("#4a3a50"));
                // Seven beads step down and slightly inward, from (-19, 44) to (-11.8, 14), to
                // form the strap beside the face.
                for (int i = 0; i < 7; i++) a.Add(Sh.Circle(-19 + i * 1.2f, 44 - i * 5, 1.3f).Fill("#e8c070").Line("#8a6020", 0.6f));
                break;
            }
            case Hat.Straw:
                // The brim spans y 39.5 to 54.5 and the crown starts near 47, so the near half of
                // the brim stays visible below the crown.
                a.Add(Sh.Ellipse(0, 47, 38, 7.5f).Fill(Grad.Vertical(40, 54, c.Shade(0.12f), c.Light(0.1f))).Line(Ink(c), Line));
                a.Add(Sh.Path(new P().M(-17, 47).Q(-17, 66, 1, 66).Q(19, 66, 18, 47).Q(0, 43, -17, 47).Z()).Fill(c.Light(0.06f)).Line(Ink(c), Line));
                a.Add(Sh.Path(new P().M(-17.5f, 48).Q(0, 45, 18.5f, 48).L(18.3f, 53).Q(0, 50, -17.3f, 53).Z()).Fill(acc).Line(Ink(acc), 1.1f));
                // Six short slanted strokes 12 units apart suggest the weave across the brim.
                for (int i = 0; i < 6; i++) a.Add(Sh.Stroke(c.Shade(0.2f).Alpha(0.5f), 0.9f, -30 + i * 12, 45, -27 + i * 12, 49));
                break;
            case Hat.Beanie:
                a.Add(Sh.Path(new P().M(-27, 36).Q(-29, 66, 1, 66).Q(30, 66, 28, 36).Q(0, 31, -27, 36).Z()).Fill(Grad.Vertical(36, 66, c.Shade(0.08f), c.Light(0.1f))).Line(Ink(c), Line));
                // The ribs start 9 apart at the cuff and end 6 apart near the top, so they draw
                // together: the first goes from -18 to -12, the last from 18 to 12.
                for (int i = 0; i < 5; i++) a.Add(Sh.StrokePath(c.Shade(0.18f).Alpha(0.6f), 1.1f, new P().M(-18 + i * 9, 42).Q(-17 + i * 8.5f, 54, -12 + i * 6, 63)));
                // The cuff is a little wider than the cap on both sides, which makes it look
                // folded over the knitted part.
                a.Add(Sh.Path(new P().M(-28.5f, 33).Q(0, 28, 29.5f, 33).L(29.5f, 41).Q(0, 36, -28.5f, 41).Z()).Fill(acc).Line(Ink(acc), 1.2f));
                a.Add(Sh.Circle(2, 68, 6.5f).Fill(Grad.Radial(0, 70, 8, (0, acc.Light(0.3f)), (1, acc))).Line(Ink(acc), 1.2f));
                break;
            case Hat.Earmuffs:
                // The same curve is stroked twice, dark at 4.6 and then coloured at 3, leaving an
                // outline of 0.8 on each side. Change both paths together.
                a.Add(Sh.StrokePath(Ink(c), 4.6f, new P().M(15, 20).Q(20, 58, -3, 53)));
                a.Add(Sh.StrokePath(c, 3, new P().M(15, 20).Q(20, 58, -3, 53)));
                a.Add(Sh.Circle(17.5f, 22, 8).Fill(Grad.Radial(15, 25, 9, (0, acc.Light(0.3f)), (1, acc))).Line(Ink(acc), 1.3f));
                // One cup is enough for the turned head; it is drawn last and covers the lower end
                // of the band.
                break;
            case Hat.Cap:
                a.Add(Sh.Path(new P().M(-25, 38).Q(-25, 60, 2, 60).Q(28, 60, 27, 38).Q(0, 35, -25, 38).Z()).Fill(Grad.Vertical(38, 60, c.Shade(0.08f), c.Light(0.1f))).Line(Ink(c), Line));
                // The peak reaches x -40 while the crown ends at -25, so it juts out ahead of the
                // face.
                a.Add(Sh.Path(new P().M(-22, 39).Q(-36, 39, -40, 35).Q(-30, 33, -18, 36).Z()).Fill(acc).Line(Ink(acc), 1.3f));
                a.Add(Sh.Circle(2, 60, 2.5f).Fill(acc));
                a.Add(Sh.Circle(-6, 49, 4).Fill(acc).Line(Ink(acc), 1));
                break;
            case Hat.BucketHat:
                // The brim comes first so that the crown can overlap its upper edge, and the
                // accent band then hides that join.
                a.Add(Sh.Path(new P().M(-31, 36).Q(0, 30, 32, 36).L(24, 45).Q(0, 42, -23, 45).Z()).Fill(c.Shade(0.06f)).Line(Ink(c), Line));
                a.Add(Sh.Path(new P().M(-21, 43).Q(-22, 62, 1, 62).Q(23, 62, 22, 43).Q(0, 40, -21, 43).Z()).Fill(Grad.Vertical(43, 62, c.Shade(0.05f), c.Light(0.1f))).Line(Ink(c), Line));
                a.Add(Sh.Rect(-21.5f, 43, 44, 4, 2).Fill(acc));
                break;
            case Hat.FlowerCrown:
                for (int i = 0; i < 7; i++)
                {
                    // Seven flowers run from 165 degrees down to 15 in steps of 25. The ellipse is
                    // one unit larger than the head and raised by 2, so they rest on its outline.
                    var pos = P.OnEllipse(0.5f, HeadCY + 2, HeadRX + 1, HeadRY + 1, 165 - i * 25);
                    // Even positions take the hat colour and odd ones the accent, giving four of
                    // the first and three of the second.
                    a.Add(Flower(pos.X, pos.Y, 4.2f, i % 2 == 0 ? c : acc));
                }
                break;
            case Hat.Hairpin:
                a.Add(Flower(-16, 45, 5.5f, c));
                a.Add(Sh.Circle(-9, 48, 2).Fill("#ffffff").Line("#c0b8c0", 0.8f));
                break;
            case Hat.Ribbon:
                // Both loops start and end at (10, 50), and the knot drawn there afterwards covers
                // the place where they meet.
                a.Add(Sh.Path(new P().M(10, 50).Q(4, 60, 2, 54).Q(4, 48, 10, 50).Z()).Fill(c).Line(Ink(c), 1.2f));
                a.Add(Sh.Path(new P().M(10, 50).Q(18, 58, 20, 52).Q(17, 46, 10, 50).Z()).Fill(c.Shade(0.06f)).Line(Ink(c), 1.2f));
                a.Add(Sh.Circle(10, 50, 2.2f).Fill(c.Light(0.2f)).Line(Ink(c), 1));
                break;
            case Hat.Headband:
                // Dark stroke first, coloured stroke over it on the same curve, leaving an outline
                // of 0.8 on each side.
                a.Add(Sh.StrokePath(Ink(c), 5, new P().M(-24, 36).Q(0, 60, 26, 34)));
                a.Add(Sh.StrokePath(c, 3.4f, new P().M(-24, 36).Q(0, 60, 26, 34)));
                a.Add(Flower(16, 45, 4.5f, acc));
                break;
            case Hat.Bandana:
                a.Add(Sh.Path(new P().M(-27, 34).Q(-26, 58, 1, 58).Q(27, 58, 28, 34).Q(0, 40, -27, 34).Z()).Fill(c).Line(Ink(c), Line));
                // The knot's two loose ends stick out at positive x, behind the head.
                a.Add(Sh.Path(new P().M(26, 38).L(36, 32).L(33, 40).L(37, 44).L(26, 42).Z()).Fill(c.Shade(0.08f)).Line(Ink(c), 1.2f));
                foreach (var (x, y) in new[] { (-15f, 46f), (-4f, 51f), (8f, 50f), (17f, 44f) }) a.Add(Sh.Circle(x, y, 1.4f).Fill(acc));
                break;
            case Hat.Sangmo:
            {
                // The farmers'-band hat with its spinning ribbon and a paper flower.
                a.Add(Sh.Path(new P().M(-24, 40).Q(-25, 62, 1, 62).Q(27, 62, 26, 40).Q(0, 36, -24, 40).Z()).Fill(Grad.Vertical(40, 62, "#2a2630", "#4a4450")).Line("#18141c", Line));
                a.Add(Sh.Rect(-25, 38, 52, 4.5f, 2).Fill("#e0d8c8"));
                a.Add(Sh.Stroke("#3a3440", 1.8f, 1, 62, 3, 70));
                // The ribbon begins at (3, 70), where the short stick ends. A white stroke of 3.2
                // under a coloured one of 1.4 leaves a white border of 0.9 on each side.
                a.Add(Sh.StrokePath("#fbfaf6", 3.2f, new P().M(3, 70).C(20, 86, 50, 78, 62, 60)));
                a.Add(Sh.StrokePath(c, 1.4f, new P().M(3, 70).C(20, 86, 50, 78, 62, 60)));
                // Added last, so the flower hides the foot of the stick at the top of the hat.
                a.Add(Flower(1, 63, 5, acc));
                break;
            }
            case Hat.TigerHood:
            {
                var t = (Col)"#f09a3a";
                // The lower edge arches up across the middle and leaves the face open, while the
                // sides come down to y 20. The look's hat colours are not used here.
                a.Add(Sh.Path(new P().M(-29, 20).Q(-33, 62, 1, 63).Q(34, 62, 29, 20).Q(27, 30, 22, 34).Q(0, 46, -23, 36).Q(-28, 30, -29, 20).Z()).Fill(Grad.Vertical(20, 63, t.Shade(0.08f), t.Light(0.08f))).Line(Ink(t), Line));
                foreach (var x in new[] { -18f, 18f })
                {
                    a.Add(Sh.Circle(x, 59, 7.5f).Fill(t).Line(Ink(t), Line));
                    a.Add(Sh.Circle(x, 59, 4).Fill("#fff0e0"));
                }
                // Three wedges point down from the crown. They are centred on x = 1, like the top
                // of the hood.
                foreach (var x in new[] { -8f, 1f, 10f }) a.Add(Sh.Path(new P().M(x - 2, 62).L(x + 2, 62).L(x, 53).Z()).Fill("#3a2a28"));
                break;
            }
            case Hat.PoliceCap:
            {
                var navy = c;
                a.Add(Sh.Path(new P().M(-24, 40).Q(-30, 60, 2, 64).Q(33, 60, 27, 40).Q(0, 36, -24, 40).Z()).Fill(Grad.Vertical(40, 64, navy.Shade(0.1f), navy.Light(0.12f))).Line(Ink(navy), Line));
                a.Add(Sh.Rect(-24.5f, 36, 52, 7, 2.5f).Fill(navy.Shade(0.25f)).Line(Ink(navy), 1.2f));
                // The accent line fills y 38.5 to 40.5, inside the band's 36 to 43, so dark cloth
                // shows above and below it.
                a.Add(Sh.Rect(-24.5f, 38.5f, 52, 2, 1).Fill(acc));
                a.Add(Sh.Path(new P().M(-23, 37).Q(-36, 36, -38, 31).Q(-28, 30, -18, 34).Z()).Fill("#1c1c28").Line("#0c0c14", 1.2f));
                a.Add(Sh.Path(new P().M(-8, 53).L(-2, 56).L(4, 53).L(3, 46).L(-2, 44).L(-7, 46).Z()).Fill(acc).Line(Ink(acc), 1));
                // Placed over the badge, which spans y 44 to 56, so it must be added after it.
                a.Add(HumanBody.Star(-2, 50.5f, 2.3f, "#fff4c0"));
                break;
            }
            case Hat.Jobawi:
            {
                // A women's winter cap with tassels and a jewel at the front.
                a.Add(Sh.Path(new P().M(-27, 22).Q(-30, 56, 1, 58).Q(31, 56, 28, 22).Q(24, 40, 1, 44).Q(-23, 40, -27, 22).Z()).Fill(Grad.Vertical(22, 58, c.Shade(0.12f), c.Light(0.1f))).Line(Ink(c), Line));
                a.Add(Sh.StrokePath(acc, 2, new P().M(-24, 30).Q(1, 48, 25, 30)));
                a.Add(Sh.Circle(-3, 52, 3.2f).Fill("#e84a5f").Line("#8a2030", 1));
                a.Add(Sh.Stroke("#e84a5f", 1.6f, 23, 33, 30, 16));
                // The tassel's ball is centred just below the cord's end at (30, 16) and covers
                // it.
                a.Add(Sh.Circle(30, 15, 2.6f).Fill(acc).Line(Ink(acc), 0.9f));
                break;
            }
            case Hat.Bokgeon:
                // The cloth tail at the back drops to y 18, lower than the rest, so the gradient
                // starts there and not at the brow.
                a.Add(Sh.Path(new P().M(-26, 36).Q(-26, 60, 0, 62).Q(24, 62, 28, 40).L(36, 18).L(26, 28).Q(0, 42, -26, 36).Z()).Fill(Grad.Vertical(18, 62, c.Shade(0.12f), c.Light(0.1f))).Line(Ink(c), Line));
                a.Add(Sh.StrokePath(acc, 1.8f, new P().M(-25, 37).Q(0, 44, 27, 29)));
                break;
        }
        return a;
    }

    /// <summary>A five-petal flower: one dark silhouette behind plain petals reads as outlined at a fraction of the triangles.</summary>
    public static Sh Flower(float x, float y, float r, Col c)
    {
        var shapes = new List<Sh>();
        // The dark discs for all five petals go down before any coloured petal. Drawn in pairs
        // instead, a later disc would cut into the petal beside it.
        for (int i = 0; i < 5; i++)
        {
            var a = (90 + i * 72) * MathF.PI / 180;
            // Petal centres lie at 0.62 r, 72 degrees apart from straight up, and each dark disc
            // is 0.8 wider than its petal. For r = 5 that means centres at 3.1, petals of 2.5 and
            // discs of 3.3.
            shapes.Add(Sh.Circle(x + r * 0.62f * MathF.Cos(a), y + r * 0.62f * MathF.Sin(a), r * 0.5f + 0.8f).Fill(Ink(c)));
        }
        for (int i = 0; i < 5; i++)
        {
            var a = (90 + i * 72) * MathF.PI / 180;
            shapes.Add(Sh.Circle(x + r * 0.62f * MathF.Cos(a), y + r * 0.62f * MathF.Sin(a), r * 0.5f).Fill(c.Light(0.08f)).NoFeather());
        }
        // The heart, 0.35 r wide in radius, covers the middle where the petals crowd together.
        shapes.Add(Sh.Circle(x, y, r * 0.35f).Fill("#f6d24a").Line("#b08a20", 0.7f));
        return Sh.Group(shapes);
    }

    // ---------------- props ----------------

    public static Art PropArt(HumanLook l)
    {
        var c = l.PropColor;
        var a = new Art();
        switch (l.Prop)
        {
            case Prop.Basket:
                // The handle's control point is at y 8, so the curve peaks at 1 and passes through
                // the hand at the origin. It is stroked dark, then light, to get an outline.
                a.Add(Sh.StrokePath(Ink((Col)"#b07a40"), 3.4f, new P().M(-9, -6).Q(0, 8, 9, -6)));
                a.Add(Sh.StrokePath("#c89050", 2, new P().M(-9, -6).Q(0, 8, 9, -6)));
                // The contents go in after the handle and before the basket, whose front then
                // hides their lower halves.
                foreach (var (x, y) in new[] { (-6f, -6f), (0f, -5f), (6f, -6.5f) }) a.Add(Sh.Circle(x, y, 4.2f).Fill(c).Line(Ink(c), 1.1f));
                a.Add(Sh.Path(new P().M(-12, -7).L(12, -7).L(9, -19).Q(0, -21, -9, -19).Z()).Fill(Grad.Vertical(-20, -7, "#9a6430", "#d09a58")).Line("#6a4020", 1.3f));
                a.Add(Sh.Stroke("#8a5428", 1, -10.5f, -11, 10.5f, -11));
                a.Add(Sh.Stroke("#8a5428", 1, -9.5f, -15, 9.5f, -15));
                break;
            case Prop.Persimmons:
                a.Add(Sh.Path(new P().M(-12, -5).L(12, -5).L(9, -17).Q(0, -19, -9, -17).Z()).Fill(Grad.Vertical(-18, -5, "#9a6430", "#d09a58")).Line("#6a4020", 1.3f));
                // Here the fruit is added after the basket and so lies heaped over its rim; the
                // fourth one, at y 4, sits on top of the pile.
                foreach (var (x, y) in new[] { (-6f, -2f), (1f, -1f), (7f, -2.5f), (-2f, 4f) })
                {
                    // The gradient's centre is shifted by 1.5 up and toward negative x, which puts
                    // a highlight on each fruit.
                    a.Add(Sh.Circle(x, y, 4.6f).Fill(Grad.Radial(x - 1.5f, y + 1.5f, 6, (0, "#ffb060"), (1, "#e8641c"))).Line("#9a3a10", 1.1f));
                    a.Add(Sh.Rect(x - 1.8f, y + 3.4f, 3.6f, 1.8f, 0.8f).Fill("#4a7a30"));
                }
                break;
            case Prop.Fan:
            {
                // A round taegeuk fan on a handle.
                a.Add(Sh.Stroke("#8a5a30", 2.2f, 0, 2, 0, -10));
                a.Add(Sh.Circle(0, -18, 10).Fill("#f4f0e6").Line("#7a6a5a", 1.3f));
                // The lower and upper halves share one S-shaped edge, traced in opposite
                // directions through the centre (0, -18). Any change to its control points has to
                // be made in both paths, or a gap or overlap appears.
                a.Add(Sh.Path(new P().M(-10, -18).Arc(0, -18, 10, 10, 180, 360, 18).Q(5, -23, 0, -18).Q(-5, -13, -10, -18).Z()).Fill("#3a6ad0"));
                a.Add(Sh.Path(new P().M(10, -18).Arc(0, -18, 10, 10, 0, 180, 18).Q(-5, -13, 0, -18).Q(5, -23, 10, -18).Z()).Fill("#d83a3a"));
                // The coloured halves reach the full radius of 10 and paint over the inner part of
                // the rim, so the outline is drawn again.
                a.Add(Sh.Circle(0, -18, 10).Line("#7a6a5a", 1.3f));
                break;
            }
            case Prop.Lantern:
            {
                // A blue-and-red silk lantern (cheongsachorong) hanging from a stick, glowing.
                a.Add(Sh.Stroke("#6a4020", 2, 0, 2, -10, -2));
                a.Add(Sh.Stroke("#3a2a20", 1, -10, -2, -10, -8));
                // The glow is added before the lantern and shows around it. It shares the radius
                // of 16 with its gradient, whose outer stop supplies the soft edge.
                a.Add(Sh.Circle(-10, -20, 16).Fill(Grad.Radial(-10, -20, 16, (0, "#fff2a8a0"), (1, "#ffd06000"))).NoFeather());
                a.Add(Sh.Rect(-16, -10, 12, 3, 1).Fill("#c8a040").Line("#7a5a20", 0.9f));
                // The sides bulge between y -28 and -11. The two metal caps overlap the ends and
                // cover the corners.
                a.Add(Sh.Path(new P().M(-17, -11).Q(-20, -20, -17, -28).L(-3, -28).Q(0, -20, -3, -11).Z()).Fill(Grad.Vertical(-28, -11, "#d83a3a", "#3a5ac8")).Line("#2a2050", 1.2f));
                a.Add(Sh.Rect(-16, -20, 12, 9, 2).Fill(((Col)"#fff0b0").Alpha(0.45f)));
                a.Add(Sh.Rect(-16, -31, 12, 3, 1).Fill("#c8a040").Line("#7a5a20", 0.9f));
                a.Add(Sh.Stroke("#d83a3a", 1.2f, -10, -31, -10, -37));
                break;
            }
            case Prop.IceCream:
                // The cone narrows to a point 12 below the hand, and the scoops stack above it.
                // The lower scoop takes the prop colour and the upper one is fixed cream.
                a.Add(Sh.Path(new P().M(-4, 1).L(4, 1).L(0, -12).Z()).Fill("#e0a860").Line("#9a6a30", 1.1f));
                a.Add(Sh.Circle(0, 4, 5).Fill(c).Line(Ink(c), 1.1f));
                a.Add(Sh.Circle(1, 9, 4).Fill("#fff4e0").Line("#c0b0a0", 1));
                break;
            case Prop.Watermelon:
                a.Add(Sh.Path(new P().M(-11, -2).Q(0, -18, 11, -2).Z()).Fill("#4a9a3a").Line("#2a5a20", 1.2f));
                // The flesh has a shallower curve than the rind. In the middle they reach y -8.5
                // and -10, which leaves 1.5 units of green showing.
                a.Add(Sh.Path(new P().M(-9.5f, -2).Q(0, -15, 9.5f, -2).Z()).Fill("#f04a5a"));
                foreach (var x in new[] { -5f, -1f, 3f, 6f }) a.Add(Sh.Ellipse(x, -6, 0.8f, 1.2f).Fill("#2a2020"));
                break;
            case Prop.Balloon:
                // Held high and forward, clear of the face.
                a.Add(Sh.StrokePath("#7a7a7a", 0.9f, new P().M(0, 0).Q(-14, 40, -20, 70)));
                // The balloon's lowest point is 82 - 12 = 70, exactly where the string ends; the
                // small triangle there forms the knot.
                a.Add(Sh.Ellipse(-22, 82, 10, 12).Fill(Grad.Radial(-25, 87, 14, (0, c.Light(0.35f)), (1, c))).Line(Ink(c), 1.3f));
                a.Add(Sh.Poly(-24, 70, -20, 70, -22, 72).Fill(c));
                break;
            case Prop.Pinwheel:
                // The stick leans toward negative x and stops at (-12, 30), just under the hub at
                // (-12, 32).
                a.Add(Sh.Stroke("#8a6a4a", 1.8f, 0, 2, -12, 30));
                for (int i = 0; i < 4; i++)
                {
                    Col[] cs = { "#e84a5f", "#f6c744", "#3f8fd8", "#5cb85c" };
                    // The same triangle is turned about the hub by 20, 110, 200 and 290 degrees,
                    // one colour for each vane.
                    a.Add(Sh.Poly(-12, 32, -3, 32, -12, 41).Fill(cs[i]).Line(Ink(cs[i]), 0.9f).Rotate(i * 90 + 20, -12, 32));
                }
                a.Add(Sh.Circle(-12, 32, 1.6f).Fill("#ffffff"));
                break;
            case Prop.Drum:
                // A janggu hourglass drum.
                a.Add(Sh.Path(new P().M(-14, 3).L(-14, -13).L(-4, -7).L(4, -7).L(14, -13).L(14, 3).L(4, -3).L(-4, -3).Z()).Fill("#c8402c").Line("#6a2014", 1.2f));
                // The drum heads are flat ellipses centred on the body's ends at x -14 and 14, and
                // they cover its straight edges.
                a.Add(Sh.Ellipse(-14, -5, 3, 9).Fill("#f4ead8").Line("#8a7a6a", 1.1f));
                a.Add(Sh.Ellipse(14, -5, 3, 9).Fill("#f4ead8").Line("#8a7a6a", 1.1f));
                // One path holds both cords; the second M lifts the pen, so the two diagonals
                // cross without being joined.
                a.Add(Sh.StrokePath("#3a5ac8", 1, new P().M(-13, 3).L(13, -13).M(-13, -13).L(13, 3)));
                break;
            case Prop.Leaf:
                a.Add(Sh.Stroke("#8a4a20", 1.4f, 0, 0, 0, 8));
                // The leaf grows upward from the stem's end at y 8 to its tip at 27. Its right
                // side mirrors the left, point for point.
                a.Add(Sh.Path(new P().M(0, 8).L(-4, 12).L(-10, 12).L(-7, 16).L(-9, 22).L(-3, 20).L(0, 27).L(3, 20).L(9, 22).L(7, 16).L(10, 12).L(4, 12).Z()).Fill(c).Line(Ink(c), 1.1f));
                break;
            case Prop.Book:
                a.Add(Sh.Rect(-8, -12, 16, 12, 1.5f).Fill(c).Line(Ink(c), 1.2f));
                a.Add(Sh.Rect(-6, -11, 13, 10, 1).Fill("#fbf6ea"));
                // The spine is drawn last and covers x -8 to -5, so it hides the edge of the
                // pages, which start at -6.
                a.Add(Sh.Rect(-8, -12, 3, 12, 1).Fill(c.Shade(0.15f)));
                break;
            case Prop.Hoe:
                // The shaft passes through the hand, from 22 above to 30 below. The wider dark
                // stroke leaves an outline of 0.6 on each side.
                a.Add(Sh.Stroke(Ink((Col)"#a8784a"), 3.6f, 0, 22, 0, -30));
                a.Add(Sh.Stroke("#b8885a", 2.4f, 0, 22, 0, -30));
                a.Add(Sh.Path(new P().M(-1, -28).L(-10, -27).L(-12, -34).L(-1, -32).Z()).Fill("#9aa0a8").Line("#5a6068", 1.1f));
                break;
            case Prop.SweetPotato:
                a.Add(Sh.Path(new P().M(-9, 0).L(9, 0).L(8, -14).Q(0, -16, -8, -14).Z()).Fill("#d8c098").Line("#8a7050", 1.2f));
                // The potatoes are centred above the bag's rim at y 0 and added after it, so they
                // seem to stick out. Each is rotated about its own centre and stays in place.
                a.Add(Sh.Ellipse(-3, 2, 5, 3).Fill("#9a4a50").Line("#5a2a30", 1).Rotate(20, -3, 2));
                a.Add(Sh.Ellipse(3, 2.5f, 4.5f, 2.8f).Fill("#a85058").Line("#5a2a30", 1).Rotate(-15, 3, 2.5f));
                foreach (var x in new[] { -3f, 2f }) a.Add(Sh.StrokePath(((Col)"#ffffff").Alpha(0.6f), 1.2f, new P().M(x, 6).Q(x + 2, 10, x, 14)));
                break;
            case Prop.Flag:
                a.Add(Sh.Stroke("#8a6a4a", 1.8f, 0, 2, 0, 34));
                // The cloth flies toward negative x from the top 11 units of the pole, and its
                // wavy edges share the same bend.
                a.Add(Sh.Path(new P().M(0, 34).Q(-8, 37, -16, 33).L(-16, 22).Q(-8, 26, 0, 23).Z()).Fill(c).Line(Ink(c), 1.1f));
                a.Add(Sh.Circle(-8, 28.5f, 3).Fill("#ffffff"));
                break;
            case Prop.Kite:
                // A bang-pae kite (square, with its round hole) flying up ahead on a long string.
                a.Add(Sh.StrokePath("#7a7a7a", 0.9f, new P().M(0, 0).Q(-20, 30, -34, 66)));
                // The pivot (-35, 77) is the centre of the square: -46 + 11 and 64 + 13. The ring
                // and the coloured strip turn by the same angle about the same point, which keeps
                // the three aligned.
                a.Add(Sh.Rect(-46, 64, 22, 26, 2).Fill("#fbf6ea").Line("#8a7a6a", 1.2f).Rotate(-12, -35, 77));
                a.Add(Sh.Circle(-35, 77, 5).Line("#8a7a6a", 1).Rotate(-12, -35, 77));
                a.Add(Sh.Rect(-46, 84, 22, 6, 2).Fill(c).Rotate(-12, -35, 77));
                a.Add(Sh.StrokePath(c, 1.6f, new P().M(-36, 63).Q(-30, 54, -38, 48).Q(-44, 42, -37, 36)));
                break;
            case Prop.Cup:
                a.Add(Sh.Rect(-5, -8, 10, 10, 2).Fill(c).Line(Ink(c), 1.1f));
                // The handle starts and ends on the cup's right side at x 5 and bulges to 7, away
                // from the body of the cup.
                a.Add(Sh.StrokePath(Ink(c), 1.6f, new P().M(5, 0).Q(9, -3, 5, -6)));
                a.Add(Sh.StrokePath(((Col)"#ffffff").Alpha(0.7f), 1.1f, new P().M(-1, 4).Q(1, 7, -1, 10)));
                break;
            case Prop.Baton:
                a.Add(Sh.Stroke("#1c1c24", 3.8f, 0, 6, 0, -22));
                // The yellow part covers the lower 12 units. At width 3 over 3.8 it leaves a dark
                // edge of 0.4 on each side, and the grip after it is the thickest part.
                a.Add(Sh.Stroke("#f2c94c", 3, 0, -10, 0, -22));
                a.Add(Sh.Stroke("#3a3a44", 4.4f, 0, 6, 0, 2));
                break;
            case Prop.Hansam:
                // Long white dance sleeves that fall from the hand.
                a.Add(Sh.Path(new P().M(-5, 3).L(5, 3).Q(8, -14, 4, -30).Q(-1, -34, -6, -30).Q(-8, -14, -5, 3).Z()).Fill(Grad.Vertical(-32, 3, "#e8eef6", "#ffffff")).Line("#a0a8b8", 1.1f));
                // The bands are 2.4 high and start 3 apart, so 0.6 of white sleeve shows between
                // them.
                foreach (var (y, col) in new[] { (-2f, "#e84a5f"), (-5f, "#f6c744"), (-8f, "#3f8fd8") })
                    a.Add(Sh.Rect(-5.5f, y, 11.5f, 2.4f, 0.8f).Fill(col));
                break;
        }
        return a;
    }
}
