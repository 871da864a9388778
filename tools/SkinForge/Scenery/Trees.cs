/*
 * Draws trees as shapes yielded back to front, standing on a ground height with y growing upwards
 * and scaled by one size value. The leafy kinds and the bare tree start with Trunk; the leafy ones
 * then lay Crown over its top and scatter blossom, leaves or fruit last. Pines and distant trees
 * are built directly and use no random numbers. Methods that take a Rand draw from it during
 * enumeration, so enumerating a result twice, or reordering the draws, changes the picture.
 */
namespace SkinForge.Scenery;

/// <summary>The trees of the village: round leafy ones, cherries in bloom, maples, pines, persimmons and bare winter ones.</summary>
public static class Trees
{
    /// <summary>A tapering trunk with two short branches into the crown.</summary>
    public static IEnumerable<Sh> Trunk(float x, float ground, float height, float width, Col bark, float lineW = 3)
    {
        float top = ground + height;
        // The foot is 1.24 times width across and the top 0.6 times, so width 20 tapers from about
        // 25 to 12.
        yield return Sh.Path(new PathBuilder()
                .M(x - width * 0.62f, ground).Q(x - width * 0.42f, ground + height * 0.4f, x - width * 0.3f, top)
                .L(x + width * 0.3f, top).Q(x + width * 0.42f, ground + height * 0.4f, x + width * 0.62f, ground).Z())
            .Fill(Grad.Linear(x - width, 0, x + width, 0, (0, bark.Light(0.12f)), (1, bark.Dark(0.2f)))).Line(bark.Dark(0.4f), lineW);
        // Both branches start inside the trunk, below its top, so their lower ends merge with the
        // bark. They end above the trunk's top, where the callers' crowns cover them.
        yield return Sh.Stroke(bark, width * 0.32f, x, top - height * 0.15f, x - width * 1.2f, top + height * 0.25f);
        yield return Sh.Stroke(bark, width * 0.3f, x, top - height * 0.05f, x + width * 1.1f, top + height * 0.32f);
    }

    /// <summary>A crown of overlapping rounds: shade below, body, and a lit cap towards the upper left.</summary>
    public static IEnumerable<Sh> Crown(Rand r, float cx, float cy, float radius, Col body, Col light, Col shade, float lineW = 3, int puffs = 6)
    {
        // The rounds are fixed once here, so the passes below all reuse the same random centres
        // and radii.
        var centres = new List<(Vector2 c, float rad)>();
        centres.Add((V(cx, cy), radius * 0.78f));
        for (int i = 0; i < puffs; i++)
        {
            // Puffs sit at even angles with a jitter of up to 0.3 radians. With six puffs the step
            // is about 1.05, so neighbours stay at least 0.45 apart and the ring closes without
            // bunching.
            float a = (i / (float)puffs) * MathF.Tau + r.Range(-0.3f, 0.3f);
            float d = radius * r.Range(0.38f, 0.5f);
            // At the extremes a puff reaches 1.1 radius sideways and 0.975 radius up or down,
            // which is the space a crown needs before its outline.
            centres.Add((V(cx + MathF.Cos(a) * d * 1.1f, cy + MathF.Sin(a) * d * 0.85f), radius * r.Range(0.42f, 0.55f)));
        }
        // Outline pass: the same rounds a little bigger in the line colour, so the crown has one soft silhouette.
        var ink = shade.Dark(0.35f);
        // Grouping by pass, not by round, keeps a round's outline from showing over its
        // neighbour's body. A lineW of zero or less leaves the outline out.
        if (lineW > 0) yield return Sh.Group(centres.Select(p => Sh.Circle(p.c, p.rad + lineW).Fill(ink)));
        // The shade rounds move down while the smaller body rounds move up, which leaves a darker
        // edge mainly along the underside.
        yield return Sh.Group(centres.Select(p => Sh.Circle(p.c - V(0, radius * 0.06f), p.rad).Fill(shade)));
        yield return Sh.Group(centres.Select(p => Sh.Circle(p.c + V(0, radius * 0.02f), p.rad * 0.9f).Fill(body)));
        // Keeps rounds that are neither clearly below nor far right of the centre. The central
        // round passes both tests, so the list is not empty.
        var lit = centres.Where(p => p.c.Y >= cy - radius * 0.05f && p.c.X <= cx + radius * 0.2f).ToList();
        yield return Sh.Group(lit.Select(p => Sh.Circle(p.c + V(-radius * 0.06f, radius * 0.1f), p.rad * 0.55f).Fill(light)));
    }

