/*
 * Stacks shapes from back to front into one carved post: shadow, log, grain, headgear, face and an
 * optional cap of snow. The log is a fifth as wide as it is high, and the face is measured in log
 * widths around faceY, so the figure keeps its proportions at any height. The husband flag chooses
 * the wood, the headgear and the place of the snow, while both figures share the drawing of the
 * face.
 */
namespace SkinForge.Scenery;

/// <summary>
/// A village guardian post: a tall carved log with a big friendly face. The husband wears a tall black hat, the wife
/// a red topknot ribbon; they greet whoever comes up the road.
/// </summary>
public static class Jangseung
{
    public static IEnumerable<Sh> Post(float x, float ground, float height, bool husband, Palette p, bool snow = false)
    {
        Col wood = husband ? "#B98556" : "#C49062";
        var ink = p.Ink.Alpha(0.9f);
        float w = height * 0.2f;
        // At height 300 the log is 60 wide and the face is centred 210 above the ground.
        float faceY = ground + height * 0.7f;
        yield return Sh.Ellipse(x, ground + 2, w * 0.9f, w * 0.18f).Fill(Col.Hex("#000000").Alpha(0.12f));
        yield return Sh.Rect(x - w / 2, ground, w, height, w * 0.45f).Fill(Grad.Linear(x - w / 2, 0, x + w / 2, 0, (0, wood.Light(0.12f)), (1, wood.Dark(0.22f)))).Line(ink, 3);
        // Grain.
        for (int i = 0; i < 3; i++)
        {
            float gx = x - w * 0.25f + i * w * 0.25f;
            // The grain ends at 0.45 of the height to stay clear of the mouth, whose lowest point
            // is near 0.59.
            yield return Sh.Stroke(wood.Dark(0.25f).Alpha(0.6f), 2, gx, ground + height * 0.08f, gx + w * 0.03f, ground + height * 0.45f);
        }
        if (husband)
        {
            // Tall hat with a brim.
            yield return Sh.Rect(x - w * 0.42f, ground + height * 0.9f, w * 0.84f, height * 0.22f, w * 0.2f).Fill("#3A3346").Line(ink, 3);
            // The brim comes after the crown to hide its lower edge. The crown ends at 1.12 of the
            // height, so the husband stands taller than height says.
            yield return Sh.Rect(x - w * 0.7f, ground + height * 0.88f, w * 1.4f, height * 0.05f, height * 0.025f).Fill("#4A4258").Line(ink, 2.5f);
        }
        else
        {
            yield return Sh.Circle(x, ground + height * 0.99f, w * 0.3f).Fill("#3A3346").Line(ink, 2.5f);
            // The ribbon covers the foot of the topknot, which itself reaches 1.05 of the height.
            yield return Sh.Rect(x - w * 0.34f, ground + height * 0.93f, w * 0.68f, w * 0.16f, w * 0.08f).Fill("#E0483C").Line(ink, 2);
        }
        // Face: brows, round eyes, a big nose and a wide grin with red cheeks.
        float e = w * 0.2f;
        yield return Sh.StrokePath(ink, w * 0.08f, new PathBuilder().M(x - w * 0.4f, faceY + w * 0.32f).Q(x - w * 0.24f, faceY + w * 0.46f, x - w * 0.08f, faceY + w * 0.32f));
        yield return Sh.StrokePath(ink, w * 0.08f, new PathBuilder().M(x + w * 0.08f, faceY + w * 0.32f).Q(x + w * 0.24f, faceY + w * 0.46f, x + w * 0.4f, faceY + w * 0.32f));
        foreach (float sx in new[] { -1f, 1f })
        {
            yield return Sh.Circle(x + sx * w * 0.23f, faceY + w * 0.1f, e).Fill("#FFFDF5").Line(ink, 2.5f);
            // The pupils sit slightly nearer the nose and lower than the centres of the eyes.
            yield return Sh.Circle(x + sx * w * 0.2f, faceY + w * 0.08f, e * 0.5f).Fill(ink);
            yield return Sh.Circle(x + sx * w * 0.32f, faceY - w * 0.3f, w * 0.11f).Fill(Col.Hex("#F27466").Alpha(0.75f));
        }
        yield return Sh.Ellipse(x, faceY - w * 0.14f, w * 0.13f, w * 0.16f).Fill(wood.Dark(0.1f)).Line(ink, 2.5f);
        yield return Sh.Path(new PathBuilder().M(x - w * 0.3f, faceY - w * 0.36f).Q(x, faceY - w * 0.78f, x + w * 0.3f, faceY - w * 0.36f).Z()).Fill("#FFFDF5").Line(ink, 2.5f);
        yield return Sh.Stroke(ink.Alpha(0.6f), 1.6f, x - w * 0.26f, faceY - w * 0.4f, x + w * 0.26f, faceY - w * 0.4f);
        // The snow has to follow the top of the headgear, so a change to the hat or topknot above
        // needs a matching change here.
        if (snow) yield return Sh.Ellipse(x, ground + height * (husband ? 1.12f : 1.04f), w * (husband ? 0.46f : 0.34f), w * 0.12f).Fill("#FBFDFF");
    }
}
