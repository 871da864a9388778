/*
 * Turns the shared stage background into an autumn scene by overriding some of its layers. The
 * inherited Build calls these in a fixed order, and each paints into the shared picture A over
 * what is already there. The road side and foreground run the base layer first and add to it,
 * while the other overrides replace the base version. Random placement draws on the shared
 * generator R, so an extra draw in one layer can alter the later ones.
 */
using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>Stage 3: autumn harvest. Red and gold maples, a persimmon tree, golden rice fields with straw stacks, pumpkins and falling leaves.</summary>
public sealed class AutumnHarvest : StageBackground
{
    private int _tree;
    private static readonly Col[] LeafColours = { "#E0542E", "#F28C28", "#F2B233", "#C93A2A" };

    public AutumnHarvest() : base(3) { }

    protected override void BackHillDetail()
    {
        A.Add(Garden.Field(Back, 1100, 1560, 36, "#F2CF5E", "#E0B444", "#C99A30"));
        A.Add(Garden.Field(Back, 560, 880, 30, "#EFCB5A", "#DDB043", "#C99A30"));
        // Each x lies within one of the two fields above, and the stack sits 40 below the ridge
        // line there.
        foreach (var x in new[] { 1180f, 1290f, 1420f, 640f, 760f })
            A.Add(Garden.Haystack(x, Back.YAt(x) - 40, 30));
        DistantTrees(Back, 520, 10, "#C25A2E", "#E98A3C", 16);
    }

    protected override void HillLayer(Ridge hills)
    {
        // Repeats the base layer with only the tree colours changed, so a change to the base hills
        // has to be made here too.
        A.Add(Sh.Poly(hills.Shape()).Fill(Grad.Vertical(540, 320, P.HillTop, P.HillBase)).NoFeather());
        A.Add(Sh.Poly(hills.Rim(10)).Fill(P.HillTop.Light(0.18f).Alpha(0.7f)).NoFeather());
        DistantTrees(hills, 600, 18, "#C94A2C", "#F08A3A", 24);
        A.Add(Road.Branch(P, 1716, hills.YAt(1716) - 26));
    }

    protected override void BackTree(float x, float ground, float size)
    {
        // Counted before use, so the four trees of the base village layer get 1 to 4: palette
        // leaves, orange, gold, then palette leaves again.
        _tree++;
        if (_tree % 3 == 0) A.Add(Trees.Maple(R, x, ground, size, "#F2B233", "#FFD45E", "#D08A1E"));
        else if (_tree % 3 == 1) A.Add(Trees.Maple(R, x, ground, size, P.Leaf, P.LeafLight, P.LeafShade));
        else A.Add(Trees.Maple(R, x, ground, size, "#F28C28", "#FFB054", "#C9641C"));
    }

    /// <summary>
    /// The base version forwards to BackTree; this one does not, so the roadside tree leaves the
    /// colour count alone.
    /// </summary>
    protected override void SideTree(float x, float ground, float size) => A.Add(Trees.Persimmon(R, x, ground, size));

    protected override void RoadSideLayer()
    {
        base.RoadSideLayer();
        A.Add(Garden.Pumpkin(120, 332, 54));
        A.Add(Garden.Pumpkin(190, 330, 40));
        A.Add(Garden.Pumpkin(1360, 332, 48));
        A.Add(Garden.Haystack(1480, 334, 90));
    }

    protected override void ForegroundLayer()
    {
        base.ForegroundLayer();
        A.Add(Garden.Haystack(150, 40, 120));
        A.Add(Foreground.Rock(1720, 120, 70, P));
        foreach (var (x, y) in new[] { (300f, 120f), (1600f, 70f), (1860f, 150f) })
            A.Add(Foreground.Flower(x, y, 12, "#B58BD8", "#FFE08A"));
    }

    protected override void Decorations()
    {
        // The last layer, so leaves and dragonflies pass in front of the whole scene.
        A.Add(Drift.Leaves(R, 22, LeafColours));
        // Red dragonflies, low over the fields.
        foreach (var (x, y, a) in new[] { (420f, 640f, 10f), (1380f, 690f, -15f), (1530f, 610f, 20f) })
            A.Add(Dragonfly(x, y, a));
    }

    /// <summary>A red dragonfly seen from above: four clear wings, a long red tail, big eyes.</summary>
    private static Sh Dragonfly(float x, float y, float deg)
    {
        Col body = "#E0412E", line = "#8E2A1E", wing = "#EAF6FF";
        // Built around the origin with the head towards +x, then turned and moved by Place. Wings
        // mirror across the body by flipping both y and angle, and the wider dark stroke under the
        // red one leaves a thin outline.
        return Sh.Group(
            Sh.Ellipse(4, 17, 9, 24).Fill(wing.Alpha(0.75f)).Line("#8FA8BE", 1.6f).Rotate(-18, 4, 0),
            Sh.Ellipse(4, -17, 9, 24).Fill(wing.Alpha(0.75f)).Line("#8FA8BE", 1.6f).Rotate(18, 4, 0),
            Sh.Ellipse(-8, 15, 7, 20).Fill(wing.Alpha(0.75f)).Line("#8FA8BE", 1.6f).Rotate(28, -8, 0),
            Sh.Ellipse(-8, -15, 7, 20).Fill(wing.Alpha(0.75f)).Line("#8FA8BE", 1.6f).Rotate(-28, -8, 0),
            Sh.Stroke(line, 8, -44, 0, 8, 0),
            Sh.Stroke(body, 5, -43, 0, 8, 0),
            Sh.Ellipse(10, 0, 8, 6).Fill(body).Line(line, 1.8f),
            Sh.Circle(18, 4, 5).Fill(body.Dark(0.25f)).Line(line, 1.5f),
            Sh.Circle(18, -4, 5).Fill(body.Dark(0.25f)).Line(line, 1.5f)).Place(x, y, 1, deg);
    }
}
