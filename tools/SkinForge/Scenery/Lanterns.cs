/*
 * Builds hanging lanterns as lazily yielded shapes, ordered back to front so that later ones cover
 * earlier ones. Y grows upwards, so whatever hangs lower has a smaller y. Garland takes its string
 * and its hanging points from the same Sag curve and hands each point to Paper, while Silk works
 * alone.
 */
namespace SkinForge.Scenery;

/// <summary>Silk lanterns, red over blue with gold caps, and round paper lanterns on strings, each with its own glow.</summary>
public static class Lanterns
{
    public static readonly Col Light = "#FFC25A";

    public static IEnumerable<Sh> Silk(float x, float top, float size, bool lit)
    {
        float w = size * 0.6f, h = size;
        // The body hangs 0.15 of size below the hook: with top 500 and size 100 it spans y 385 to
        // 485, centred on 435.
        float cy = top - size * 0.15f - h / 2;
        if (lit) yield return Glow.Disc(x, cy, size * 1.6f, Light, 0.55f, 14);
        yield return Sh.Stroke("#5A3A22", 3, x, top, x, cy + h / 2);
        var ink = Col.Hex("#5A2A1E");
        yield return Sh.Rect(x - w / 2, cy - h / 2, w, h, w * 0.42f).Fill("#2F5FA8").Line(ink, 2.5f);
        // Covers the upper 55% of the blue body, rounding only its top corners to match the
        // outline beneath.
        yield return Sh.Rect4(x - w / 2, cy - h * 0.05f, w, h * 0.55f, 0, 0, w * 0.42f, w * 0.42f).Fill(lit ? "#F0503A" : "#D63A2E");
        if (lit) yield return Sh.Ellipse(x, cy + h * 0.05f, w * 0.3f, h * 0.34f).Fill(Col.Hex("#FFE3A0").Alpha(0.55f));
        for (int i = -1; i <= 1; i++) yield return Sh.Stroke(ink.Alpha(0.35f), 1.6f, x + i * w * 0.22f, cy - h * 0.44f, x + i * w * 0.22f, cy + h * 0.44f);
        yield return Sh.Rect(x - w * 0.36f, cy + h / 2 - size * 0.06f, w * 0.72f, size * 0.1f, 2).Fill("#E8B53A").Line(ink, 1.8f);
        yield return Sh.Rect(x - w * 0.36f, cy - h / 2 - size * 0.04f, w * 0.72f, size * 0.1f, 2).Fill("#E8B53A").Line(ink, 1.8f);
        yield return Sh.Stroke("#D63A2E", 3.5f, x, cy - h / 2 - size * 0.04f, x, cy - h / 2 - size * 0.28f);
        yield return Sh.Circle(x, cy - h / 2 - size * 0.08f, size * 0.05f).Fill("#E8B53A");
    }

    public static IEnumerable<Sh> Paper(float x, float y, float r, Col c, bool lit)
    {
        if (lit) yield return Glow.Disc(x, y, r * 2.6f, c.Light(0.4f), 0.5f, 10);
        var ink = c.Dark(0.45f);
        yield return Sh.Ellipse(x, y, r, r * 0.88f).Fill(lit ? c.Light(0.2f) : c).Line(ink, 2);
        if (lit) yield return Sh.Ellipse(x - r * 0.1f, y + r * 0.05f, r * 0.55f, r * 0.5f).Fill(Col.Hex("#FFF1C8").Alpha(0.6f));
        yield return Sh.Ellipse(x, y, r * 0.45f, r * 0.86f).Line(ink.Alpha(0.45f), 1.5f);
        yield return Sh.Rect(x - r * 0.32f, y + r * 0.78f, r * 0.64f, r * 0.2f, 2).Fill("#3A2E2A");
        yield return Sh.Rect(x - r * 0.32f, y - r * 0.98f, r * 0.64f, r * 0.2f, 2).Fill("#3A2E2A");
    }

    /// <summary>Points along a sagging string between two posts.</summary>
    public static List<Vector2> Sag(Vector2 a, Vector2 b, float sag, int n)
    {
        // A quadratic curve moves only halfway to its control point, so lowering that by twice sag
        // drops the middle by exactly sag.
        var c = (a + b) * 0.5f - V(0, sag * 2);
        var pts = new List<Vector2>();
        for (int i = 0; i <= n; i++) pts.Add(Quad(a, c, b, i / (float)n));
        return pts;
    }

    public static IEnumerable<Sh> Garland(Vector2 a, Vector2 b, float sag, int count, IReadOnlyList<Col> colours, float r, bool lit)
    {
        var line = Sag(a, b, sag, 24);
        yield return Sh.Stroke("#4A3626", 2.5f, line);
        // Gives count + 2 points; the loop skips the first and last, which are the posts.
        var at = Sag(a, b, sag, count + 1);
        for (int i = 1; i <= count; i++)
        {
            var p = at[i];
            yield return Sh.Stroke("#4A3626", 2, p.X, p.Y, p.X, p.Y - r * 0.4f);
            // The centre sits 1.3 r down, putting the cap's top at 0.32 r, so the 0.4 r cord ends
            // behind it. Colours repeat in order, so the list must not be empty.
            foreach (var s in Paper(p.X, p.Y - r * 1.3f, r, colours[(i - 1) % colours.Count], lit)) yield return s;
        }
    }
}