    public static IEnumerable<Sh> Round(Rand r, float x, float ground, float size, Col body, Col light, Col shade, Col bark)
    {
        foreach (var s in Trunk(x, ground, size * 0.75f, size * 0.2f, bark)) yield return s;
        // The crown must overlap the trunk. At size 100 the trunk ends at 75 and the central round
        // starts at about 67, so changing one factor alone can open a gap.
        foreach (var s in Crown(r, x, ground + size * 1.15f, size * 0.62f, body, light, shade)) yield return s;
    }

    /// <summary>A cherry in bloom: a dark twisting trunk and pink clouds of blossom with bright flecks.</summary>
    public static IEnumerable<Sh> Cherry(Rand r, float x, float ground, float size)
    {
        Col bark = "#6E4A3A";
        foreach (var s in Trunk(x, ground, size * 0.7f, size * 0.18f, bark)) yield return s;
        foreach (var s in Crown(r, x, ground + size * 1.1f, size * 0.66f, "#F8BBD0", "#FFE1EC", "#EE93B5", 3, 7)) yield return s;
        for (int i = 0; i < 14; i++)
        {
            // An even spread of distances, not of area, makes the flecks denser near the middle.
            // They stay within 0.6 size sideways and 0.4 size vertically of their centre.
            float a = r.Range(0, MathF.Tau), d = r.Range(0, size * 0.5f);
            yield return Sh.Circle(x + MathF.Cos(a) * d * 1.2f, ground + size * 1.12f + MathF.Sin(a) * d * 0.8f, r.Range(3.5f, 6.5f)).Fill(r.Chance(0.5f) ? "#FFFFFF" : "#FFD3E2");
        }
    }

    /// <summary>A maple in autumn colour, with a few leaves caught in the light.</summary>
    public static IEnumerable<Sh> Maple(Rand r, float x, float ground, float size, Col body, Col light, Col shade)
    {
        foreach (var s in Trunk(x, ground, size * 0.72f, size * 0.18f, "#7A4B32")) yield return s;
        foreach (var s in Crown(r, x, ground + size * 1.12f, size * 0.64f, body, light, shade)) yield return s;
        for (int i = 0; i < 5; i++)
        {
            // The lower limit of 0.1 size keeps these leaves off the exact middle of the crown.
            float a = r.Range(0, MathF.Tau), d = r.Range(size * 0.1f, size * 0.45f);
            foreach (var l in Leaf(x + MathF.Cos(a) * d, ground + size * 1.15f + MathF.Sin(a) * d * 0.8f, size * 0.09f, r.Range(0, 360), light.Light(0.2f))) yield return l;
        }
    }

    /// <summary>A small five-lobed maple leaf.</summary>
    public static IEnumerable<Sh> Leaf(float x, float y, float s, float deg, Col c)
    {
        var pts = new List<Vector2>();
        // Points go round in 36 degree steps from straight up, with tips at even i and notches at
        // odd i.
        for (int i = 0; i < 10; i++)
        {
            float a = (90 + i * 36) * MathF.PI / 180f;
            float rad = i % 2 == 0 ? s : s * 0.45f;
            // Points 4 and 6 lie at 234 and 306 degrees, the two lower lobes. With s = 10 they
            // reach 8 instead of 10, and notches stay at 4.5.
            if (i == 4 || i == 6) rad *= 0.8f;
            pts.Add(V(MathF.Cos(a) * rad, MathF.Sin(a) * rad));
        }
        // The points are laid out around the origin, so Place can turn the leaf about its own
        // centre before it sits at x, y.
        yield return Sh.Blob(pts).Fill(c).Line(c.Dark(0.3f), MathF.Max(1.2f, s * 0.12f)).Place(x, y, 1, deg);
    }

