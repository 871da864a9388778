/*
 * Yields shapes for garden and field props, back to front, sized mainly from one height, size or
 * depth. Y grows upwards, and ground is the y at which a prop stands. Sunflower alone uses random
 * numbers, to set its petals a little off their even spacing; Field instead follows the Ridge it
 * is given. The methods are iterators, so nothing is computed until the result is enumerated.
 */
namespace SkinForge.Scenery;

/// <summary>Summer and harvest things: sunflowers, rice fields, straw stacks, pumpkins.</summary>
public static class Garden
{
    public static IEnumerable<Sh> Sunflower(Rand r, float x, float ground, float height, float lean = 0)
    {
        Col stem = "#4F9A3E";
        var top = V(x + lean, ground + height);
        yield return Sh.StrokePath(stem, MathF.Max(5, height * 0.045f), new PathBuilder().M(x, ground).Q(x - lean * 0.3f, ground + height * 0.5f, top.X, top.Y));
        // The left leaf sits at 0.42 of the height and the right one at 0.58, and both shift with
        // the lean. With height 200 and lean 20 the left leaf starts 84 up and 5.04 across. height
        // must not be zero, as it is a divisor here.
        foreach (float side in new[] { -1f, 1f })
        {
            float ly = ground + height * (side < 0 ? 0.42f : 0.58f);
            float lx = x + lean * (ly - ground) / height * 0.6f;
            yield return Sh.Path(new PathBuilder().M(lx, ly).Q(lx + side * height * 0.18f, ly + height * 0.12f, lx + side * height * 0.3f, ly + height * 0.02f)
                .Q(lx + side * height * 0.16f, ly - height * 0.06f, lx, ly).Z()).Fill("#5FAE48").Line("#3F7F33", 2);
        }
        float fr = height * 0.2f;
        int petals = 14;
        for (int i = 0; i < petals; i++)
        {
            float a = i * 360f / petals + r.Range(-4, 4);
            // Petals reach from 0.4 fr to 1.5 fr from the centre, so the disc of 0.58 fr must come
            // after them to hide their inner ends.
            yield return Sh.Ellipse(fr * 0.95f, 0, fr * 0.55f, fr * 0.22f).Fill(i % 2 == 0 ? "#FFC928" : "#FFB81C").Line("#D98A0B", 1.8f).Place(top.X, top.Y, 1, a);
        }
        yield return Sh.Circle(top.X, top.Y, fr * 0.58f).Fill("#7A4A22").Line("#4E2E16", 2.5f);
        yield return Sh.Circle(top.X - fr * 0.15f, top.Y + fr * 0.15f, fr * 0.25f).Fill("#96602E");
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            yield return Sh.Circle(top.X + MathF.Cos(a) * fr * 0.33f, top.Y + MathF.Sin(a) * fr * 0.33f, fr * 0.05f).Fill("#4E2E16");
        }
    }

    /// <summary>Bands of field on a hill: rows that follow the slope, green in summer and gold at harvest.</summary>
    public static IEnumerable<Sh> Field(Ridge on, float x0, float x1, float depth, Col a, Col b, Col rows)
    {
        var top = new List<System.Numerics.Vector2>();
        // Samples run from x0 in steps of 12, so the last may fall short of x1. x1 must not be
        // less than x0: with no samples, Max and Min below throw.
        for (float x = x0; x <= x1; x += 12) top.Add(V(x, on.YAt(x) - 14));
        var pts = new List<System.Numerics.Vector2>(top);
        for (int i = top.Count - 1; i >= 0; i--) pts.Add(top[i] - V(0, depth));
        yield return Sh.Poly(pts).Fill(Grad.Vertical(top.Max(p => p.Y), top.Min(p => p.Y) - depth, a, b));
        for (int k = 1; k < 5; k++)
        {
            float d = depth * k / 5;
            // Rows lie at fifths of the depth, and dropping the first and last sample keeps their
            // ends 12 units inside the field.
            yield return Sh.Stroke(rows, 3, top.Skip(1).SkipLast(1).Select(p => p - V(0, d))).Butt();
        }
    }

    /// <summary>A round straw stack with a tied top, as left in the fields after the rice harvest.</summary>
    public static IEnumerable<Sh> Haystack(float x, float ground, float size)
    {
        Col straw = "#E9B949", dark = "#B9862A";
        yield return Sh.Ellipse(x, ground + 2, size * 0.62f, size * 0.1f).Fill(Col.Hex("#000000").Alpha(0.12f));
        yield return Sh.Path(new PathBuilder().M(x - size * 0.55f, ground).Q(x - size * 0.6f, ground + size * 0.75f, x, ground + size * 0.95f)
            .Q(x + size * 0.6f, ground + size * 0.75f, x + size * 0.55f, ground).Z()).Fill(Grad.Linear(x - size * 0.5f, 0, x + size * 0.5f, 0, (0, straw.Light(0.15f)), (1, straw.Dark(0.12f)))).Line(dark.Dark(0.2f), 3);
        // The straws draw together towards the top: the outermost go from 0.36 size off centre at
        // the foot to 0.08 at the upper end.
        for (int i = -2; i <= 2; i++)
            yield return Sh.StrokePath(dark.Alpha(0.7f), 2.5f, new PathBuilder().M(x + i * size * 0.18f, ground + size * 0.1f).Q(x + i * size * 0.14f, ground + size * 0.55f, x + i * size * 0.04f, ground + size * 0.85f));
        yield return Sh.StrokePath("#9C6E22", 5, new PathBuilder().M(x - size * 0.38f, ground + size * 0.55f).Q(x, ground + size * 0.48f, x + size * 0.38f, ground + size * 0.55f));
        yield return Sh.Path(new PathBuilder().M(x - size * 0.12f, ground + size * 0.9f).L(x, ground + size * 1.12f).L(x + size * 0.12f, ground + size * 0.9f).Z()).Fill(straw).Line(dark.Dark(0.2f), 2.5f);
    }

    public static IEnumerable<Sh> Pumpkin(float x, float ground, float size)
    {
        Col body = "#F08C2A", line = "#B8581A";
        // The middle lobe comes last so that it lies in front of the two at the sides, and it is
        // wider, 0.36 against 0.3.
        foreach (float dx in new[] { -0.32f, 0.32f, 0f })
            yield return Sh.Ellipse(x + dx * size, ground + size * 0.36f, size * (dx == 0 ? 0.36f : 0.3f), size * 0.36f).Fill(Grad.Vertical(ground + size * 0.7f, ground, body.Light(0.15f), body.Dark(0.1f))).Line(line, 2.5f);
        yield return Sh.Stroke("#5E8A34", size * 0.12f, x, ground + size * 0.68f, x + size * 0.08f, ground + size * 0.86f);
        yield return Sh.Ellipse(x - size * 0.1f, ground + size * 0.5f, size * 0.08f, size * 0.12f).Fill(body.Light(0.45f).Alpha(0.8f));
    }
}
