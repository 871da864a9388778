namespace SkinForge.Core;

/// <summary>
/// Soft light: stacked translucent discs, each a little smaller than the last, so the light builds up towards the
/// centre. With the feathered edges the steps melt into a smooth falloff, and they stay cheap to tessellate.
/// </summary>
public static class Glow
{
    /// <param name="peak">Opacity reached at the centre.</param>
    public static Sh Disc(float x, float y, float r, Col c, float peak, int rings = 10) => Oval(x, y, r, r, c, peak, rings);

    /// <summary>A glow cut to the frame (0..width × 0..height), for lights near the edge of a full-screen picture.</summary>
    public static Sh Framed(float x, float y, float rx, float ry, Col c, float peak, float width, float height, int rings = 10)
    {
        float a = 1 - MathF.Pow(1 - Math.Clamp(peak, 0, 0.999f), 1f / rings);
        var discs = new List<Sh>();
        for (int i = 0; i < rings; i++)
        {
            float k = MathF.Sqrt(1 - i / (float)rings);
            var pts = Clip.ToRect(Clip.Ellipse(x, y, rx * k, ry * k, 48), 0, 0, width, height);
            if (pts.Count >= 3) discs.Add(Sh.Poly(pts).Fill(c.Alpha(a)));
        }
        return Sh.Group(discs);
    }

    public static Sh Oval(float x, float y, float rx, float ry, Col c, float peak, int rings = 10)
    {
        float a = 1 - MathF.Pow(1 - Math.Clamp(peak, 0, 0.999f), 1f / rings);
        var discs = new List<Sh>();
        for (int i = 0; i < rings; i++)
        {
            // Radii shrink faster towards the centre, which makes the falloff ease out like real light.
            float t = 1 - i / (float)rings;
            float k = MathF.Sqrt(t);
            discs.Add(Sh.Ellipse(x, y, rx * k, ry * k).Fill(c.Alpha(a)));
        }
        return Sh.Group(discs);
    }
}