    /// <summary>A pine of three soft tiers; with snow each tier carries a white cap.</summary>
    public static IEnumerable<Sh> Pine(float x, float ground, float size, Col body, Col shade, bool snow)
    {
        Col bark = "#7A5236";
        yield return Sh.Rect(x - size * 0.07f, ground, size * 0.14f, size * 0.4f, 4).Fill(bark).Line(bark.Dark(0.4f), 2.5f);
        var ink = shade.Dark(0.35f);
        // Tiers go from bottom to top, so each later one covers the tip of the one below.
        for (int t = 0; t < 3; t++)
        {
            // At size 100 the bases are at 28, 64 and 100 and the tips at 83, 119 and 155.
            // Neighbouring tiers overlap by 19, and half widths shrink from 62 to 48 to 34.
            float w = size * (0.62f - t * 0.14f), b = ground + size * (0.28f + t * 0.36f), h = size * 0.55f;
            var tier = new PathBuilder().M(x - w, b).Q(x - w * 0.2f, b - h * 0.16f, x, b - h * 0.08f).Q(x + w * 0.2f, b - h * 0.16f, x + w, b)
                .Q(x + w * 0.3f, b + h * 0.5f, x, b + h).Q(x - w * 0.3f, b + h * 0.5f, x - w, b).Z();
            yield return Sh.Path(tier).Fill(Grad.Linear(x - w, 0, x + w, 0, (0, body), (1, shade))).Line(ink, 2.5f);
            if (snow)
            {
                // The cap starts at 0.42 h, where the tier is about 0.48 w to either side. At 0.55
                // w the snow therefore overhangs slightly. Drawing it inside the loop lets the
                // next tier cover the upper part of the lower caps.
                var cap = new PathBuilder().M(x - w * 0.55f, b + h * 0.42f).Q(x - w * 0.2f, b + h * 0.3f, x, b + h * 0.38f).Q(x + w * 0.25f, b + h * 0.28f, x + w * 0.55f, b + h * 0.42f)
                    .Q(x + w * 0.2f, b + h * 0.8f, x, b + h * 0.98f).Q(x - w * 0.2f, b + h * 0.8f, x - w * 0.55f, b + h * 0.42f).Z();
                yield return Sh.Path(cap).Fill("#FBFDFF").Line("#C9DAEA", 2);
                yield return Sh.Ellipse(x - w * 0.55f, b + h * 0.02f, w * 0.32f, h * 0.07f).Fill("#FBFDFF");
                yield return Sh.Ellipse(x + w * 0.5f, b + h * 0.04f, w * 0.3f, h * 0.06f).Fill("#FBFDFF");
            }
        }
    }

    /// <summary>A persimmon tree heavy with orange fruit.</summary>
    public static IEnumerable<Sh> Persimmon(Rand r, float x, float ground, float size)
    {
        foreach (var s in Trunk(x, ground, size * 0.72f, size * 0.19f, "#6E4A32")) yield return s;
        foreach (var s in Crown(r, x, ground + size * 1.12f, size * 0.62f, "#C98A3A", "#E2AE55", "#A8702E")) yield return s;
        for (int i = 0; i < 11; i++)
        {
            float a = r.Range(0, MathF.Tau), d = r.Range(size * 0.08f, size * 0.5f);
            float fx = x + MathF.Cos(a) * d * 1.1f, fy = ground + size * 1.1f + MathF.Sin(a) * d * 0.8f;
            yield return Sh.Circle(fx, fy, size * 0.065f).Fill("#F27B1F").Line("#B8501A", 2);
            // The highlight sits up and to the left, matching the crown's lit side, and follows
            // its own fruit so that a later fruit can cover both.
            yield return Sh.Circle(fx - size * 0.02f, fy + size * 0.02f, size * 0.02f).Fill("#FFC28A");
        }
    }

