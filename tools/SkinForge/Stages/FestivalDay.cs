using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>Stage 6: festival day. Bunting from the gate, tall five-colour banners, market stalls with balloons, pinwheels and confetti.</summary>
public sealed class FestivalDay : StageBackground
{
    public FestivalDay() : base(6) { }

    protected override void SkyLayer()
    {
        base.SkyLayer();
        foreach (var (x, y, c) in new[] { (560f, 760f, "#F27BB0"), (1290f, 880f, "#F6C02E"), (1760f, 720f, "#3F7FD0") })
            A.Add(Festival.Balloon(x, y, 26, c, x - 30, y - 120));
    }

    protected override void VillageLayer()
    {
        base.VillageLayer();
        A.Add(Festival.Banner(330, 340, 430, 1));
        A.Add(Festival.Banner(1590, 330, 400, -1));
    }

    protected override void GateLayer()
    {
        base.GateLayer();
        var tipL = new System.Numerics.Vector2(636, 726);
        var tipR = new System.Numerics.Vector2(1284, 726);
        A.Add(Festival.Bunting(new(336, 760), tipL, 26, 30, 0));
        A.Add(Festival.Bunting(new(8, 700), new(324, 760), 24, 30, 3));
        A.Add(Festival.Bunting(tipR, new(1584, 730), 26, 30, 1));
        A.Add(Festival.Bunting(new(1596, 730), new(1912, 690), 22, 30, 4));
        // Paper lanterns in the festival colours under the eave.
        A.Add(Lanterns.Garland(new(760, 676), new(1160, 676), 10, 5, Festival.Colours, 13, false));
    }

    protected override void RoadSideLayer()
    {
        base.RoadSideLayer();
        A.Add(Festival.Stall(150, 334, 210, "#E84A3C", "#F6C02E"));
        A.Add(Festival.Stall(1390, 334, 190, "#3F7FD0", "#F27BB0"));
        A.Add(Festival.Balloon(70, 560, 22, "#F6C02E", 62, 480));
        A.Add(Festival.Balloon(250, 580, 24, "#4CB86A", 240, 480));
        A.Add(Festival.Balloon(1480, 570, 22, "#E84A3C", 1470, 470));
    }

    protected override void ForegroundLayer()
    {
        base.ForegroundLayer();
        A.Add(Festival.Pinwheel(120, 170, 34, 150));
        A.Add(Festival.Pinwheel(1810, 160, 32, 150));
        foreach (var (x, y) in new[] { (260f, 90f), (1660f, 110f), (1900f, 40f) })
            A.Add(Foreground.Flower(x, y, 13, "#FF8FB0", "#FFE08A"));
    }

    protected override void Decorations() => A.Add(Drift.Confetti(R, 70, Festival.Colours));
}
