namespace SkinForge.Core;

/// <summary>
/// A small stroke lettering for the few words painted inside pictures (key caps, badges, the button words in the
/// how-to-play pictures): upper-case Latin, digits and the Hangul syllables those pictures use. Glyphs are polylines on
/// a 10 × 14 grid, baseline at 0; the UI's own text is drawn with the real font.
/// </summary>
public static class StrokeFont
{
    private static readonly Dictionary<char, float[][]> Glyphs = new()
    {
        ['A'] = new[] { new float[] { 0, 0, 5, 14, 10, 0 }, new float[] { 2, 5, 8, 5 } },
        ['B'] = new[] { new float[] { 0, 7.2f, 6, 7.2f, 8.6f, 8.4f, 9, 10.6f, 8.4f, 12.9f, 6, 14, 0, 14, 0, 0, 6.5f, 0, 9.2f, 1.3f, 10, 3.6f, 9.2f, 5.9f, 6.5f, 7.2f } },
        ['C'] = new[] { Arc(5.2f, 7, 5, 7, 40, 320) },
        ['E'] = new[] { new float[] { 9.5f, 14, 0, 14, 0, 0, 9.5f, 0 }, new float[] { 0, 7, 8, 7 } },
        ['F'] = new[] { new float[] { 9.5f, 14, 0, 14, 0, 0 }, new float[] { 0, 7, 8, 7 } },
        ['K'] = new[] { new float[] { 0, 0, 0, 14 }, new float[] { 9.5f, 14, 0, 4.5f }, new float[] { 3.2f, 7.8f, 10, 0 } },
        ['N'] = new[] { new float[] { 0, 0, 0, 14, 10, 0, 10, 14 } },
        ['O'] = new[] { Arc(5, 7, 5, 7, 0, 360) },
        ['P'] = new[] { new float[] { 0, 0, 0, 14, 6, 14, 8.8f, 12.8f, 9.6f, 10.4f, 8.8f, 8, 6, 6.8f, 0, 6.8f } },
        ['R'] = new[] { new float[] { 0, 0, 0, 14, 6, 14, 8.8f, 12.8f, 9.6f, 10.4f, 8.8f, 8, 6, 6.8f, 0, 6.8f }, new float[] { 5, 6.8f, 10, 0 } },
        ['S'] = new[] { new float[] { 9.4f, 12, 7.8f, 13.6f, 5, 14, 2, 13.5f, 0.6f, 11.6f, 1, 9.2f, 3.4f, 7.8f, 6.8f, 6.6f, 9.3f, 5, 9.6f, 2.4f, 8, 0.5f, 5, 0, 2, 0.4f, 0.3f, 2.2f } },
        ['T'] = new[] { new float[] { 0, 14, 10, 14 }, new float[] { 5, 14, 5, 0 } },
        ['X'] = new[] { new float[] { 0, 0, 10, 14 }, new float[] { 0, 14, 10, 0 } },
        ['0'] = new[] { Arc(5, 7, 4.4f, 7, 0, 360) },
        ['1'] = new[] { new float[] { 2.2f, 10.8f, 5.6f, 14, 5.6f, 0 } },
        ['2'] = new[] { new float[] { 0.8f, 11, 2.4f, 13.4f, 5, 14, 7.8f, 13.3f, 9.2f, 11, 8.6f, 8.4f, 0.4f, 0, 9.8f, 0 } },
        ['3'] = new[] { new float[] { 0.8f, 12.6f, 3, 14, 6.4f, 14, 8.8f, 12.4f, 8.8f, 9.2f, 6.2f, 7.6f, 3.6f, 7.6f }, new float[] { 6.2f, 7.6f, 9.2f, 6, 9.6f, 3, 8, 0.6f, 5, 0, 2, 0.4f, 0.3f, 2 } },
        ['5'] = new[] { new float[] { 9, 14, 1.4f, 14, 0.8f, 7.6f, 3.6f, 8.6f, 6.6f, 8.4f, 9, 6.6f, 9.6f, 3.6f, 8.2f, 1, 5.4f, 0, 2.4f, 0.3f, 0.3f, 2 } },
        ['-'] = new[] { new float[] { 1, 7, 9, 7 } },
        ['/'] = new[] { new float[] { 1, 0, 9, 14 } },
        // Hangul, each syllable on the same grid: 통 과 체 포 초.
        ['통'] = new[] { new float[] { 8.8f, 14.3f, 1.2f, 14.3f, 1.2f, 9.9f, 8.8f, 9.9f }, new float[] { 1.2f, 12.1f, 7.8f, 12.1f }, new float[] { 5, 9.9f, 5, 8 }, new float[] { -0.2f, 7.8f, 10.2f, 7.8f }, Arc(5, 3.3f, 3.6f, 2.9f, 0, 360) },
        ['과'] = new[] { new float[] { 0.2f, 13.8f, 5.6f, 13.8f, 5, 9.4f }, new float[] { 3, 8.4f, 3, 5.6f }, new float[] { -0.4f, 5.2f, 6.8f, 5.6f }, new float[] { 8.6f, 14.6f, 8.6f, -0.6f }, new float[] { 8.6f, 7.2f, 10.8f, 7.2f } },
        ['체'] = new[] { new float[] { 2.6f, 14.6f, 2.6f, 13.2f }, new float[] { 0.2f, 12.8f, 5, 12.8f }, new float[] { 2.6f, 12.8f, 0, 4.4f }, new float[] { 2.6f, 10.2f, 5.2f, 4.8f }, new float[] { 5.6f, 7.8f, 7.2f, 7.8f }, new float[] { 7.2f, 13.8f, 7.2f, 0.4f }, new float[] { 9.8f, 14.6f, 9.8f, -0.6f } },
        ['포'] = new[] { new float[] { 0.6f, 14, 9.4f, 14 }, new float[] { 3.2f, 14, 3.4f, 8.6f }, new float[] { 6.8f, 14, 6.6f, 8.6f }, new float[] { 0.2f, 8.4f, 9.8f, 8.4f }, new float[] { 5, 8.4f, 5, 4 }, new float[] { -0.4f, 3.6f, 10.4f, 3.6f } },
        ['초'] = new[] { new float[] { 5, 14.8f, 5, 13.4f }, new float[] { 1.4f, 13, 8.6f, 13 }, new float[] { 5, 13, 0.8f, 7.2f }, new float[] { 5, 10.6f, 9.2f, 7.2f }, new float[] { 5, 6.4f, 5, 3.8f }, new float[] { -0.4f, 3.4f, 10.4f, 3.4f } },
    };

