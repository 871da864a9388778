namespace SkinForge.Scenery;

/// <summary>
/// The village wall: rounded field stones set in mortar, larger ones at the foot, under a narrow tiled cap. Nothing is
/// drawn outside x0..x1 (clamped to the frame), so walls can run to the screen's edge.
/// </summary>
public static class StoneWall
{
    public static IEnumerable<Sh> Wall(Rand r, float x0, float x1, float baseY, float topY, Palette p)
    {
        var ink = p.Mortar.Dark(0.35f);
        yield return Sh.Rect(x0, baseY, x1 - x0, topY - baseY).Fill(Grad.Vertical(topY, baseY, p.Mortar.Light(0.1f), p.Mortar.Dark(0.08f))).NoFeather();
        Col[] stones = { p.Stone1, p.Stone2, p.Stone3 };
        float y = baseY + 3;
        int row = 0;
        while (y < topY - 10)
        {
            float rowH = row == 0 ? r.Range(34, 40) : r.Range(24, 32);
            if (y + rowH > topY - 3) rowH = topY - 3 - y;
            if (rowH < 12) break;
            float x = x0 + 3 - (row % 2) * r.Range(10, 30);
            while (x < x1 - 3)
            {
                float w = row == 0 ? r.Range(56, 90) : r.Range(40, 74);
                float sx = MathF.Max(x, x0 + 3), ex = MathF.Min(x + w, x1 - 3);
                if (ex - sx > 12)
                {
                    var c = stones[r.Between(0, stones.Length)].Mix(stones[r.Between(0, stones.Length)], 0.5f);
                    float h = rowH - r.Range(2, 5);
                    yield return Sh.Rect(sx + 1.5f, y + 1.5f, ex - sx - 3, h, MathF.Min(12, h * 0.45f))
                        .Fill(Grad.Vertical(y + h, y, c.Light(0.12f), c.Dark(0.06f))).Line(ink.Alpha(0.55f), 2);
                }
                x += w;
            }
            y += rowH;
            row++;
        }
        foreach (var s in Cap(x0, x1, topY, p)) yield return s;
    }

    /// <summary>The tiled cap along the wall top: a dark band of tiles with round ends and a light ridge.</summary>
    public static IEnumerable<Sh> Cap(float x0, float x1, float topY, Palette p)
    {
        float over = 10, h = 30;
        // At the frame's edge the outlined shapes stop half a line short, so the line stays inside the picture.
        float a = MathF.Max(1.5f, x0 - over), b = MathF.Min(1918.5f, x1 + over);
        var dark = p.Tile.Dark(0.35f);
        yield return Sh.Poly(a, topY - 4, b, topY - 4, MathF.Min(b, x1 + 2), topY + h, MathF.Max(a, x0 - 2), topY + h)
            .Fill(Grad.Vertical(topY + h, topY, p.TileLight, p.Tile)).Line(dark, 2.5f);
        for (float x = a + 12; x < b - 6; x += 22)
            yield return Sh.Stroke(p.TileLight.Light(0.12f).Alpha(0.8f), 7, x, topY + 2, x, topY + h - 6).Butt();
        yield return Sh.Stroke(dark, 7, a + 4, topY - 1, b - 4, topY - 1);
        for (float x = a + 12; x < b - 6; x += 22)
            yield return Sh.Circle(x, topY - 1, 4.5f).Fill(p.TileLight.Light(0.2f));
        yield return Sh.Rect(MathF.Max(a, x0 - 4), topY + h - 4, MathF.Min(b, x1 + 4) - MathF.Max(a, x0 - 4), 12, a <= 1.5f ? 0 : 6).Fill(p.TileLight.Light(0.05f)).Line(dark, 2.5f);
        if (p.Snowy)
        {
            yield return Sh.Rect(MathF.Max(a, x0 - 6), topY + h + 2, MathF.Min(b, x1 + 6) - MathF.Max(a, x0 - 6), 16, a <= 1.5f ? 0 : 8).Fill("#FBFDFF").Line("#C9DAEA", 2);
            for (float x = a + 50; x < b - 50; x += 90)
                yield return Sh.Ellipse(x, topY + h + 10, 40, 13).Fill("#FBFDFF");
        }
    }
}
