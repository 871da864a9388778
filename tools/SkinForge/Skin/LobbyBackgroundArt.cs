using SkinForge.Core;
using SkinForge.Scenery;
using static SkinForge.Core.Geo;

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

        // The village, drawn at its usual size and set down small in the valley.
        var village = new List<Sh>();
        var vr = new Rand(71);
        foreach (var (x, w) in new[] { (160f, 300f), (520f, 260f), (1400f, 280f), (1760f, 300f), (1040f, 150f) })
            village.AddRange(Hanok.House(x, 392 + vr.Range(-6, 8), w, p));
        foreach (var x in new[] { 340f, 700f, 1230f, 1600f })
            village.AddRange(Trees.Round(vr, x, 400, 130, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));
        village.AddRange(StoneWall.Wall(vr, 0, 788, 332, 452, p));
        village.AddRange(StoneWall.Wall(vr, 1132, 1920, 332, 452, p));
        village.Add(Road.Lane(816, 1104, p));
        village.AddRange(new VillageGate().Build(p));
        // The road out of the gate, curving away to the right where the visitors come from.
        a.Add(Sh.Path(new PathBuilder().M(930, 152).Q(1000, 150, 1140, 146).Q(1420, 140, 1620, 200).Q(1720, 232, 1790, 276).L(1806, 272).Q(1740, 222, 1630, 184).Q(1420, 122, 1140, 128).Q(1000, 132, 930, 138).Z())
            .Fill(Grad.Vertical(276, 128, p.Road.Mix(p.HillBase, 0.35f), p.RoadLight)).Line(p.RoadEdge.Alpha(0.45f), 2.5f));
        a.Add(Sh.Group(village).Place(960 - 960 * 0.36f, 152 - 332 * 0.36f, 0.36f));
        // Hedges and trees soften the ends of the wall; a few houses stand outside it on the slopes.
        foreach (var (x, y, s) in new[] { (560f, 220f, 0.3f), (1330f, 230f, 0.3f), (420f, 250f, 0.26f), (1490f, 262f, 0.24f) })
            a.Add(Sh.Group(Hanok.House(0, 0, 300, p)).Place(x, y, s));
        foreach (var (x, y, sz) in new[] { (600f, 150f, 70f), (1318f, 150f, 74f), (520f, 200f, 56f), (1400f, 206f, 52f), (470f, 240f, 44f), (1560f, 248f, 46f) })
            a.Add(Trees.Round(r, x, y, sz, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));

        // The hill we stand on.
        var hill = new List<System.Numerics.Vector2> { V(0, 0), V(0, 250) };
        for (int i = 1; i < 24; i++)
        {
            float x = 1920f * i / 24;
            float y = 86 + 150 * MathF.Pow(MathF.Abs(x - 960) / 960, 1.8f) + MathF.Sin(i * 1.3f) * 5;
            hill.Add(V(x, y));
        }
        hill.Add(V(1920, 240));
        hill.Add(V(1920, 0));
        a.Add(Sh.Poly(hill).Fill(Grad.Vertical(250, 0, "#9BD276", "#6FB45E")).NoFeather());
        for (int i = 0; i < 60; i++)
        {
            float x = r.Range(20, 1900);
            float top = 86 + 150 * MathF.Pow(MathF.Abs(x - 960) / 960, 1.8f);
            a.Add(Foreground.Tuft(x, r.Range(10, top - 14), r.Range(12, 20), "#5E9F4F"));
        }
        foreach (var (x, y, c) in new[] { (330f, 120f, "#FFD84D"), (420f, 60f, "#FFB3C9"), (1500f, 70f, "#FFFFFF"), (1600f, 140f, "#FFD84D"), (1720f, 90f, "#FFB3C9") })
            a.Add(Foreground.Flower(x, y, 13, c, "#F29F05"));
        // A big tree on our hill frames the view on the left, a smaller one on the right.
        a.Add(Trees.Round(r, 218, 170, 300, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));
        a.Add(Trees.Round(r, 1750, 170, 200, p.Leaf, p.LeafLight, p.LeafShade, p.Trunk));
        return a;
    }
}
