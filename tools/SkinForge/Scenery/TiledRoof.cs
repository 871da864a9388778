namespace SkinForge.Scenery;

/// <summary>
/// A Korean tiled roof seen from the front: eaves that sweep up at both corners, rows of round tiles, a ridge with
/// raised ends and a row of end tiles along the eave. Used by the gate, the houses and the wall's little cap.
/// </summary>
public sealed class TiledRoof
{
    public float Cx { get; set; }
    public float EaveY { get; set; }
    public float HalfWidth { get; set; }
    public float Height { get; set; }
    /// <summary>How far the eave corners sweep up.</summary>
    public float Lift { get; set; } = 30;
    /// <summary>Half width of the ridge as a share of the half width.</summary>
    public float RidgeShare { get; set; } = 0.7f;
    public float TileSpacing { get; set; } = 22;
    public float OutlineWidth { get; set; } = 3;
    public bool EndTiles { get; set; } = true;
    public bool Snow { get; set; }

    public Vector2 TipL => V(Cx - HalfWidth, EaveY + Lift);
    public Vector2 TipR => V(Cx + HalfWidth, EaveY + Lift);
    private Vector2 FlatL => V(Cx - HalfWidth * 0.5f, EaveY);
    private Vector2 FlatR => V(Cx + HalfWidth * 0.5f, EaveY);
    private Vector2 CtrlL => V(Cx - HalfWidth * 0.82f, EaveY);
    private Vector2 CtrlR => V(Cx + HalfWidth * 0.82f, EaveY);
    private float RidgeY => EaveY + Height;
    private Vector2 RidgeL => V(Cx - HalfWidth * RidgeShare, RidgeY);
    private Vector2 RidgeR => V(Cx + HalfWidth * RidgeShare, RidgeY);
    private Vector2 SideCtrlL => V(Cx - HalfWidth * (0.5f + RidgeShare * 0.5f) - HalfWidth * 0.06f, EaveY + Lift + (Height - Lift) * 0.42f);
    private Vector2 SideCtrlR => V(Cx + HalfWidth * (0.5f + RidgeShare * 0.5f) + HalfWidth * 0.06f, EaveY + Lift + (Height - Lift) * 0.42f);

    /// <summary>The eave's lower edge at a height parameter from the left tip (0) to the right tip (1).</summary>
    public Vector2 EaveAt(float t)
    {
        // Left sweep 0..0.25, flat 0.25..0.75, right sweep 0.75..1.
        if (t < 0.25f) return Quad(TipL, CtrlL, FlatL, t / 0.25f);
        if (t > 0.75f) return Quad(FlatR, CtrlR, TipR, (t - 0.75f) / 0.25f);
        return Vector2.Lerp(FlatL, FlatR, (t - 0.25f) / 0.5f);
    }

    private Vector2 SideL(float t) => Quad(TipL, SideCtrlL, RidgeL, t);
    private Vector2 SideR(float t) => Quad(TipR, SideCtrlR, RidgeR, t);

