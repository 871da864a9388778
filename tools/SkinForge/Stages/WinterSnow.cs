using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>Stage 4: winter snow. White hills and roofs, snowy pines and bare trees, a snowman by the road and flakes falling.</summary>
public sealed class WinterSnow : StageBackground
{
    private int _tree;

    public WinterSnow() : base(4) { }

    protected override void BackHillDetail() => DistantTrees(Back, 520, 16, "#6D9486", "#FFFFFF", 14);

    protected override IEnumerable<Sh> DistantTree(float x, float ground, float size, Col body, Col light) => Trees.DistantPine(x, ground, size, body, true);

    protected override void HillLayer(Ridge hills)
    {
        A.Add(Sh.Poly(hills.Shape()).Fill(Grad.Vertical(540, 320, P.HillTop, P.HillBase)).NoFeather());
        DistantTrees(hills, 600, 16, "#5A8576", "#FFFFFF", 22);
        A.Add(Road.Branch(P, 1716, hills.YAt(1716) - 26));
    }

    protected override void BackTree(float x, float ground, float size)
    {
        _tree++;
        // Bare crowns spread wide: keep them away from the frame's edges.
        if (_tree % 2 == 0 && x > 200 && x < 1720) A.Add(Trees.Bare(R, x, ground, size));
        else A.Add(Trees.Pine(x, ground, size * 1.05f, P.Leaf, P.LeafShade, true));
    }

    protected override void SideTree(float x, float ground, float size) => A.Add(Trees.Pine(x, ground, size * 1.1f, P.Leaf, P.LeafShade, true));

    protected override void RoadLayer()
    {
        base.RoadLayer();
        // Snow banked along the foot of the wall and in patches at the road's edge.
        foreach (var (x, w) in new[] { (130f, 220f), (520f, 260f), (1300f, 240f), (1480f, 150f) })
            A.Add(Winter.Drift(x, 326, w, 30));
    }

    protected override void ForegroundLayer()
    {
        base.ForegroundLayer();
        A.Add(Winter.Drift(1700, 40, 360, 60));
        A.Add(Winter.Drift(240, 20, 420, 50));
        A.Add(Winter.Snowman(210, 50, 170));
        A.Add(Trees.Pine(1780, 60, 150, P.Leaf, P.LeafShade, true));
    }

    protected override void Decorations() => A.Add(Drift.Snow(R, 120));
}
