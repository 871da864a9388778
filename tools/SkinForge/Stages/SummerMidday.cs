using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>Stage 2: a summer midday. A deep blue sky with towering clouds, a high sun, lush trees, green rice terraces and sunflowers along the wall.</summary>
public sealed class SummerMidday : StageBackground
{
    public SummerMidday() : base(2) { }

    protected override void BackHillDetail()
    {
        A.Add(Garden.Field(Back, 1120, 1520, 34, "#A5D66C", "#86C45A", "#6DAE4C"));
        A.Add(Garden.Field(Back, 620, 900, 30, "#9ED266", "#80BF55", "#6DAE4C"));
        DistantTrees(Back, 520, 10, P.HillBack.Dark(0.18f), P.HillBack.Light(0.1f), 18);
    }

    protected override void RoadSideLayer()
    {
        base.RoadSideLayer();
        // Sunflowers along the foot of the wall, turned to the high sun.
        foreach (var (x, h) in new[] { (70f, 176f), (140f, 150f), (210f, 190f), (285f, 160f), (520f, 170f), (590f, 146f), (1230f, 168f), (1300f, 188f), (1372f, 154f), (1450f, 176f) })
            A.Add(Garden.Sunflower(R, x, 334, h, R.Range(-10, 14)));
    }

    protected override void ForegroundLayer()
    {
        base.ForegroundLayer();
        foreach (var (x, y) in new[] { (110f, 130f), (280f, 70f), (1660f, 120f), (1830f, 60f) })
            A.Add(Foreground.Flower(x, y, 13, "#FFFFFF", "#FFC928"));
        A.Add(Foreground.Rock(1540, 150, 70, P));
        A.Add(Foreground.Rock(380, 160, 60, P));
    }
}
