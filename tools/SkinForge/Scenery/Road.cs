namespace SkinForge.Scenery;

/// <summary>
/// The road the visitors walk along (their feet at y = 270), the lane through the gate into the village, and the
/// branch that winds away into the hills on the right, where the visitors come from.
/// </summary>
public static class Road
{
    public const float FeetY = 270, Top = 332, Bottom = 206;

    public static IEnumerable<Sh> Band(Rand r, Palette p)
    {
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float x = 1920f * i / 24;
            top.Add(V(x, Top + MathF.Sin(i * 0.9f) * 3));
            bottom.Add(V(x, Bottom + MathF.Sin(i * 0.7f + 1) * 5));
        }
        var pts = new List<Vector2>(top);
        pts.AddRange(Enumerable.Reverse(bottom));
        yield return Sh.Poly(pts).Fill(Grad.Vertical(Top, Bottom, p.RoadLight, p.Road)).NoFeather();
        yield return Sh.Stroke(p.RoadEdge.Alpha(0.5f), 5, top.Select(v => v - V(0, 3))).Butt();
        yield return Sh.Stroke(p.RoadEdge.Alpha(0.7f), 6, bottom.Select(v => v + V(0, 3))).Butt();
        // Pebbles near the edges, never under the visitor at the gate.
        for (int i = 0; i < 46; i++)
        {
            float x = r.Range(20, 1900);
            if (MathF.Abs(x - 960) < 200) continue;
            bool nearTop = r.Chance(0.5f);
            float y = nearTop ? r.Range(Top - 26, Top - 10) : r.Range(Bottom + 8, Bottom + 24);
            float s = r.Range(3.5f, 7.5f);
            yield return Sh.Ellipse(x, y, s * 1.5f, s).Fill(p.Pebble).Line(p.RoadEdge.Dark(0.1f).Alpha(0.7f), 1.5f);
        }
    }

    /// <summary>The lane seen through the gate, narrowing into the village behind it.</summary>
    public static Sh Lane(float left, float right, Palette p) =>
        Sh.Poly(left - 10, Top - 4, right + 10, Top - 4, 996, 430, 924, 430).Fill(Grad.Vertical(430, Top, p.Road, p.RoadLight));

    /// <summary>The branch from the road up into the hills on the right: it narrows and fades with distance.</summary>
    public static Sh Branch(Palette p, float farX = 1716, float farY = 488)
    {
        var d = new PathBuilder()
            .M(1590, Top - 6)
            .Q(1640, 384, 1760, 408)
            .Q(1812, 420, 1762, 448)
            .Q(1720, 470, farX - 8, farY)
            .L(farX + 8, farY)
            .Q(1760, 472, 1800, 448)
            .Q(1880, 406, 1840, 380)
            .Q(1810, 356, 1912, Top - 6)
            .Z();
        return Sh.Path(d).Fill(Grad.Vertical(farY, Top, p.Road.Mix(p.HillBase, 0.35f), p.RoadLight)).Line(p.RoadEdge.Alpha(0.55f), 3);
    }
}
