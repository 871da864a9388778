using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>
/// One stage's background over the whole 1920×1080 screen, painted back to front: sky, far ridges, hills, the village
/// behind the wall, the wall and gate, the road and the grass. The visitors walk on the road with their feet at
/// y = 270 and stop in front of the gate at the centre; the top of the screen (information bar, quiz panel) and the
/// bottom (the judgement buttons) stay quiet. Each season overrides the layers it changes.
/// </summary>
public abstract class StageBackground
{
    /// <param name="stage">the stage whose look (palette, seed, sun and clouds) Stages.json describes.</param>
    protected StageBackground(int stage)
    {
        Look = StageLook.For(stage);
        P = Look.Palette;
        R = new Rand(Look.Seed);
        A = new Art($"Art/Backgrounds/Stage{stage}", 1920, 1080, Look.Comment) { Tolerance = 0.6f };
    }

    public int Stage => Look.Stage;
    public string Comment => Look.Comment;
    protected StageLook Look { get; }
    protected Palette P { get; }
    protected Rand R { get; }
    protected Art A { get; }
    protected VillageGate Gate { get; } = new();

    protected const float WallBase = 332, WallTop = 452;
    protected const float RightWallEnd = 1560;
    protected virtual float Horizon => 520;
    protected Ridge Hills { get; private set; } = null!;
    protected Ridge Far { get; private set; } = null!;
    protected Ridge Near { get; private set; } = null!;
    protected Ridge Back { get; private set; } = null!;

    public Art Build()
    {
        Far = new Ridge(R, 660, 70, 3, 420);
        Near = new Ridge(R, 580, 44, 4, 400);
        Back = new Ridge(R, 530, 26, 5, 380);
        Hills = new Ridge(R, 486, 34, 3, 300);
        SkyLayer();
        DistanceLayer();
        HillLayer(Hills);
        VillageLayer();
        WallLayer();
        GateLayer();
        RoadSideLayer();
        RoadLayer();
        ForegroundLayer();
        Decorations();
        return A;
    }

    protected virtual void SkyLayer()
    {
        A.Add(Sky.Backdrop(P, Horizon));
        SkyLights();
        foreach (var c in Look.Clouds) A.Add(Clouds.Cloud(R, c.X, c.Y, c.Width, c.Body ?? P.Cloud, c.Shade ?? P.CloudShade));
    }

    /// <summary>What shines behind the clouds: the stage's sun by default.</summary>
    protected virtual void SkyLights()
    {
        if (Look.Sun is { } s) A.Add(Sky.Sun(s.X, s.Y, s.Radius, s.Core, s.Rim, s.Glow, s.GlowRadius));
    }

    protected virtual void DistanceLayer()
    {
        A.Add(Sh.Poly(Far.Shape()).Fill(Grad.Vertical(760, 440, P.FarRidge, P.FarRidge.Mix(P.SkyHorizon, 0.55f))).NoFeather());
        A.Add(Sh.Poly(Near.Shape()).Fill(Grad.Vertical(660, 420, P.FarRidge2, P.FarRidge2.Mix(P.SkyHorizon, 0.4f))).NoFeather());
        A.Add(Sh.Poly(Back.Shape()).Fill(Grad.Vertical(570, 400, P.HillBack, P.HillBack.Mix(P.HillBase, 0.5f))).NoFeather());
        BackHillDetail();
    }

    /// <summary>What grows on the hill just beyond the village: small trees by default, fields in some seasons.</summary>
    protected virtual void BackHillDetail() => DistantTrees(Back, 520, 14, P.HillBack.Dark(0.12f), P.HillBack.Light(0.1f), 16);

    protected void DistantTrees(Ridge on, float maxY, int count, Col body, Col light, float size)
    {
        for (int i = 0; i < count; i++)
        {
            float x = R.Range(30, 1890);
            float y = on.YAt(x) - R.Range(4, 18);
            if (y > maxY) continue;
            A.Add(DistantTree(x, y, R.Range(size * 0.8f, size * 1.3f), body, light));
        }
    }

    protected virtual IEnumerable<Sh> DistantTree(float x, float ground, float size, Col body, Col light) => Trees.Distant(x, ground, size, body, light);

    protected virtual void HillLayer(Ridge hills)
    {
        A.Add(Sh.Poly(hills.Shape()).Fill(Grad.Vertical(540, 320, P.HillTop, P.HillBase)).NoFeather());
        A.Add(Sh.Poly(hills.Rim(10)).Fill(P.HillTop.Light(0.18f).Alpha(0.7f)).NoFeather());
        DistantTrees(hills, 600, 18, P.LeafShade, P.Leaf, 24);
        A.Add(Road.Branch(P, 1716, hills.YAt(1716) - 26));
    }

    /// <summary>Houses and trees behind the wall, and what shows through the open gate.</summary>
    protected virtual void VillageLayer()
    {
        A.Add(Road.Lane(Gate.OpeningLeft, Gate.OpeningRight, P));
        A.Add(Hanok.House(1036, 424, 150, P, P.Night, P.Snowy));
        BackTree(880, 410, 90);
        BackTree(92, 400, 136);
        A.Add(Hanok.House(200, 392, 320, P, P.Night, P.Snowy));
        BackTree(420, 404, 130);
        A.Add(Hanok.House(590, 398, 270, P, P.Night, P.Snowy));
        BackTree(1250, 404, 120);
        A.Add(Hanok.House(1410, 396, 280, P, P.Night, P.Snowy));
    }

    /// <summary>A tree of the season behind the wall.</summary>
    protected virtual void BackTree(float x, float ground, float size) =>
        A.Add(Trees.Round(R, x, ground, size, P.Leaf, P.LeafLight, P.LeafShade, P.Trunk));

    protected virtual void WallLayer()
    {
        A.Add(StoneWall.Wall(R, 0, Gate.OuterLeft + 6, WallBase, WallTop, P));
        A.Add(StoneWall.Wall(R, Gate.OuterRight - 6, RightWallEnd, WallBase, WallTop, P));
        // The wall ends on the right in a squat stone pillar where the road comes in.
        A.Add(Sh.Rect(RightWallEnd - 30, WallBase - 4, 64, WallTop - WallBase + 50, 14).Fill(Grad.Vertical(WallTop + 46, WallBase, P.Stone3, P.Stone2)).Line(P.Stone2.Dark(0.4f), 3));
        A.Add(Sh.Rect(RightWallEnd - 38, WallTop + 38, 80, 22, 10).Fill(P.Stone1.Light(0.1f)).Line(P.Stone2.Dark(0.4f), 3));
    }

    protected virtual void GateLayer() => A.Add(Gate.Build(P));

    /// <summary>Where the road comes in from the hills: a tree and the two guardian posts that greet the visitors.</summary>
    protected virtual void RoadSideLayer()
    {
        SideTree(1760, 390, 150);
        A.Add(Jangseung.Post(1625, 328, 200, true, P, P.Snowy));
        A.Add(Jangseung.Post(1872, 328, 186, false, P, P.Snowy));
    }

    protected virtual void SideTree(float x, float ground, float size) => BackTree(x, ground, size);

    protected virtual void RoadLayer()
    {
        A.Add(Foreground.Verge(R, P));
        A.Add(Road.Band(R, P));
    }

    protected virtual void ForegroundLayer() => A.Add(Foreground.Grass(R, P));

    protected virtual void Decorations() { }
}