    private static float[] Arc(float cx, float cy, float rx, float ry, float from, float to)
    {
        int n = 28;
        var a = new float[(n + 1) * 2];
        for (int i = 0; i <= n; i++)
        {
            float t = (from + (to - from) * i / n) * MathF.PI / 180f;
            a[i * 2] = cx + rx * MathF.Cos(t);
            a[i * 2 + 1] = cy + ry * MathF.Sin(t);
        }
        return a;
    }

    private static bool Wide(char c) => c >= 0xAC00;

    /// <summary>Width of a text at a cap height, in pixels.</summary>
    public static float Measure(string text, float height)
    {
        float u = height / 14f, w = 0;
        foreach (var c in text) w += (c == ' ' ? 6f : Wide(c) ? 13.5f : 13f) * u;
        return MathF.Max(0, w - 3 * u);
    }

    /// <summary>The text as round-capped strokes, centred on (cx, baseline y + height/2).</summary>
    public static IEnumerable<Sh> Centered(string text, float cx, float cy, float height, Col c, float weight = 0.16f)
    {
        float u = height / 14f;
        float x = cx - Measure(text, height) / 2, y = cy - height / 2;
        foreach (var ch in text)
        {
            if (ch == ' ') { x += 6 * u; continue; }
            if (!Glyphs.TryGetValue(ch, out var strokes)) throw new ArgumentException($"no stroke glyph for '{ch}'");
            foreach (var line in strokes)
            {
                var pts = new List<Vector2>(line.Length / 2);
                for (int i = 0; i + 1 < line.Length; i += 2) pts.Add(new Vector2(x + line[i] * u, y + line[i + 1] * u));
                bool closed = pts.Count > 3 && Vector2.Distance(pts[0], pts[^1]) < 0.01f * height;
                if (closed) pts.RemoveAt(pts.Count - 1);
                var s = Sh.Stroke(c, height * weight, pts);
                yield return closed ? s.Closed() : s;
            }
            x += (Wide(ch) ? 13.5f : 13f) * u;
        }
    }
}