    /// <summary>A bare winter tree: trunk and branching twigs, with snow along the upper side.</summary>
    public static IEnumerable<Sh> Bare(Rand r, float x, float ground, float size)
    {
        Col bark = "#7C5A48";
        foreach (var s in Trunk(x, ground, size * 0.7f, size * 0.17f, bark)) yield return s;
        // Segments are collected before anything is yielded, because a void local function cannot
        // yield for the iterator, and because the snow must come after all the bark.
        var tips = new List<(Vector2 a, Vector2 b, float w)>();
        void Branch(Vector2 a, float ang, float len, float w, int depth)
        {
            var b = a + V(MathF.Cos(ang), MathF.Sin(ang)) * len;
            tips.Add((a, b, w));
            if (depth == 0) return;
            // Each segment forks once to either side, so depth 3 gives 15 segments and depth 2
            // gives 7. The three calls below make 29 in total.
            Branch(b, ang + r.Range(0.3f, 0.6f), len * 0.68f, w * 0.62f, depth - 1);
            Branch(b, ang - r.Range(0.3f, 0.6f), len * 0.68f, w * 0.62f, depth - 1);
        }
        var top = V(x, ground + size * 0.68f);
        Branch(top, MathF.PI / 2, size * 0.35f, size * 0.09f, 3);
        // The side limbs leave at about 140 and 40 degrees, from lower down the trunk than the
        // upright one.
        Branch(top - V(0, size * 0.1f), MathF.PI * 0.78f, size * 0.3f, size * 0.07f, 2);
        Branch(top - V(0, size * 0.12f), MathF.PI * 0.22f, size * 0.3f, size * 0.07f, 2);
        foreach (var (a, b, w) in tips) yield return Sh.Stroke(bark.Dark(0.1f), MathF.Max(2.5f, w), a.X, a.Y, b.X, b.Y);
        // Only thick segments carry snow. At size 100 the upright limb's widths are 9, 5.6, 3.5
        // and 2.1, so its first three levels pass the limit of 3. The snow covers the lower half
        // of a segment, raised towards its upper edge.
        foreach (var (a, b, w) in tips.Where(t => t.w > size * 0.03f))
            yield return Sh.Stroke("#FBFDFF", MathF.Max(2, w * 0.5f), a.X, a.Y + w * 0.45f, (a.X + b.X) / 2, (a.Y + b.Y) / 2 + w * 0.45f);
    }

    /// <summary>A far-off tree: a soft round on a stub, no outline.</summary>
    public static IEnumerable<Sh> Distant(float x, float ground, float size, Col body, Col light)
    {
        // The stub starts 0.1 size below ground, so it still meets a sloping hill line, and ends
        // inside the round.
        yield return Sh.Rect(x - size * 0.08f, ground - size * 0.1f, size * 0.16f, size * 0.6f, 2).Fill(body.Dark(0.35f));
        yield return Sh.Circle(x, ground + size * 0.75f, size * 0.5f).Fill(body);
        yield return Sh.Circle(x - size * 0.14f, ground + size * 0.9f, size * 0.24f).Fill(light);
    }

    /// <summary>A far-off pine: a soft spire, snow-capped when the season asks.</summary>
    public static IEnumerable<Sh> DistantPine(float x, float ground, float size, Col body, bool snow)
    {
        yield return Sh.Path(new PathBuilder().M(x - size * 0.4f, ground).Q(x - size * 0.1f, ground + size * 0.7f, x, ground + size * 1.3f)
            .Q(x + size * 0.1f, ground + size * 0.7f, x + size * 0.4f, ground).Z()).Fill(body);
        // The cap shares the spire's tip at 1.3 size. Its foot is 0.14 size to either side, where
        // the spire is about 0.11, so the snow juts out a little.
        if (snow) yield return Sh.Path(new PathBuilder().M(x - size * 0.14f, ground + size * 0.8f).Q(x - size * 0.05f, ground + size * 1.05f, x, ground + size * 1.3f)
            .Q(x + size * 0.05f, ground + size * 1.05f, x + size * 0.14f, ground + size * 0.8f).Q(x, ground + size * 0.86f, x - size * 0.14f, ground + size * 0.8f).Z()).Fill("#FBFDFF");
    }
}
