using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>Stage 1: a spring morning. Soft low sun, cherries in bloom behind the wall, forsythia at the roadside, drifting petals.</summary>
public sealed class SpringMorning : StageBackground
{
    public SpringMorning() : base(1) { }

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
