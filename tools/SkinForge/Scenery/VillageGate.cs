namespace SkinForge.Scenery;

/// <summary>
/// The village gate at the centre of the screen: red posts on stone footings, painted beams and brackets, a tiled roof
/// with sweeping eaves, and the two doors standing open against the posts so the opening stays clear for the visitor
/// who stops in front of it.
/// </summary>
public sealed class VillageGate
{
    public float Cx { get; set; } = 960;
    public float Ground { get; set; } = 330;
    public float PostSpan { get; set; } = 168;   // post centres at Cx ± PostSpan
    public float PostW { get; set; } = 48;
    public float PostTop { get; set; } = 600;
    public float EaveY { get; set; } = 688;

    public float OpeningLeft => Cx - PostSpan + PostW / 2;
    public float OpeningRight => Cx + PostSpan - PostW / 2;
    public float OuterLeft => Cx - PostSpan - PostW / 2;
    public float OuterRight => Cx + PostSpan + PostW / 2;

    public IEnumerable<Sh> Build(Palette p)
    {
        var ink = p.Ink.Alpha(0.85f);
        // The shadow under the roof, behind the beams.
        yield return Sh.Rect(Cx - PostSpan - 40, PostTop - 10, PostSpan * 2 + 80, EaveY - PostTop + 14, 6).Fill(p.PostShade.Dark(0.35f));

        // The open doors, folded back against the inside of the posts.
        foreach (var s in Door(OpeningLeft, 1, p)) yield return s;
        foreach (var s in Door(OpeningRight, -1, p)) yield return s;

        // Posts on their footing stones.
        foreach (float px in new[] { Cx - PostSpan, Cx + PostSpan })
        {
            yield return Sh.Rect(px - PostW / 2, Ground + 18, PostW, PostTop - Ground - 10, 6)
                .Fill(Grad.Linear(px - PostW / 2, 0, px + PostW / 2, 0, (0, p.Post.Light(0.12f)), (0.45f, p.Post), (1, p.PostShade))).Line(ink, 3);
            yield return Sh.Stroke(p.Post.Light(0.35f).Alpha(0.6f), 5, px - PostW * 0.22f, Ground + 40, px - PostW * 0.22f, PostTop - 20);
            yield return Sh.Rect(px - PostW * 0.85f, Ground - 4, PostW * 1.7f, 28, 8).Fill(Grad.Vertical(Ground + 24, Ground - 4, p.Stone3, p.Stone2)).Line(p.Stone2.Dark(0.4f), 2.5f);
        }

        // Beams: the painted lintel with banded ends and a row of flowers, a blue beam above it.
        float l0 = Cx - PostSpan - 44, l1 = Cx + PostSpan + 44;
        float ly = PostTop - 30, lh = 40;
        yield return Sh.Rect(l0, ly, l1 - l0, lh, 6).Fill(Grad.Vertical(ly + lh, ly, p.Beam.Light(0.15f), p.Beam.Dark(0.1f))).Line(ink, 3);
        foreach (var s in BandedEnds(l0, l1, ly, lh, p)) yield return s;
        for (int i = -2; i <= 2; i++)
        {
            float fx = Cx + i * 54, fy = ly + lh / 2;
            yield return Sh.Circle(fx, fy, 12).Fill(p.Post.Light(0.15f)).Line(p.PostShade, 1.5f);
            yield return Sh.Circle(fx, fy, 5).Fill(p.Trim);
        }
        float by = ly + lh + 2, bh = 22;
        yield return Sh.Rect(l0 + 12, by, l1 - l0 - 24, bh, 5).Fill(p.BeamAccent).Line(ink, 2.5f);
        yield return Sh.Stroke(p.Trim.Alpha(0.9f), 3, l0 + 22, by + bh / 2, l1 - 22, by + bh / 2);

        // Brackets between the beams and the eave: red blocks with green caps.
        for (float x = l0 + 26; x <= l1 - 20; x += 46)
        {
            yield return Sh.Rect(x - 12, by + bh, 24, EaveY - by - bh + 4, 4).Fill(p.Post).Line(ink, 2);
            yield return Sh.Rect(x - 16, EaveY - 14, 32, 12, 4).Fill(p.Beam).Line(ink, 2);
        }

        var roof = new TiledRoof { Cx = Cx, EaveY = EaveY, HalfWidth = 330, Height = 112, Lift = 40, TileSpacing = 25, OutlineWidth = 3.5f, Snow = p.Snowy };
        // Rafter ends under the eave, beige discs with a red heart.
        for (int i = 2; i <= 30; i++)
        {
            var e = roof.EaveAt(i / 32f);
            yield return Sh.Circle(e.X, e.Y - 6, 7.5f).Fill(p.PostShade.Dark(0.3f));
            yield return Sh.Circle(e.X, e.Y - 6, 6).Fill(p.Trim.Light(0.3f));
            yield return Sh.Circle(e.X, e.Y - 6, 3).Fill(p.Post);
        }
        foreach (var s in roof.Build(p)) yield return s;
    }

    /// <summary>A door leaf standing open, seen nearly edge-on: a narrow panel with iron studs.</summary>
    private IEnumerable<Sh> Door(float edge, int dir, Palette p)
    {
        float w = 46, top = PostTop - 34, bottom = Ground + 10;
        float x0 = edge, x1 = edge + dir * w;
        var wood = p.Door;
        yield return Sh.Poly(x0, bottom, x1, bottom + 8, x1, top - 10, x0, top)
            .Fill(Grad.Linear(x0, 0, x1, 0, (0, wood.Dark(0.15f)), (1, wood.Light(0.08f)))).Line(p.Ink.Alpha(0.8f), 2.5f);
        for (int k = 0; k < 3; k++)
        {
            float y = bottom + 40 + k * (top - bottom - 80) / 2;
            yield return Sh.Stroke(wood.Dark(0.45f), 6, x0, y, x1, y + 3);
            for (int j = 0; j < 2; j++) yield return Sh.Circle(x0 + dir * w * (0.3f + 0.4f * j), y + 1 + j * 1.5f, 3.5f).Fill("#E8C36A");
        }
    }

    /// <summary>The colour bands painted where a beam meets a post.</summary>
    private static IEnumerable<Sh> BandedEnds(float l0, float l1, float y, float h, Palette p)
    {
        Col[] bands = { p.BeamAccent, p.Trim, p.Post, "#FFFFFF", p.BeamAccent };
        foreach (var (start, dir) in new[] { (l0 + 8, 1f), (l1 - 8, -1f) })
        {
            for (int i = 0; i < bands.Length; i++)
            {
                float x = start + dir * (i * 11 + 6);
                yield return Sh.Rect(x - 3.5f, y + 4, 7, h - 8, 2).Fill(bands[i]);
            }
            float cx = start + dir * 78;
            yield return Sh.Ellipse(cx, y + h / 2, 16, h * 0.36f).Fill(p.Trim).Line(p.PostShade.Alpha(0.8f), 1.5f);
            yield return Sh.Ellipse(cx, y + h / 2, 8, h * 0.2f).Fill(p.Post);
        }
    }
}
