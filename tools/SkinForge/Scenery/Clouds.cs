namespace SkinForge.Scenery;

/// <summary>Puffy clouds: overlapping rounds on a flat, softly shaded base.</summary>
public static class Clouds
{
    public static IEnumerable<Sh> Cloud(Rand r, float cx, float cy, float w, Col body, Col shade)
    {
        int puffs = Math.Max(3, (int)(w / 60));
        float h = w * 0.22f;
        var shapes = new List<Sh>();
        // The shade is the same cloud a little lower; the body covers all but its lower rim.
        foreach (var (dy, c) in new[] { (-h * 0.28f, shade), (0f, body) })
        {
            var rr = new Rand(r.Between(0, 1 << 30));
            var parts = new List<Sh> { Sh.Rect(cx - w / 2, cy - h / 2 + dy, w, h, h / 2).Fill(c) };
            for (int i = 0; i < puffs; i++)
            {
                float t = (i + 0.5f) / puffs;
                float x = cx - w / 2 + w * t;
                float bump = MathF.Sin(t * MathF.PI);
                float rad = h * (0.55f + 0.75f * bump) * rr.Range(0.85f, 1.1f);
                parts.Add(Sh.Circle(x, cy - h * 0.1f + rad * 0.55f + dy, rad).Fill(c));
            }
            shapes.Add(Sh.Group(parts));
        }
        return shapes;
    }
}
