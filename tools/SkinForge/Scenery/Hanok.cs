namespace SkinForge.Scenery;

/// <summary>A village house: stone footing, white walls in a timber frame, lattice windows and a tiled roof.</summary>
public static class Hanok
{
    public static IEnumerable<Sh> House(float x, float baseY, float width, Palette p, bool litWindows = false, bool snow = false)
    {
        float w = width, wallW = w * 0.84f, wallH = w * 0.34f;
        float footH = w * 0.06f;
        var ink = p.Ink.Alpha(0.75f);
        // Footing and walls.
        yield return Sh.Rect(x - w * 0.47f, baseY, w * 0.94f, footH, 4).Fill(p.Stone2).Line(p.Stone2.Dark(0.35f), 2.5f);
        float wy = baseY + footH;
        yield return Sh.Rect(x - wallW / 2, wy, wallW, wallH).Fill(Grad.Vertical(wy + wallH, wy, p.Plaster, p.Plaster.Dark(0.08f))).Line(ink, 3);
        // Timber: posts at the corners and between the bays, a beam under the eave.
        int bays = w > 260 ? 3 : 2;
        for (int i = 0; i <= bays; i++)
        {
            float px = x - wallW / 2 + wallW * i / bays;
            yield return Sh.Rect(px - w * 0.018f, wy, w * 0.036f, wallH, 2).Fill(p.Timber).Line(p.Timber.Dark(0.35f), 1.8f);
        }
        yield return Sh.Rect(x - wallW / 2 - 4, wy + wallH - w * 0.04f, wallW + 8, w * 0.045f, 2).Fill(p.Timber).Line(p.Timber.Dark(0.35f), 1.8f);
        // Lattice windows in each bay; the middle one a door.
        for (int i = 0; i < bays; i++)
        {
            float bx0 = x - wallW / 2 + wallW * i / bays, bw = wallW / bays;
            bool door = i == bays / 2;
            float ww = bw * (door ? 0.62f : 0.56f), wh = wallH * (door ? 0.78f : 0.5f);
            float wx = bx0 + (bw - ww) / 2, wyy = door ? wy + 2 : wy + wallH * 0.28f;
            Col paper = litWindows ? "#FFD98A" : p.Window;
            if (litWindows) yield return Glow.Oval(wx + ww / 2, wyy + wh / 2, ww * 0.95f, wh * 0.85f, "#FFC861", 0.5f, 5);
            yield return Sh.Rect(wx, wyy, ww, wh, 2).Fill(paper).Line(p.Timber.Dark(0.2f), 2.5f);
            var lattice = litWindows ? Col.Hex("#B9783A") : p.Timber.Light(0.15f);
            for (int k = 1; k < 3; k++) yield return Sh.Stroke(lattice, 1.8f, wx + ww * k / 3, wyy + 2, wx + ww * k / 3, wyy + wh - 2).Butt();
            int hl = door ? 4 : 2;
            for (int k = 1; k <= hl; k++) yield return Sh.Stroke(lattice, 1.8f, wx + 2, wyy + wh * k / (hl + 1), wx + ww - 2, wyy + wh * k / (hl + 1)).Butt();
        }
        var roof = new TiledRoof
        {
            Cx = x,
            EaveY = wy + wallH - w * 0.01f,
            HalfWidth = w * 0.6f,
            Height = w * 0.25f,
            Lift = w * 0.075f,
            TileSpacing = MathF.Max(12, w * 0.055f),
            OutlineWidth = 2.5f,
            Snow = snow,
        };
        foreach (var s in roof.Build(p)) yield return s;
    }
}
