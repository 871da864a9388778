/*
 * Yields the shapes of festival props from a few measurements, back to front: later shapes cover
 * earlier ones, so the order of the yields is part of the drawing. Y grows upwards, and ground is
 * the height at which a prop stands. No random source is passed in; seed merely shifts the flag
 * colours. Bunting takes its curve from Lanterns.Sag, while the other props work out their points
 * directly.
 */
namespace SkinForge.Scenery;

/// <summary>Festival dressing: bunting, tall five-colour banners, market stalls, balloons and pinwheels.</summary>
public static class Festival
{
    public static readonly Col[] Colours = { "#E84A3C", "#F6C02E", "#3F7FD0", "#4CB86A", "#FFFFFF", "#F27BB0" };

    public static IEnumerable<Sh> Bunting(Vector2 a, Vector2 b, float sag, float flag, int seed)
    {
        var line = Lanterns.Sag(a, b, sag, 30);
        yield return Sh.Stroke("#6A4A30", 2.5f, line);
        float len = 0;
        for (int i = 1; i < line.Count; i++) len += Vector2.Distance(line[i - 1], line[i]);
        // Flags sit about 1.25 flag sizes apart along the measured curve, with at least two of
        // them. A curve 500 long with flag 40 gets 10, and the curve is then sampled again in n
        // steps, one for each flag.
        int n = Math.Max(2, (int)(len / (flag * 1.25f)));
        var at = Lanterns.Sag(a, b, sag, n);
        for (int i = 0; i < n; i++)
        {
            var p = at[i]; var q = at[i + 1];
            var mid = (p + q) * 0.5f;
            // Neighbouring points must differ, as normalising a zero vector gives NaN.
            var dir = Vector2.Normalize(q - p);
            var l = mid - dir * flag * 0.42f; var r = mid + dir * flag * 0.42f;
            // The upper edge of the flag follows the slope of the line, while the tip hangs
            // straight down.
            var tip = mid - V(0, flag * 0.95f);
            // i + seed must not be negative, or the remainder would be a negative index.
            var c = Colours[(i + seed) % Colours.Length];
            yield return Sh.Poly(l.X, l.Y, r.X, r.Y, tip.X, tip.Y).Fill(c).Line(c.Dark(0.35f), 1.8f);
        }
    }

    /// <summary>A tall pole with a long banner of five colour bands, waving to one side.</summary>
    public static IEnumerable<Sh> Banner(float x, float ground, float height, float dir)
    {
        var ink = Col.Hex("#4A3020");
        yield return Sh.Rect(x - 6, ground, 12, height, 5).Fill("#A8713F").Line(ink, 2.5f);
        yield return Sh.Circle(x, ground + height + 8, 11).Fill("#F6C02E").Line(ink, 2.5f);
        float top = ground + height - 12, bw = 66, bh = height * 0.55f;
        Col[] bands = { "#3F7FD0", "#E84A3C", "#F6C02E", "#FFFFFF", "#4CB86A" };
        for (int i = 0; i < bands.Length; i++)
        {
            // The lower edge of band i uses the same formulas as the upper edge of band i + 1, so
            // the bands join without gaps. Their width shrinks from 66 at the top to 39.6 at the
            // very bottom.
            float y0 = top - bh * i / bands.Length, y1 = top - bh * (i + 1) / bands.Length;
            float w0 = bw * (1 - 0.08f * i), w1 = bw * (1 - 0.08f * (i + 1));
            float wave0 = MathF.Sin(i * 0.9f) * 8, wave1 = MathF.Sin((i + 1) * 0.9f) * 8;
            yield return Sh.Poly(x + dir * 6, y0, x + dir * (6 + w0) + wave0, y0 - 6, x + dir * (6 + w1) + wave1, y1 - 6, x + dir * 6, y1).Fill(bands[i]).Line(bands[i].Dark(0.35f), 1.8f);
        }
    }

