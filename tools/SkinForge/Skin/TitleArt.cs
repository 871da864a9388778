using SkinForge.Scenery;

namespace SkinForge.Skin;

/// <summary>
/// The lobby's title sign: a wooden signboard under a little tiled roof, its middle left plain for the game's name
/// (drawn by the UI text). A knotted tassel hangs from the left eave; Dangu peeks round the right end.
/// </summary>
public static class TitleArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/Title", 1300, 300, "Title sign: wooden board with a tiled roof, plain middle for the name").Frame();
        var p = new Palette();
        Col ink = "#5A3416", wood = "#B9783F", woodDark = "#8E5A2B";
        float x0 = 110, x1 = 1190;

        // Tassel from the left eave corner.
        foreach (var s in Tassel(78, 262)) a.Add(s);

        // Dangu behind the board's right end.
        a.Add(Sh.Group(Puppy.FullHead()).Place(1214, 150, 0.4f, -12));

        // Board: a wooden frame round a pale panel, painted bands at both ends, brass studs in the corners.
        a.Add(Sh.Rect(x0, 2, x1 - x0, 232, 26).Fill(Col.Hex("#5A3416").Alpha(0.2f)));
        a.Add(Sh.Rect(x0, 8, x1 - x0, 234, 26).Fill(Grad.Vertical(242, 8, wood, woodDark)).Line(ink, 6));
        a.Add(Sh.Rect(x0 + 26, 26, x1 - x0 - 52, 200, 16).Fill(Grad.Vertical(226, 26, "#FFF7E4", "#FBE6BF")).Line("#C8925A", 4));
        foreach (var (bx, dir) in new[] { (x0 + 8f, 1f), (x1 - 8f, -1f) })
        {
            Col[] bands = { p.BeamAccent, p.Trim, p.Post };
            for (int i = 0; i < bands.Length; i++)
                a.Add(Sh.Rect(bx + dir * (i * 5) - (dir < 0 ? 5 : 0), 34, 5, 184, 2).Fill(bands[i]));
        }
        foreach (var (sx, sy) in new[] { (x0 + 14f, 20f), (x1 - 14f, 20f), (x0 + 14f, 230f), (x1 - 14f, 230f) })
            a.Add(Sh.Circle(sx, sy, 6.5f).Fill("#F2C04A").Line(ink, 2));
        // Wood grain on the frame only.
        a.Add(Sh.Stroke(woodDark.Dark(0.15f).Alpha(0.5f), 3, x0 + 60, 16, x0 + 260, 18).Butt());
        a.Add(Sh.Stroke(woodDark.Dark(0.15f).Alpha(0.5f), 3, x1 - 300, 234, x1 - 90, 232).Butt());

        // Dangu's paws over the frame.
        foreach (var (px, py) in new[] { (1184f, 158f), (1188f, 110f) })
        {
            a.Add(Sh.Ellipse(px, py, 19, 15).Fill(Puppy.Fur).Line(Puppy.Ink, 3.5f));
            for (int k = -1; k <= 1; k++) a.Add(Sh.Stroke(Puppy.Ink, 2.5f, px - 13, py + k * 6, px - 6, py + k * 5));
        }

        // The roof, with a painted beam under its eave.
        a.Add(Sh.Rect(x0 + 6, 238, x1 - x0 - 12, 16, 4).Fill(p.Beam).Line(ink, 3));
        for (float bx = x0 + 40; bx < x1 - 30; bx += 60) a.Add(Sh.Circle(bx, 246, 4.5f).Fill(p.Trim));
        var roof = new TiledRoof { Cx = 650, EaveY = 249, HalfWidth = 600, Height = 32, Lift = 18, TileSpacing = 24, OutlineWidth = 3.5f, RidgeShare = 0.88f };
        a.Add(roof.Build(p));
        return a;
    }

    /// <summary>A knotted silk tassel hanging from a point.</summary>
    private static IEnumerable<Sh> Tassel(float x, float top)
    {
        Col red = "#D9483B", ink = "#6E2418", gold = "#F2C04A";
        yield return Sh.Stroke(red, 5, x, top, x, top - 70);
        yield return Sh.Path(PathBuilder.RoundedPolygon(new List<System.Numerics.Vector2> { new(x, top - 60), new(x + 22, top - 84), new(x, top - 108), new(x - 22, top - 84) }, 0.3f)).Fill(red).Line(ink, 3);
        yield return Sh.Circle(x, top - 84, 7).Fill(gold);
        yield return Sh.Rect(x - 9, top - 126, 18, 14, 5).Fill(gold).Line(ink, 2.5f);
        for (int i = -3; i <= 3; i++) yield return Sh.Stroke(red.Light(i % 2 == 0 ? 0 : 0.12f), 5, x + i * 3.2f, top - 124, x + i * 4.6f, top - 196);
    }
}
