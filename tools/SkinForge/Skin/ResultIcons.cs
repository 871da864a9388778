/*
 * Draws the two result pictures on equal 300 by 220 canvases, with y growing upwards. Success and
 * Fail each build and return a new Art, adding shapes from back to front, so moving an Add call
 * changes what hides what. Success calls Laurel once per side for the sprigs behind the trophy;
 * Fail relies on the cloud covering the drops added before it.
 */
namespace SkinForge.Skin;

/// <summary>
/// The result popup's pictures: a beaming golden trophy between laurels when the level is won, and a gentle sad
/// cloud watering a little sprout when it is not (a pity, and something to grow from — never a scare).
/// </summary>
public static class ResultIcons
{
    /// <summary>
    /// Outline colour for the trophy picture only; Fail has its own bluish ink.
    /// </summary>
    private static readonly Col Ink = "#5A3416";

    public static Art Success()
    {
        var a = new Art("Art/UI/IconSuccess", 300, 220, "Level won: smiling trophy with laurels").Frame();
        // A round sunburst behind the cup.
        var c = V(150, 116);
        for (int i = 0; i < 16; i++)
        {
            // Rays start 22.5 degrees apart and 0.17 radians is about 9.7 degrees, so each gap is
            // slightly wider than a ray.
            float a0 = (i * 360f / 16) * MathF.PI / 180f, a1 = a0 + 0.17f;
            a.Add(Sh.Poly(c.X, c.Y, c.X + MathF.Cos(a0) * 100, c.Y + MathF.Sin(a0) * 100, c.X + MathF.Cos(a1) * 100, c.Y + MathF.Sin(a1) * 100).Fill(Col.Hex("#FFD95A").Alpha(0.35f)));
        }
        a.Add(Glow.Disc(150, 116, 96, "#FFF6C8", 0.85f, 8));
        // Both sprigs go in before the trophy, whose plinth then hides the lower ends of their
        // stems.
        foreach (var s in Laurel(-1)) a.Add(s);
        foreach (var s in Laurel(1)) a.Add(s);
        Col gold = "#FFC93C", goldLight = "#FFE98A", goldDark = "#E39A1E";
        // Handles, then the cup.
        a.Add(Sh.Ring(100, 150, 24, 11, Ink), Sh.Ring(200, 150, 24, 11, Ink));
        // Same radius as the dark rings but 6 wide instead of 11, which leaves 2.5 of outline
        // showing on either side.
        a.Add(Sh.Ring(100, 150, 24, 6, goldDark), Sh.Ring(200, 150, 24, 6, goldDark));
        a.Add(Sh.Path(new PathBuilder().M(96, 186).L(204, 186).Q(204, 108, 150, 96).Q(96, 108, 96, 186).Z())
            .Fill(Grad.Linear(96, 0, 204, 0, (0, goldLight), (0.5f, gold), (1, goldDark))).Line(Ink, 4));
        a.Add(Sh.Ellipse(150, 186, 54, 9).Fill(goldDark).Line(Ink, 4));
        // The trophy's parts overlap so that no gap shows: this stem runs from 68 to 100, into the
        // cup's bottom at 96 and the foot's top at 70. The plinth's top at 42 likewise covers the
        // foot's lower edge at 40.
        a.Add(Sh.Rect(138, 68, 24, 32, 4).Fill(Grad.Linear(138, 0, 162, 0, (0, goldLight), (1, goldDark))).Line(Ink, 3.5f));
        a.Add(Sh.Path(new PathBuilder().M(114, 40).L(186, 40).Q(184, 64, 150, 70).Q(116, 64, 114, 40).Z()).Fill(Grad.Linear(114, 0, 186, 0, (0, goldLight), (1, goldDark))).Line(Ink, 3.5f));
        a.Add(Sh.Rect(104, 18, 92, 24, 6).Fill("#9A5B2E").Line(Ink, 3.5f));
        a.Add(Sh.Rect(128, 24, 44, 12, 4).Fill(goldLight));
        // A happy face: closed smiling eyes, open smile, rosy cheeks.
        a.Add(Sh.StrokePath(Ink, 5, new PathBuilder().M(120, 150).Q(128, 162, 136, 150)));
        a.Add(Sh.StrokePath(Ink, 5, new PathBuilder().M(164, 150).Q(172, 162, 180, 150)));
        // A quadratic curve passes halfway between its chord and its control point, so the lower
        // lip reaches 124 and the upper one 134, an opening 10 high in the middle.
        a.Add(Sh.Path(new PathBuilder().M(134, 136).Q(150, 112, 166, 136).Q(150, 132, 134, 136).Z()).Fill("#B8432F").Line(Ink, 3));
        a.Add(Sh.Ellipse(114, 136, 9, 5.5f).Fill(Col.Hex("#F2786A").Alpha(0.6f)), Sh.Ellipse(186, 136, 9, 5.5f).Fill(Col.Hex("#F2786A").Alpha(0.6f)));
        a.Add(Sh.Ellipse(112, 168, 6, 11).Fill(Col.Hex("#FFFFFF").Alpha(0.7f)).Rotate(-20, 112, 168));
        // Sparkles.
        foreach (var (x, y, r) in new[] { (58f, 186f, 14f), (246f, 192f, 12f), (262f, 64f, 9f), (40f, 70f, 8f) })
            a.Add(Sh.Path(PathBuilder.RoundedPolygon(Geo.Star(x, y, r, r * 0.45f), 0.2f)).Fill("#FFD23F").Line(Ink.Alpha(0.6f), 2));
        return a;
    }