    /// <summary>A market stall with a striped, scalloped awning and a counter of goods.</summary>
    public static IEnumerable<Sh> Stall(float x, float ground, float w, Col stripe, Col goods)
    {
        var ink = Col.Hex("#4A3020");
        float h = w * 0.7f, awn = ground + h;
        yield return Sh.Rect(x - w / 2 + 6, ground, 10, h, 3).Fill("#A8713F").Line(ink, 2);
        yield return Sh.Rect(x + w / 2 - 16, ground, 10, h, 3).Fill("#A8713F").Line(ink, 2);
        yield return Sh.Rect(x - w / 2, ground, w, h * 0.42f, 6).Fill("#C98B4E").Line(ink, 2.5f);
        yield return Sh.Stroke("#A86E36", 3, x - w / 2 + 8, ground + h * 0.2f, x + w / 2 - 8, ground + h * 0.2f);
        for (int i = 0; i < 5; i++)
            yield return Sh.Circle(x - w * 0.36f + i * w * 0.18f, ground + h * 0.48f, w * 0.06f).Fill(i % 2 == 0 ? goods : goods.Light(0.35f)).Line(goods.Dark(0.4f), 1.8f);
        // Awning: a sloped top and scallops in alternate colours.
        int n = 6;
        float sw = (w + 20) / n;
        yield return Sh.Poly(x - w / 2 - 10, awn, x + w / 2 + 10, awn, x + w / 2 - 10, awn + h * 0.28f, x - w / 2 + 10, awn + h * 0.28f).Fill("#FFFFFF").Line(ink, 2.5f);
        // Coloured stripes 0, 2 and 4 go over the white awning, which shows between them as 1, 3
        // and 5. Each narrows upwards, as the lower edge is w + 20 wide and the upper one w - 20.
        for (int i = 0; i < n; i += 2)
        {
            float sx = x - w / 2 - 10 + i * sw;
            float tx = x - w / 2 + 10 + i * (w - 20) / n;
            yield return Sh.Poly(sx, awn, sx + sw, awn, tx + (w - 20) / n, awn + h * 0.28f, tx, awn + h * 0.28f).Fill(stripe);
        }
        for (int i = 0; i < n; i++)
        {
            float sx = x - w / 2 - 10 + (i + 0.5f) * sw;
            // The parity test matches the stripes, so that each scallop continues the colour above
            // it.
            yield return Sh.Path(new PathBuilder().M(sx - sw / 2, awn + 1).Q(sx, awn - sw * 0.7f, sx + sw / 2, awn + 1).Z()).Fill(i % 2 == 0 ? stripe : "#FFFFFF").Line(ink, 2);
        }
    }

    public static IEnumerable<Sh> Balloon(float x, float y, float r, Col c, float stringEndX, float stringEndY)
    {
        // The string comes first, so that the knot, drawn later, covers its upper end.
        yield return Sh.StrokePath("#6A5A50", 1.8f, new PathBuilder().M(x, y - r * 1.1f).Q(x + (stringEndX - x) * 0.2f + 12, (y + stringEndY) / 2, stringEndX, stringEndY));
        yield return Sh.Ellipse(x, y, r * 0.86f, r).Fill(c).Line(c.Dark(0.35f), 2.5f);
        yield return Sh.Poly(x - r * 0.12f, y - r * 1.12f, x + r * 0.12f, y - r * 1.12f, x, y - r * 0.96f).Fill(c.Dark(0.1f));
        yield return Sh.Ellipse(x - r * 0.3f, y + r * 0.35f, r * 0.16f, r * 0.26f).Fill(Col.Hex("#FFFFFF").Alpha(0.6f)).Rotate(25, x - r * 0.3f, y + r * 0.35f);
    }

    public static IEnumerable<Sh> Pinwheel(float x, float y, float r, float stickLen)
    {
        yield return Sh.Stroke("#A8713F", 5, x, y, x, y - stickLen);
        Col[] c = { "#E84A3C", "#F6C02E", "#3F7FD0", "#4CB86A" };
        for (int i = 0; i < 4; i++)
        {
            // The blades stand at 20, 110, 200 and 290 degrees. Their corners lie at (r, r), so
            // the wheel reaches about 1.41 r from its hub.
            float a = i * 90 + 20;
            yield return Sh.Path(new PathBuilder().M(0, 0).Q(r * 0.2f, r * 0.9f, r, r).Q(r * 0.55f, r * 0.35f, 0, 0).Z()).Fill(c[i]).Line(c[i].Dark(0.35f), 1.8f).Place(x, y, 1, a);
        }
        yield return Sh.Circle(x, y, r * 0.12f).Fill("#FFFFFF").Line("#6A4A30", 1.5f);
    }
}
