/*
 * Scatters small shapes over a scene 1920 wide and 1080 high, with y growing upwards. Each method
 * draws random positions and drops those over the buttons and, for snow and confetti, most of
 * those in the top band. A dropped position is not tried again, so count is an upper limit on the
 * pieces. The methods are iterators: numbers are drawn from r only while the result is enumerated.
 */
namespace SkinForge.Scenery;

/// <summary>Things drifting through the air: petals, leaves, snowflakes, confetti. They keep off the judgement buttons.</summary>
public static class Drift
{
    /// <summary>
    /// The overlay's two buttons span x 480 to 1440 and reach up to y 200; this zone adds 50 at the
    /// sides and 40 above.
    /// </summary>
    private static bool OnButtons(float x, float y) => y < 240 && x > 430 && x < 1490;

    // The information bar sits in the top band; only a few light things drift there.
    private static bool Crowding(Rand r, float y) => y > 900 && r.Chance(0.75f);

    public static IEnumerable<Sh> Petals(Rand r, int count, Col c)
    {
        for (int i = 0; i < count; i++)
        {
            float x = r.Range(30, 1890), y = r.Range(240, 900);
            if (OnButtons(x, y)) continue;
            float s = r.Range(6, 10);
            // Built around the origin, so that Place can set both the position and the angle of
            // the petal.
            yield return Sh.Group(
                Sh.Path(new PathBuilder().M(0, -s * 0.5f).Q(s * 1.1f, -s * 0.6f, s * 1.2f, 0).Q(s * 1.1f, s * 0.6f, 0, s * 0.5f).Q(-s * 0.4f, 0, 0, -s * 0.5f).Z()).Fill(c).Line(c.Dark(0.2f), 1.2f),
                Sh.Stroke(c.Light(0.5f), 1.5f, s * 0.15f, 0, s * 0.8f, 0)).Place(x, y, 1, r.Range(0, 360));
        }
    }

    public static IEnumerable<Sh> Leaves(Rand r, int count, IReadOnlyList<Col> colours)
    {
        for (int i = 0; i < count; i++)
        {
            float x = r.Range(30, 1890), y = r.Range(240, 900);
            if (OnButtons(x, y)) continue;
            foreach (var l in Trees.Leaf(x, y, r.Range(9, 14), r.Range(0, 360), r.Pick(colours))) yield return l;
        }
    }

    public static IEnumerable<Sh> Snow(Rand r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float x = r.Range(10, 1910), y = r.Range(10, 1070);
            if (OnButtons(x, y) || Crowding(r, y)) continue;
            float s = r.Range(2.5f, 6.5f);
            yield return Sh.Circle(x, y, s).Fill(Col.Hex("#FFFFFF").Alpha(r.Range(0.7f, 0.95f)));
        }
    }

    public static IEnumerable<Sh> Confetti(Rand r, int count, IReadOnlyList<Col> colours)
    {
        for (int i = 0; i < count; i++)
        {
            float x = r.Range(30, 1890), y = r.Range(260, 1040);
            if (OnButtons(x, y) || Crowding(r, y)) continue;
            var c = r.Pick(colours);
            if (r.Chance(0.4f)) yield return Sh.Circle(x, y, r.Range(3.5f, 5.5f)).Fill(c);
            else yield return Sh.RectC(0, 0, r.Range(8, 13), r.Range(4, 6), 1.5f).Fill(c).Place(x, y, 1, r.Range(0, 180));
        }
    }
}
