using SkinForge.Core;
using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>Stage 1: a spring morning. Soft low sun, cherries in bloom behind the wall, forsythia at the roadside, drifting petals.</summary>
public sealed class SpringMorning : StageBackground
{
    public SpringMorning() : base(1, "Stage 1 background: spring morning with cherry blossoms", new Palette
    {
        SkyTop = "#86CDF2", SkyMid = "#BFE5F7", SkyHorizon = "#FFE9D6",
        FarRidge = "#B3CFE6", FarRidge2 = "#A4CDC8", HillBack = "#BEE0A4",
    }, 101) { }

    protected override void SkyLayer()
    {
        base.SkyLayer();
        A.Add(Sky.Sun(300, 800, 62, "#FFF7D6", "#FFE08A", "#FFE7B0", 300));
        A.Add(Clouds.Cloud(R, 640, 820, 240, P.Cloud, P.CloudShade));
        A.Add(Clouds.Cloud(R, 1480, 860, 300, P.Cloud, P.CloudShade));
        A.Add(Clouds.Cloud(R, 1780, 700, 180, P.Cloud, P.CloudShade));
    }

    protected override void BackTree(float x, float ground, float size) => A.Add(Trees.Cherry(R, x, ground, size));

    protected override void ForegroundLayer()
    {
        base.ForegroundLayer();
        foreach (var (x, y) in new[] { (90f, 120f), (250f, 60f), (1680f, 110f), (1850f, 50f) })
            A.Add(Foreground.Flower(x, y, 14, "#FFD84D", "#F29F05"));
        foreach (var (x, y) in new[] { (160f, 160f), (1770f, 170f), (330f, 140f) })
            A.Add(Foreground.Flower(x, y, 11, "#FFB3C9", "#FFF1A8"));
    }

    protected override void Decorations() => A.Add(Drift.Petals(R, 34, "#FFC2D6"));
}
