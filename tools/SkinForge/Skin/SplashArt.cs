using SkinForge.Scenery;

namespace SkinForge.Skin;

/// <summary>
/// The splash picture: the sun rising behind the village gate, warm rays over rose and gold. The name is drawn by the
/// UI over the middle band, so the gate and the sun sit low and the sky there stays a calm, deep coral.
/// </summary>
public static class SplashArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/Splash", 1920, 1080, "Splash: sunrise over the gate") { Tolerance = 0.6f };
        var r = new Rand(11);
        var p = new Palette
        {
            SkyTop = "#4E3A78",
            SkyMid = "#D9687A",
            SkyHorizon = "#FFC47A",
            Tile = "#5C4B6E",
            TileLight = "#7A6690",
            Post = "#C4503E",
            PostShade = "#8E3430",
            Beam = "#4E8A7E",
            BeamAccent = "#5A6AA8",
            Trim = "#F6CF7A",
            Stone1 = "#C9A38E",
            Stone2 = "#B48E7E",
            Stone3 = "#D8B4A0",
            Mortar = "#8E6E66",
            Plaster = "#F3D9C4",
            Timber = "#8E5E44",
            Door = "#9A6440",
            Ink = "#4A2A30",
            Leaf = "#8E6A7E",
            LeafLight = "#A8808E",
            LeafShade = "#6E506A",
            Trunk = "#5E4048",
        };
        a.Add(Sh.Rect(0, 0, 1920, 1080).Fill(Grad.Linear(0, 1080, 0, 200, (0, p.SkyTop), (0.45f, p.SkyMid), (0.78f, "#FF9A6A"), (1, p.SkyHorizon))).NoFeather());
        // Rays fanning up from the sun, cut to the frame.
        var sun = V(960, 236);
        for (int i = 0; i < 14; i++)
        {
            float a0 = (12 + i * 12) * MathF.PI / 180f, a1 = a0 + 0.07f;
            var ray = Clip.ToRect(new[] { sun, sun + V(MathF.Cos(a0), MathF.Sin(a0)) * 1400, sun + V(MathF.Cos(a1), MathF.Sin(a1)) * 1400 }, 0, 0, 1920, 1080);
            a.Add(Sh.Poly(ray).Fill(Col.Hex("#FFE6A8").Alpha(0.1f)));
        }
        a.Add(Glow.Framed(960, 236, 980, 270, "#FFD98C", 0.5f, 1920, 1080, 22));
        a.Add(Sh.Circle(960, 236, 172).Fill(Grad.Vertical(408, 64, "#FFF6D2", "#FFC25E")));
        // Long clouds lit from below.
        foreach (var (x, y, w) in new[] { (260f, 820f, 460f), (1660f, 880f, 420f), (1500f, 690f, 300f), (420f, 640f, 260f) })
        {
            a.Add(Sh.Rect(x - w / 2, y - 18, w, 36, 18).Fill("#F59A8C"));
            a.Add(Sh.Rect(x - w / 2 + 30, y - 6, w - 80, 30, 15).Fill("#F8B7A0"));
            a.Add(Sh.Rect(x - w / 2 + 20, y - 20, w - 60, 10, 5).Fill(Col.Hex("#FFE2A8").Alpha(0.8f)));
        }
        foreach (var (x, y, s) in new[] { (1380f, 560f, 1f), (1440f, 600f, 0.8f), (560f, 520f, 0.9f) })
            a.Add(Sh.StrokePath("#6A3A50", 5 * s, new PathBuilder().M(x - 22 * s, y + 8 * s).Q(x - 10 * s, y + 14 * s, x, y).Q(x + 10 * s, y + 14 * s, x + 22 * s, y + 8 * s)));

        // Hills in dusky layers, the village low in the middle.
        var far = new Ridge(r, 300, 60, 3, 0);
        a.Add(Sh.Poly(far.Shape()).Fill(Grad.Vertical(380, 100, "#B86A84", "#E08A7E")).NoFeather());
        var near = new Ridge(r, 200, 30, 4, 0);
        a.Add(Sh.Poly(near.Shape()).Fill(Grad.Vertical(250, 60, "#93566E", "#A86072")).NoFeather());
        var village = new List<Sh>();
        var vr = new Rand(12);
        foreach (var (x, w) in new[] { (180f, 300f), (560f, 260f), (1380f, 280f), (1740f, 300f) })
            village.AddRange(Hanok.House(x, 398, w, p));
        village.AddRange(StoneWall.Wall(vr, 0, 788, 332, 452, p));
        village.AddRange(StoneWall.Wall(vr, 1132, 1920, 332, 452, p));
        village.AddRange(new VillageGate().Build(p));
        a.Add(Sh.Group(village).Place(960 - 960 * 0.62f, 70 - 332 * 0.62f, 0.62f));
        foreach (float side in new[] { -1f, 1f })
        {
            var hill = new List<System.Numerics.Vector2>();
            for (int i = 0; i <= 20; i++)
            {
                float t = i / 20f, x = side < 0 ? t * 700 : 1920 - t * 700;
                hill.Add(V(x, 70 + 300 * MathF.Pow(1 - t, 1.6f) + MathF.Sin(i * 1.9f) * 4));
            }
            hill.Add(V(side < 0 ? 700 : 1220, 0));
            hill.Add(V(side < 0 ? 0 : 1920, 0));
            a.Add(Sh.Poly(hill).Fill(Grad.Vertical(370, 0, "#8A4C68", "#5E3450")).NoFeather());
        }
        a.Add(Sh.Rect(0, 0, 1920, 76).Fill(Grad.Vertical(76, 0, "#6E3E5A", "#4E2E48")).NoFeather());
        var grass = new List<System.Numerics.Vector2> { V(0, 60) };
        for (int i = 0; i <= 40; i++) grass.Add(V(1920f * i / 40, 74 + MathF.Sin(i * 1.7f) * 6));
        grass.Add(V(1920, 60));
        a.Add(Sh.Poly(grass).Fill("#6E3E5A").NoFeather());
        return a;
    }
}
