/*
 * Builds snow scenery as vector shapes placed by a centre x and a ground height, with y growing
 * upwards. Snowman yields its parts lazily from back to front, so yield order is paint order,
 * while Drift returns one filled shape.
 */
namespace SkinForge.Scenery;

/// <summary>Winter things: a snowman with a scarf, and soft drifts.</summary>
public static class Winter
{
    /// <summary>
    /// The size argument is not the full height: at ground 0 and size 100 the hat ends at 135 and
    /// the body dips to -2.
    /// </summary>
    public static IEnumerable<Sh> Snowman(float x, float ground, float size)
    {
        Col snow = "#FBFDFF", shade = "#CFDDEC", line = "#9FB3C8";
        yield return Sh.Ellipse(x, ground + 4, size * 0.5f, size * 0.08f).Fill(Col.Hex("#6D87A3").Alpha(0.18f));
        yield return Sh.Circle(x, ground + size * 0.36f, size * 0.38f).Fill(Grad.Linear(x - size * 0.3f, ground + size * 0.6f, x + size * 0.3f, ground, (0, snow), (1, shade))).Line(line, 3);
        yield return Sh.Circle(x, ground + size * 0.9f, size * 0.27f).Fill(Grad.Linear(x - size * 0.2f, ground + size * 1.1f, x + size * 0.2f, ground + size * 0.7f, (0, snow), (1, shade))).Line(line, 3);
        // Scarf.
        yield return Sh.Rect(x - size * 0.27f, ground + size * 0.66f, size * 0.54f, size * 0.1f, size * 0.05f).Fill("#E0483C").Line("#A8302A", 2);
        // Turns about the middle of its own top edge, so the tail swings but stays on the scarf.
        yield return Sh.Rect(x + size * 0.08f, ground + size * 0.46f, size * 0.1f, size * 0.24f, size * 0.04f).Fill("#E0483C").Line("#A8302A", 2).Rotate(-12, x + size * 0.13f, ground + size * 0.7f);
        // Face: coal eyes, a carrot nose, a smile of pebbles.
        float hy = ground + size * 0.95f;
        yield return Sh.Circle(x - size * 0.09f, hy + size * 0.05f, size * 0.032f).Fill("#2E2A33");
        yield return Sh.Circle(x + size * 0.09f, hy + size * 0.05f, size * 0.032f).Fill("#2E2A33");
        yield return Sh.Poly(x, hy + size * 0.01f, x + size * 0.18f, hy - size * 0.03f, x, hy - size * 0.05f).Fill("#F28C28").Line("#C0621A", 1.8f);
        // Pebbles rise with distance from the middle: at ground 0 and size 100 they sit at 88, 86,
        // 84, 86, 88, a smile.
        for (int i = -2; i <= 2; i++)
            yield return Sh.Circle(x + i * size * 0.05f, hy - size * 0.11f + MathF.Abs(i) * size * 0.02f, size * 0.018f).Fill("#2E2A33");
        // Buttons and twig arms.
        for (int i = 0; i < 2; i++) yield return Sh.Circle(x, ground + size * (0.48f - i * 0.15f), size * 0.03f).Fill("#2E2A33");
        yield return Sh.Stroke("#7A5236", size * 0.035f, x - size * 0.34f, ground + size * 0.5f, x - size * 0.62f, ground + size * 0.7f, x - size * 0.7f, ground + size * 0.78f);
        yield return Sh.Stroke("#7A5236", size * 0.035f, x + size * 0.34f, ground + size * 0.5f, x + size * 0.6f, ground + size * 0.74f);
        // Bucket hat.
        yield return Sh.Poly(x - size * 0.2f, hy + size * 0.17f, x + size * 0.2f, hy + size * 0.17f, x + size * 0.15f, hy + size * 0.4f, x - size * 0.15f, hy + size * 0.4f).Fill("#3F6FB0").Line("#2A4C7E", 2.5f);
    }

    /// <summary>
    /// The control points pull the curve without lying on it, so the crest stays near 0.92 of h,
    /// with a shallow dip to 0.9 at x.
    /// </summary>
    public static Sh Drift(float x, float ground, float w, float h) =>
        Sh.Path(new PathBuilder().M(x - w / 2, ground).Q(x - w * 0.3f, ground + h, x, ground + h * 0.9f).Q(x + w * 0.3f, ground + h * 1.05f, x + w / 2, ground).Z())
            .Fill(Grad.Vertical(ground + h, ground, "#FBFDFF", "#DCE7F1")).Line("#BFD0E2", 2);
}
