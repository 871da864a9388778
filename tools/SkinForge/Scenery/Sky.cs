/*
 * Builds the sky as layers yielded back to front: a full-frame gradient, then a sun or moon whose
 * glow precedes its disc, and scattered stars. Coordinates assume a 1920 by 1080 frame with y
 * growing upwards. Only Stars draws random numbers, and it does so while being enumerated, so the
 * result depends on the state of r at that moment.
 */
namespace SkinForge.Scenery;

/// <summary>The sky behind everything, the sun or moon with its glow, and the stars of a night sky.</summary>
public static class Sky
{
    /// <summary>
    /// The gradient ends at horizonY rather than at the frame's foot. With horizonY 400, SkyMid
    /// falls at 1080 - 0.55 * 680 = 706.
    /// </summary>
    public static Sh Backdrop(Palette p, float horizonY) =>
        Sh.Rect(0, 0, 1920, 1080).Fill(Grad.Linear(0, 1080, 0, horizonY, (0, p.SkyTop), (0.55f, p.SkyMid), (1, p.SkyHorizon))).NoFeather();

    public static IEnumerable<Sh> Sun(float x, float y, float r, Col core, Col rim, Col glow, float glowR)
    {
        yield return Glow.Framed(x, y, glowR, glowR, glow, 0.6f, 1920, 1080, 26);
        yield return Sh.Circle(x, y, r * 1.22f).Fill(glow.Alpha(0.4f));
        // The gradient runs from upper left to lower right, with both ends about 0.85 r from the
        // centre.
        yield return Sh.Circle(x, y, r).Fill(Grad.Linear(x - r * 0.6f, y + r * 0.6f, x + r * 0.6f, y - r * 0.6f, (0, core), (1, rim)));
    }

    /// <summary>A round moon with soft craters.</summary>
    public static IEnumerable<Sh> Moon(float x, float y, float r, Col glow)
    {
        yield return Glow.Framed(x, y, r * 3.2f, r * 3.2f, glow, 0.45f, 1920, 1080, 28);
        yield return Sh.Circle(x, y, r).Fill(Grad.Linear(x - r * 0.6f, y + r * 0.6f, x + r * 0.6f, y - r * 0.6f, (0, "#FFFBE6"), (1, "#F5DE9E")));
        yield return Sh.Circle(x + r * 0.3f, y + r * 0.25f, r * 0.2f).Fill(Col.Hex("#E8CB84").Alpha(0.6f));
        yield return Sh.Circle(x - r * 0.25f, y - r * 0.35f, r * 0.14f).Fill(Col.Hex("#E8CB84").Alpha(0.55f));
        yield return Sh.Circle(x + r * 0.35f, y - r * 0.4f, r * 0.09f).Fill(Col.Hex("#E8CB84").Alpha(0.5f));
    }

    /// <summary>Twinkling stars: small four-pointed sparkles and dots, kept out of the listed areas.</summary>
    public static IEnumerable<Sh> Stars(Rand r, int count, float yMin, float yMax, Func<float, float, bool>? keepOut = null)
    {
        for (int i = 0; i < count; i++)
        {
            float x = r.Range(20, 1900), y = r.Range(yMin, yMax);
            // A rejected star is not replaced, so count is an upper limit. Only the centre is
            // tested, and a sparkle's halo can reach nearly 19 units beyond it.
            if (keepOut != null && keepOut(x, y)) continue;
            float s = r.Range(2.2f, 4.5f);
            var c = r.Chance(0.3f) ? Col.Hex("#FFE9A8") : Col.Hex("#FFFFFF");
            if (r.Chance(0.25f))
            {
                float k = s * 2.6f;
                // Long tips alternate with inner corners: s = 4 puts tips 10.4 out and corners 2
                // out on both axes.
                yield return Sh.Poly(x, y + k, x + s * 0.5f, y + s * 0.5f, x + k, y, x + s * 0.5f, y - s * 0.5f, x, y - k, x - s * 0.5f, y - s * 0.5f, x - k, y, x - s * 0.5f, y + s * 0.5f)
                    .Fill(c.Alpha(0.95f));
                yield return Sh.Circle(x, y, k * 1.6f).Fill(c.Alpha(0.12f));
            }
            else yield return Sh.Circle(x, y, s * 0.6f).Fill(c.Alpha(r.Range(0.55f, 0.95f)));
        }
    }
}
