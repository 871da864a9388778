namespace SkinForge.Help;

/// <summary>
/// The big-headed people of the how-to-play pictures, drawn around their feet at the origin (about 250 tall at scale
/// 1): citizens, police officers with caps, and monsters badly disguised as citizens (green skin, horns through the
/// hat, a tail out of the coat).
/// </summary>
public static class Figure
{
    private static readonly Col Ink = "#3B2A1A";

    public static Sh Draw(Look k, Pose pose, float x, float feet, float scale, bool happy = true, float tilt = 0) =>
        Sh.Group(Parts(k, pose, happy)).Place(x, feet, scale, tilt);

    private static IEnumerable<Sh> Parts(Look k, Pose pose, bool happy)
    {
        yield return Sh.Ellipse(0, 2, 56, 10).Fill(Col.Hex("#000000").Alpha(0.14f));
        if (k.Monster) yield return Sh.StrokePath("#7A4A9A", 14, new PathBuilder().M(-30, 70).Q(-80, 60, -84, 100).Q(-86, 124, -66, 122));
        // Legs and shoes.
        float lk = pose == Pose.Dance ? 16 : pose is Pose.Walk or Pose.Led ? 12 : 0;
        yield return Sh.Rect(-27, 14 + lk * 0.3f, 22, 62, 10).Fill(k.Trousers).Line(Ink, 3.5f).Rotate(-lk, -16, 76);
        yield return Sh.Rect(5, 14, 22, 62, 10).Fill(k.Trousers).Line(Ink, 3.5f).Rotate(lk * 0.8f, 16, 76);
        yield return Sh.Ellipse(-20 - lk * 0.9f, 14 + lk * 0.3f, 17, 9).Fill("#5A3A2A").Line(Ink, 3);
        yield return Sh.Ellipse(20 + lk * 0.6f, 14, 17, 9).Fill("#5A3A2A").Line(Ink, 3);
        // Arms behind the body where they hang, in front where they wave.
        var (la, ra) = Arms(pose);
        var shirt = k.Shirt;
        yield return Sh.Rect(-40, 64, 80, 90, 30).Fill(Grad.Vertical(154, 64, shirt.Light(0.1f), shirt.Dark(0.1f))).Line(Ink, 3.5f);
        if (k.Police)
        {
            yield return Sh.Stroke("#F2C04A", 5, 0, 148, 0, 74).Butt();
            yield return Sh.Path(PathBuilder.RoundedPolygon(Geo.Star(-18, 128, 9, 4.5f), 0.2f)).Fill("#F2C04A");
            yield return Sh.Rect(-40, 78, 80, 10, 3).Fill("#1E2A48");
        }
        else if (k.Monster)
        {
            yield return Sh.Stroke(shirt.Dark(0.3f), 4, 0, 150, 0, 70).Butt();
            yield return Sh.Circle(8, 128, 4).Fill(shirt.Dark(0.4f));
            yield return Sh.Circle(8, 104, 4).Fill(shirt.Dark(0.4f));
        }
        else yield return Sh.Path(new PathBuilder().M(-16, 152).L(0, 132).L(16, 152).Z()).Fill("#FFFFFF").Line(Ink, 2.5f);
        foreach (var (from, to) in new[] { la, ra })
        {
            yield return Sh.Stroke(Ink, 22, from.X, from.Y, to.X, to.Y);
            yield return Sh.Stroke(shirt, 16, from.X, from.Y, to.X, to.Y);
            yield return Sh.Circle(to.X, to.Y, 11).Fill(k.Skin).Line(Ink, 3);
        }
        foreach (var s in Head(k, happy)) yield return s;
    }

    private static ((System.Numerics.Vector2, System.Numerics.Vector2) l, (System.Numerics.Vector2, System.Numerics.Vector2) r) Arms(Pose pose) => pose switch
    {
        Pose.Dance => ((V(-32, 138), V(-72, 206)), (V(32, 138), V(70, 214))),
        Pose.Walk => ((V(-32, 138), V(-54, 86)), (V(32, 138), V(48, 92))),
        Pose.HoldRight => ((V(-32, 138), V(-44, 84)), (V(32, 138), V(76, 118))),
        Pose.HoldLeft => ((V(-32, 138), V(-76, 118)), (V(32, 138), V(44, 84))),
        Pose.Led => ((V(-32, 138), V(-70, 112)), (V(32, 138), V(70, 112))),
        _ => ((V(-32, 138), V(-46, 82)), (V(32, 138), V(46, 82))),
    };