    /// <summary>A laurel sprig curving up one side of the cup: a stem with pointed leaves in pairs.</summary>
    private static IEnumerable<Sh> Laurel(float side)
    {
        Col leaf = "#5DB552", leafDark = "#3D8A3C";
        var stem = new List<Vector2>();
        for (int i = 0; i <= 14; i++)
        {
            // Steps clockwise from 262 to 157 degrees on a circle of radius 96, so the 15 points
            // run from just left of the bottom, near (137, 25), up to about (62, 157).
            float ang = (262 - i * 7.5f) * MathF.PI / 180f;
            stem.Add(V(150 + MathF.Cos(ang) * 96, 120 + MathF.Sin(ang) * 96));
        }
        // Only the sign of side matters. Mirroring about x = 150, the middle of the canvas, keeps
        // the points in order from bottom to top.
        if (side > 0) stem = stem.Select(q => V(300 - q.X, q.Y)).ToList();
        yield return Sh.Stroke(leafDark, 5, stem);
        // Leaves sit at points 2 to 12, six pairs in all; the bounds also keep both neighbours
        // used for the direction inside the list.
        for (int i = 2; i < 14; i += 2)
        {
            var q = stem[i]; var d = Vector2.Normalize(stem[i + 1] - stem[i - 1]);
            // The leaf shape starts at the origin and points along x, so Place turns it about its
            // attachment point, 40 degrees to either side of the stem's direction.
            float deg = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            foreach (float off in new[] { 40f, -40f })
                yield return Sh.Path(new PathBuilder().M(0, 0).Q(10, 8, 24, 0).Q(10, -8, 0, 0).Z()).Fill(off > 0 ? leaf.Light(0.12f) : leaf).Line(leafDark, 1.8f).Place(q.X, q.Y, 1, deg + off);
        }
    }

    public static Art Fail()
    {
        var a = new Art("Art/UI/IconFail", 300, 220, "Level lost: a gentle sad cloud watering a sprout").Frame();
        Col cloud = "#C9D6EC", cloudLight = "#E4ECF8", line = "#6F7FA3";
        // Sprout in a little mound, getting the rain.
        a.Add(Sh.Ellipse(150, 22, 70, 14).Fill("#C9A27A").Line("#8E6A48", 3));
        a.Add(Sh.StrokePath("#4E9A46", 6, new PathBuilder().M(150, 28).Q(148, 46, 152, 60)));
        a.Add(Sh.Path(new PathBuilder().M(152, 58).Q(166, 78, 188, 70).Q(176, 52, 152, 58).Z()).Fill("#6CC25E").Line("#3D8A3C", 2.5f));
        a.Add(Sh.Path(new PathBuilder().M(150, 54).Q(134, 70, 116, 62).Q(128, 46, 150, 54).Z()).Fill("#6CC25E").Line("#3D8A3C", 2.5f));
        // Drops.
        foreach (var (x, y, s) in new[] { (108f, 60f, 1f), (196f, 66f, 0.9f), (232f, 44f, 0.8f), (74f, 40f, 0.8f) })
            a.Add(Sh.Path(new PathBuilder().M(x, y + 16 * s).Q(x + 10 * s, y, x, y - 4 * s).Q(x - 10 * s, y, x, y + 16 * s).Z()).Fill("#7EC0F0").Line("#3C8DBC", 2));
        // The cloud: shade, outline and body from the same rounds.
        var puffs = new (float x, float y, float r)[] { (70, 130, 36), (112, 156, 48), (168, 164, 54), (220, 146, 42), (250, 122, 28), (150, 122, 44), (100, 116, 34), (206, 114, 36) };
        // All outline circles must come before any body circle, or rims would show inside the
        // cloud; this way only the outer 4 units stay visible. The cloud also covers the tips of
        // the two middle drops, so they seem to fall out of it.
        a.Add(Sh.Group(puffs.Select(p => Sh.Circle(p.x, p.y - 4, p.r + 4).Fill(line))));
        a.Add(Sh.Group(puffs.Select(p => Sh.Circle(p.x, p.y - 4, p.r).Fill(cloud))));
        // Only the four puffs above 125 get a highlight, shifted up and left, so the cloud's lower
        // part keeps the darker colour.
        a.Add(Sh.Group(puffs.Where(p => p.y > 125).Select(p => Sh.Circle(p.x - 4, p.y + 6, p.r * 0.82f).Fill(cloudLight))));
        // Face: worried brows, glossy eyes, a small wobbly frown and one tear.
        Col ink = "#3E4A66";
        a.Add(Sh.StrokePath(ink, 4, new PathBuilder().M(114, 166).Q(124, 172, 134, 168)));
        a.Add(Sh.StrokePath(ink, 4, new PathBuilder().M(168, 168).Q(178, 172, 188, 166)));
        a.Add(Sh.Ellipse(126, 148, 9, 11).Fill(ink), Sh.Ellipse(176, 148, 9, 11).Fill(ink));
        a.Add(Sh.Circle(129, 152, 3.5f).Fill("#FFFFFF"), Sh.Circle(179, 152, 3.5f).Fill("#FFFFFF"));
        // The control point lies above the ends, so the line arches from 124 to 129 and reads as a
        // frown.
        a.Add(Sh.StrokePath(ink, 4, new PathBuilder().M(138, 124).Q(151, 134, 164, 124)));
        a.Add(Sh.Ellipse(104, 132, 10, 6).Fill(Col.Hex("#F2A0A8").Alpha(0.6f)), Sh.Ellipse(198, 132, 10, 6).Fill(Col.Hex("#F2A0A8").Alpha(0.6f)));
        a.Add(Sh.Path(new PathBuilder().M(190, 138).Q(197, 126, 192, 120).Q(185, 128, 190, 138).Z()).Fill("#9FD4F7").Line("#3C8DBC", 1.5f));
        return a;
    }
}
