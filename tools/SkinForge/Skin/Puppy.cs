namespace SkinForge.Skin;

/// <summary>
/// Dangu, the gatekeeper: a cream-coated puppy with upright ears poking out under a gatekeeper's felt hat with a red
/// tassel and a gold badge. Drawn around the centre of the head (head about 210 wide), to be placed and scaled.
/// </summary>
public static class Puppy
{
    public static readonly Col Fur = "#F2CB8E", FurShade = "#DDA865", FurLight = "#FFF3DF", Ink = "#4A2E1E";
    public static readonly Col Hat = "#2F3957", HatLight = "#46527A", Tassel = "#E34A3A", Gold = "#F2C04A";

    public static IEnumerable<Sh> Ears()
    {
        foreach (float sx in new[] { -1f, 1f })
        {
            var outer = new List<Vector2> { V(sx * 52, 52), V(sx * 132, 116), V(sx * 98, 18) };
            var inner = new List<Vector2> { V(sx * 66, 48), V(sx * 118, 98), V(sx * 94, 28) };
            yield return Sh.Path(PathBuilder.RoundedPolygon(outer, 0.3f)).Fill(Fur).Line(Ink, 5);
            yield return Sh.Path(PathBuilder.RoundedPolygon(inner, 0.3f)).Fill("#F6A9A0");
        }
    }

    public static IEnumerable<Sh> Head(bool tongue = true)
    {
        var head = new List<Vector2> { V(0, 86), V(74, 76), V(108, 22), V(100, -40), V(62, -80), V(0, -88), V(-62, -80), V(-100, -40), V(-108, 22), V(-74, 76) };
        yield return Sh.Blob(head).Fill(Grad.Vertical(86, -88, Fur, FurShade)).Line(Ink, 5);
        // The white of the muzzle and cheeks, and the pale spots over the eyes.
        var muzzle = new List<Vector2> { V(0, -4), V(48, -10), V(70, -48), V(36, -82), V(0, -84), V(-36, -82), V(-70, -48), V(-48, -10) };
        yield return Sh.Blob(muzzle).Fill(FurLight);
        yield return Sh.Ellipse(-34, 30, 13, 8).Fill(FurLight).Rotate(15, -34, 30);
        yield return Sh.Ellipse(34, 30, 13, 8).Fill(FurLight).Rotate(-15, 34, 30);
        // Eyes with two shines each.
        foreach (float sx in new[] { -1f, 1f })
        {
            yield return Sh.Ellipse(sx * 38, 2, 14, 17).Fill("#2B1E1A");
            yield return Sh.Circle(sx * 38 + 5, 9, 6).Fill("#FFFFFF");
            yield return Sh.Circle(sx * 38 - 5, -5, 2.6f).Fill("#FFFFFF");
            yield return Sh.Ellipse(sx * 66, -34, 17, 10).Fill(Col.Hex("#F28B82").Alpha(0.55f));
        }
        // Nose and mouth.
        yield return Sh.Path(new PathBuilder().M(-15, -22).Q(0, -16, 15, -22).Q(14, -36, 0, -40).Q(-14, -36, -15, -22).Z()).Fill("#2B1E1A");
        yield return Sh.Ellipse(-4, -25, 5, 2.6f).Fill(Col.Hex("#FFFFFF").Alpha(0.7f));
        if (tongue) yield return Sh.Path(new PathBuilder().M(-10, -56).Q(-11, -72, 0, -72).Q(11, -72, 10, -56).Z()).Fill("#F47C7C").Line(Ink, 3);
        yield return Sh.StrokePath(Ink, 4.5f, new PathBuilder().M(-24, -48).Q(-12, -62, 0, -46).Q(12, -62, 24, -48));
        yield return Sh.Stroke(Ink, 4.5f, 0, -40, 0, -47);
    }

    /// <summary>The gatekeeper's felt hat: a rounded crown on a wide brim, a gold band and badge, a red tassel on top.</summary>
    public static IEnumerable<Sh> Cap()
    {
        yield return Sh.Ellipse(0, 58, 124, 22).Fill(Hat).Line(Ink, 5);
        yield return Sh.Ellipse(0, 62, 116, 13).Fill(HatLight.Alpha(0.6f));
        yield return Sh.Path(new PathBuilder().M(-66, 60).Q(-70, 150, 0, 152).Q(70, 150, 66, 60).Z()).Fill(Grad.Vertical(152, 60, HatLight, Hat)).Line(Ink, 5);
        yield return Sh.StrokePath(Gold, 9, new PathBuilder().M(-66, 72).Q(0, 62, 66, 72)).Butt();
        yield return Sh.Circle(0, 94, 15).Fill(Gold).Line(Ink, 3.5f);
        yield return Sh.Circle(0, 94, 6.5f).Fill(Tassel);
        yield return Sh.Ellipse(-30, 128, 14, 8).Fill(Col.Hex("#FFFFFF").Alpha(0.22f)).Rotate(25, -30, 128);
        // Tassel.
        yield return Sh.Stroke(Gold, 6, 0, 150, 0, 162);
        foreach (var (x, y, r) in new[] { (-14f, 170f, 13f), (14f, 170f, 13f), (0f, 182f, 14f), (0f, 166f, 13f) })
            yield return Sh.Circle(x, y, r + 4).Fill(Ink);
        foreach (var (x, y, r) in new[] { (-14f, 170f, 13f), (14f, 170f, 13f), (0f, 182f, 14f), (0f, 166f, 13f) })
            yield return Sh.Circle(x, y, r).Fill(Tassel);
        yield return Sh.Circle(-5, 184, 4.5f).Fill(Col.Hex("#FF9C8C"));
    }

    /// <summary>Head with ears and hat, in paint order.</summary>
    public static IEnumerable<Sh> FullHead(bool tongue = true) => Ears().Concat(Head(tongue)).Concat(Cap());

    /// <summary>The guard's coat over the shoulders: blue with a red collar, a white scarf knot and a gold button.</summary>
    public static List<Vector2> CoatOutline() => Clip.SmoothPolygon(new List<Vector2>
    {
        V(-190, -320), V(-176, -150), V(-128, -96), V(-40, -78), V(40, -78), V(128, -96), V(176, -150), V(190, -320),
    }, 10);

    public static IEnumerable<Sh> CoatDetail()
    {
        yield return Sh.Path(new PathBuilder().M(-62, -80).L(0, -170).L(62, -80).Q(0, -96, -62, -80).Z()).Fill("#FFFDF6").Line(Ink, 4);
        yield return Sh.StrokePath("#D9483B", 14, new PathBuilder().M(-72, -84).L(0, -176).L(72, -84));
        yield return Sh.Path(new PathBuilder().M(-26, -96).Q(0, -88, 26, -96).L(14, -126).L(-14, -126).Z()).Fill(Tassel).Line(Ink, 3.5f);
        yield return Sh.Circle(0, -204, 13).Fill(Gold).Line(Ink, 3);
        yield return Sh.Circle(0, -250, 11).Fill(Gold).Line(Ink, 3);
    }

    public static Col Coat => "#3E62B0";
}
