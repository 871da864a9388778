using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>
/// Stage 5: lantern night. A deep blue sky with a full moon and stars, houses with warm windows and strings of paper
/// lanterns, silk lanterns on the gate. Warm light pools on the road in front of the gate, so the visitors standing
/// there stay bright against the night.
/// </summary>
public sealed class LanternNight : StageBackground
{
    private static readonly Col[] Paper = { "#F0503A", "#F6B23A", "#F27BB0", "#F0503A", "#5FA8E8" };

    public LanternNight() : base(5) { }

    // The night clouds drawn over the moon and stars (Stages.json) are barely lighter than the sky, with moonlit tops.
    protected override void SkyLights()
    {
        A.Add(Sky.Stars(R, 150, 560, 1075, (x, y) => Vector2.Distance(new(x, y), new(1560, 830)) < 170));
        A.Add(Sky.Moon(1560, 830, 58, "#FFF0C0"));
    }

    protected override void BackHillDetail() => DistantTrees(Back, 520, 14, "#24405E", "#34587A", 16);

    protected override void HillLayer(Ridge hills)
    {
        A.Add(Sh.Poly(hills.Shape()).Fill(Grad.Vertical(540, 320, P.HillTop, P.HillBase)).NoFeather());
        A.Add(Sh.Poly(hills.Rim(8)).Fill(Col.Hex("#6F86B8").Alpha(0.35f)).NoFeather());
        DistantTrees(hills, 600, 16, "#22405A", "#2E5470", 22);
        A.Add(Road.Branch(P, 1716, hills.YAt(1716) - 26));
        // Lanterns along the far road, small and bright.
        foreach (var (x, y) in new[] { (1700f, 470f), (1790f, 430f), (1660f, 405f) })
            A.Add(Glow.Disc(x, y, 26, Lanterns.Light, 0.6f, 6), Sh.Circle(x, y, 5).Fill("#FFE2A0"));
    }

    protected override void VillageLayer()
    {
        // Light from the village beyond the gate.
        base.VillageLayer();
        A.Add(Glow.Oval(960, 420, 220, 130, Lanterns.Light, 0.35f, 14));
        A.Add(Lanterns.Garland(new(40, 640), new(700, 650), 24, 7, Paper, 15, true));
        A.Add(Lanterns.Garland(new(1240, 640), new(1900, 620), 22, 7, Paper, 15, true));
    }

    protected override void GateLayer()
    {
        base.GateLayer();
        A.Add(Lanterns.Silk(Gate.OuterLeft + 18, 672, 62, true));
        A.Add(Lanterns.Silk(Gate.OuterRight - 18, 672, 62, true));
        A.Add(Lanterns.Silk(640, 726, 54, true));
        A.Add(Lanterns.Silk(1280, 726, 54, true));
    }

    protected override void RoadSideLayer()
    {
        base.RoadSideLayer();
        // Stone lanterns at the wall's foot keep the road lit from end to end.
        foreach (var x in new[] { 300f, 1380f })
        {
            A.Add(Glow.Disc(x, 420, 130, Lanterns.Light, 0.4f, 14));
            A.Add(Sh.Rect(x - 16, 334, 32, 60, 6).Fill(P.Stone2).Line(P.Ink.Alpha(0.8f), 2.5f));
            A.Add(Sh.Rect(x - 30, 392, 60, 48, 10).Fill(P.Stone3).Line(P.Ink.Alpha(0.8f), 2.5f));
            A.Add(Sh.Rect(x - 16, 402, 32, 26, 6).Fill("#FFD98A"));
            A.Add(Sh.Poly(x - 44, 440, x + 44, 440, x + 20, 466, x - 20, 466).Fill(P.Stone2).Line(P.Ink.Alpha(0.8f), 2.5f));
        }
    }

    protected override void RoadLayer()
    {
        base.RoadLayer();
        // The pool of light in front of the gate where the visitors stop.
        A.Add(Glow.Oval(960, 300, 760, 170, "#FFD79A", 0.42f, 18));
    }

    protected override void ForegroundLayer()
    {
        base.ForegroundLayer();
        foreach (var (x, y) in new[] { (140f, 140f), (320f, 90f), (240f, 180f), (1620f, 150f), (1760f, 90f), (1860f, 170f), (80f, 60f) })
        {
            A.Add(Glow.Disc(x, y, 20, "#D8FF8A", 0.5f, 5));
            A.Add(Sh.Circle(x, y, 3.5f).Fill("#F4FFC8"));
        }
    }
}