    private static IEnumerable<Sh> Head(Look k, bool happy)
    {
        float hy = 208;
        if (k.LongHair)
        {
            // Two bunches tied with ribbons.
            foreach (float sx in new[] { -1f, 1f })
            {
                yield return Sh.Ellipse(sx * 62, hy - 12, 24, 36).Fill(k.Hair).Line(Ink, 3.5f).Rotate(sx * 18, sx * 62, hy - 12);
                yield return Sh.Circle(sx * 54, hy + 18, 9).Fill("#F27BB0").Line(Ink, 2.5f);
            }
        }
        if (k.Monster)
        {
            // Pointed ears outside the head.
            yield return Sh.Poly(-54, hy + 6, -84, hy + 26, -56, hy - 14).Fill(k.Skin).Line(Ink, 3.5f);
            yield return Sh.Poly(54, hy + 6, 84, hy + 26, 56, hy - 14).Fill(k.Skin).Line(Ink, 3.5f);
        }
        yield return Sh.Circle(0, hy, 58).Fill(k.Skin).Line(Ink, 3.5f);
        if (k.Police)
        {
            yield return Sh.Path(new PathBuilder().M(-60, hy + 22).Q(-58, hy + 74, 0, hy + 78).Q(58, hy + 74, 60, hy + 22).Z()).Fill(k.Shirt.Dark(0.2f)).Line(Ink, 3.5f);
            yield return Sh.Rect(-62, hy + 14, 124, 16, 6).Fill("#1E2A48").Line(Ink, 3);
            yield return Sh.Path(new PathBuilder().M(-40, hy + 16).Q(0, hy - 4, 40, hy + 16).Z()).Fill("#15203A");
            yield return Sh.Path(PathBuilder.RoundedPolygon(Geo.Star(0, hy + 48, 13, 6), 0.2f)).Fill("#F2C04A").Line(Ink, 2);
        }
        else if (k.Monster)
        {
            // Horns through a borrowed hat that does not quite fit.
            yield return Sh.Poly(-34, hy + 48, -46, hy + 96, -18, hy + 56).Fill("#F6E7C4").Line(Ink, 3);
            yield return Sh.Poly(34, hy + 48, 46, hy + 96, 18, hy + 56).Fill("#F6E7C4").Line(Ink, 3);
            yield return Sh.Group(
                Sh.Ellipse(0, hy + 40, 70, 12).Fill("#6A4A30").Line(Ink, 3),
                Sh.Rect(-36, hy + 40, 72, 40, 14).Fill("#7A5636").Line(Ink, 3),
                Sh.Rect(-36, hy + 44, 72, 9, 3).Fill("#C9463A")).Rotate(-14, 0, hy + 40);
        }
        else
        {
            yield return Sh.Path(new PathBuilder().M(-60, hy + 4).Q(-62, hy + 62, 0, hy + 62).Q(62, hy + 62, 60, hy + 4).Q(30, hy + 36, -10, hy + 26).Q(-40, hy + 22, -60, hy + 4).Z()).Fill(k.Hair).Line(Ink, 3.5f);
        }
        // Face.
        foreach (float sx in new[] { -1f, 1f })
        {
            if (k.Monster)
            {
                yield return Sh.Ellipse(sx * 21, hy - 2, 12, 10).Fill("#FFF4B0").Line(Ink, 2.5f);
                yield return Sh.Ellipse(sx * 21, hy - 2, 3.5f, 8).Fill(Ink);
            }
            else
            {
                yield return Sh.Ellipse(sx * 21, hy - 2, 7, 9).Fill(Ink);
                yield return Sh.Circle(sx * 21 + 2.5f, hy + 2, 2.6f).Fill("#FFFFFF");
            }
            yield return Sh.Ellipse(sx * 36, hy - 22, 10, 6).Fill(Col.Hex("#F2786A").Alpha(0.45f));
        }
        if (k.Monster)
        {
            yield return Sh.Path(new PathBuilder().M(-22, hy - 28).Q(0, hy - 46, 22, hy - 28).Q(0, hy - 34, -22, hy - 28).Z()).Fill("#6A2A3A").Line(Ink, 3);
            yield return Sh.Poly(-13, hy - 31, -8, hy - 40, -4, hy - 32).Fill("#FFFFFF");
            yield return Sh.Poly(13, hy - 31, 8, hy - 40, 4, hy - 32).Fill("#FFFFFF");
        }
        else if (happy) yield return Sh.Path(new PathBuilder().M(-20, hy - 24).Q(0, hy - 48, 20, hy - 24).Q(0, hy - 30, -20, hy - 24).Z()).Fill("#C4503E").Line(Ink, 3);
        else yield return Sh.StrokePath(Ink, 4, new PathBuilder().M(-12, hy - 32).Q(0, hy - 26, 12, hy - 32));
    }
}