    public List<Vector2> Outline()
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 40; i++) pts.Add(EaveAt(i / 40f));
        for (int i = 1; i <= 12; i++) pts.Add(SideR(i / 12f));
        for (int i = 11; i >= 1; i--) pts.Add(SideL(i / 12f));
        return pts;
    }

    public IEnumerable<Sh> Build(Palette p)
    {
        var tile = p.Tile;
        var dark = tile.Dark(0.35f);
        // Roof body, darker towards the eave.
        yield return Sh.Poly(Outline()).Fill(Grad.Vertical(RidgeY, EaveY, p.TileLight, tile)).Line(dark, OutlineWidth);

        // Rows of round tiles, straight over the middle, leaning out towards the corners.
        int rows = Math.Max(3, (int)(HalfWidth * 1.2f / TileSpacing));
        for (int i = 0; i <= rows; i++)
        {
            float t = 0.2f + 0.6f * i / rows;
            var bottom = EaveAt(t) + V(0, 6);
            float share = (t - 0.5f) / 0.3f; // -1..1
            var top = V(Cx + share * HalfWidth * RidgeShare * 0.92f, RidgeY - 4);
            yield return Sh.Stroke(p.TileLight.Light(0.12f).Alpha(0.8f), MathF.Max(3, TileSpacing * 0.36f), bottom.X, bottom.Y, top.X, top.Y).Butt();
        }

        // The eave's front edge: a dark lip with a row of round end tiles.
        var lip = new List<Vector2>();
        for (int i = 0; i <= 40; i++) lip.Add(EaveAt(i / 40f) + V(0, 4));
        yield return Sh.Stroke(dark, MathF.Max(6, Height * 0.1f), lip);
        if (EndTiles)
        {
            int n = Math.Max(4, (int)(HalfWidth * 2 / TileSpacing));
            for (int i = 1; i < n; i++)
            {
                var c = EaveAt(i / (float)n) + V(0, 3);
                yield return Sh.Circle(c.X, c.Y, MathF.Max(3.5f, TileSpacing * 0.26f)).Fill(p.TileLight.Light(0.2f));
            }
        }

        // The ridge, with raised ends.
        float rh = MathF.Max(10, Height * 0.16f);
        var rl = RidgeL; var rr = RidgeR;
        var ridge = new PathBuilder()
            .M(rl.X - rh * 0.9f, RidgeY + rh * 1.4f)
            .Q(rl.X - rh * 0.2f, RidgeY + rh * 0.5f, rl.X + rh, RidgeY + rh * 0.55f)
            .L(rr.X - rh, RidgeY + rh * 0.55f)
            .Q(rr.X + rh * 0.2f, RidgeY + rh * 0.5f, rr.X + rh * 0.9f, RidgeY + rh * 1.4f)
            .Q(rr.X + rh * 0.4f, RidgeY - rh * 0.2f, rr.X - rh * 0.6f, RidgeY - rh * 0.45f)
            .L(rl.X + rh * 0.6f, RidgeY - rh * 0.45f)
            .Q(rl.X - rh * 0.4f, RidgeY - rh * 0.2f, rl.X - rh * 0.9f, RidgeY + rh * 1.4f)
            .Z();
        yield return Sh.Path(ridge).Fill(Grad.Vertical(RidgeY + rh, RidgeY - rh * 0.5f, p.TileLight.Light(0.1f), tile)).Line(dark, OutlineWidth);
        yield return Sh.Stroke(p.TileLight.Light(0.35f).Alpha(0.7f), MathF.Max(2.5f, rh * 0.22f), rl.X + rh, RidgeY + rh * 0.25f, rr.X - rh, RidgeY + rh * 0.25f);

        if (Snow) foreach (var s in SnowCover()) yield return s;
    }

    /// <summary>Snow over the upper roof and the ridge, and a soft lip along the eave.</summary>
    private IEnumerable<Sh> SnowCover()
    {
        var snow = Col.Hex("#FDFEFF");
        var shade = Col.Hex("#D5E4F2");
        // The cap follows the roof's sides from the ridge down to about half way, with a scalloped lower edge.
        var pts = new List<Vector2>();
        const float low = 0.45f;
        for (int i = 12; i >= 0; i--) pts.Add(SideL(low + (1 - low) * i / 12f) + V(-2, 0));
        var l = SideL(low); var r = SideR(low);
        int waves = Math.Max(3, (int)((r.X - l.X) / 70));
        for (int i = 1; i < waves * 2; i++)
        {
            float x = l.X + (r.X - l.X) * i / (waves * 2);
            float y = MathF.Min(l.Y, r.Y) + (i % 2 == 1 ? -Height * 0.1f : Height * 0.02f);
            pts.Add(V(x, y));
        }
        for (int i = 0; i <= 12; i++) pts.Add(SideR(low + (1 - low) * i / 12f) + V(2, 0));
        float rh = MathF.Max(10, Height * 0.16f);
        pts.Add(V(RidgeR.X + rh * 0.6f, RidgeY + rh * 1.2f));
        pts.Add(V(Cx, RidgeY + rh * 1.1f));
        pts.Add(V(RidgeL.X - rh * 0.6f, RidgeY + rh * 1.2f));
        yield return Sh.Blob(pts).Fill(Grad.Vertical(RidgeY + rh, RidgeY - Height * 0.5f, snow, shade)).Line(shade.Dark(0.15f), 2);

        var lip = new List<Vector2>();
        for (int i = 1; i < 40; i++) lip.Add(EaveAt(i / 40f) + V(0, 12));
        yield return Sh.Stroke(snow, MathF.Max(6, Height * 0.09f), lip);
    }
}
