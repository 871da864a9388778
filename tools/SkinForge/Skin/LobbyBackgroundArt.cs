using SkinForge.Scenery;

namespace SkinForge.Skin;

/// <summary>
/// The lobby scene: the village seen from a grassy hill. The walled village with its gate sits small in the valley,
/// the road winds off to the right, mountains and clouds behind. The middle of the screen, where the title and the
/// buttons go, is open sky and soft distant hills.
/// </summary>
public static class LobbyBackgroundArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/LobbyBackground", 1920, 1080, "Lobby: the village seen from a hill") { Tolerance = 0.6f };
        var r = new Rand(7);
        var p = new Palette { SkyTop = "#7CC6F2", SkyMid = "#B4E0F7", SkyHorizon = "#FDEFD9", HillBack = "#B2DA92" };
        a.Add(Sky.Backdrop(p, 420));
        a.Add(Sky.Sun(1700, 880, 60, "#FFF9DC", "#FFE48A", "#FFEFC0", 300));
        a.Add(Clouds.Cloud(r, 230, 820, 300, p.Cloud, p.CloudShade));
        a.Add(Clouds.Cloud(r, 390, 700, 180, p.Cloud, p.CloudShade));
        a.Add(Clouds.Cloud(r, 1640, 690, 260, p.Cloud, p.CloudShade));

        var far = new Ridge(r, 560, 80, 3, 380);
        a.Add(Sh.Poly(far.Shape()).Fill(Grad.Vertical(700, 400, p.FarRidge, p.FarRidge.Mix(p.SkyHorizon, 0.55f))).NoFeather());
        var near = new Ridge(r, 470, 40, 4, 340);
        a.Add(Sh.Poly(near.Shape()).Fill(Grad.Vertical(540, 360, p.FarRidge2, p.FarRidge2.Mix(p.SkyHorizon, 0.35f))).NoFeather());
        var valley = new Ridge(r, 400, 22, 5, 0);
        a.Add(Sh.Poly(valley.Shape()).Fill(Grad.Vertical(430, 150, p.HillBack, p.HillBase)).NoFeather());
        for (int i = 0; i < 26; i++)
        {
            float x = r.Range(40, 1880);
            a.Add(Trees.Distant(x, valley.YAt(x) - r.Range(6, 40), r.Range(14, 22), p.LeafShade, p.Leaf));
        }
        // Fields in the valley.
        a.Add(Garden.Field(valley, 180, 520, 40, "#C9E59A", "#A6D27E", "#8CC06A"));
        a.Add(Garden.Field(valley, 1420, 1760, 44, "#D6EAA0", "#B4DA86", "#8CC06A"));

        // The village, drawn at its usual size and set down small in the valley, to the right of the buttons.
        const float vx = 1330, vy = 160, vs = 0.4f;
        var village = new List<Sh>();
        var vr = new Rand(71);
        foreach (var (x, w) in new[] { (520f, 260f), (1400f, 280f), (1760f, 300f), (1040f, 150f) })
            village.AddRange(Hanok.House(x, 392 + vr.Range(-6, 8), w, p));
        foreach (var x in new[] { 700f, 1230f, 1600f })
            village.AddRange(Trees.Round(vr, x, 400, 130, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));
        village.AddRange(StoneWall.Wall(vr, 330, 788, 332, 452, p));
        village.AddRange(StoneWall.Wall(vr, 1132, 1920, 332, 452, p));
        village.Add(Road.Lane(816, 1104, p));
        village.AddRange(new VillageGate().Build(p));
        a.Add(Sh.Group(village).Place(vx - 960 * vs, vy - 332 * vs, vs));
        // A few houses and trees outside the wall soften its ends.
        foreach (var (x, y, s) in new[] { (1800f, 236f, 0.3f), (1020f, 246f, 0.24f) })
            a.Add(Sh.Group(Hanok.House(0, 0, 300, p)).Place(x, y, s));
        foreach (var (x, y, sz) in new[] { (1076f, 160f, 70f), (1700f, 168f, 64f), (1880f, 200f, 50f), (960f, 236f, 40f) })
            a.Add(Trees.Round(r, x, y, sz, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));

        // The hill we stand on, dipping towards the village.
        float HillY(float x) => 80 + 170 * MathF.Pow(MathF.Abs(x - 1250) / 1250, 1.8f);
        var hill = new List<System.Numerics.Vector2> { V(0, 0), V(0, HillY(0)) };
        for (int i = 1; i < 24; i++)
        {
            float x = 1920f * i / 24;
            hill.Add(V(x, HillY(x) + MathF.Sin(i * 1.3f) * 5));
        }
        hill.Add(V(1920, HillY(1920)));
        hill.Add(V(1920, 0));
        a.Add(Sh.Poly(hill).Fill(Grad.Vertical(250, 0, "#9BD276", "#6FB45E")).NoFeather());
        // The road from the gate comes up the hill towards us.
        a.Add(Sh.Path(new PathBuilder().M(1300, 162).Q(1180, 120, 960, 92).Q(700, 58, 560, 1.3f).L(760, 1.3f).Q(860, 60, 1010, 96).Q(1200, 128, 1352, 162).Z())
            .Fill(Grad.Vertical(162, 0, p.Road.Mix(p.HillBase, 0.2f), p.RoadLight)).Line(p.RoadEdge.Alpha(0.45f), 2.5f));
        for (int i = 0; i < 60; i++)
        {
            float x = r.Range(20, 1900);
            float top = HillY(x);
            a.Add(Foreground.Tuft(x, r.Range(10, top - 14), r.Range(12, 20), "#5E9F4F"));
        }
        foreach (var (x, y, c) in new[] { (330f, 120f, "#FFD84D"), (420f, 60f, "#FFB3C9"), (1500f, 70f, "#FFFFFF"), (1600f, 140f, "#FFD84D"), (1720f, 90f, "#FFB3C9") })
            a.Add(Foreground.Flower(x, y, 13, c, "#F29F05"));
        // A big tree on our hill frames the view on the left, a smaller one on the right.
        a.Add(Trees.Round(r, 218, 170, 300, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));
        a.Add(Trees.Round(r, 1850, 120, 100, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));
        return a;
    }
}
