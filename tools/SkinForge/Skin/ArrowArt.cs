namespace SkinForge.Skin;

/// <summary>
/// The practice's pointer: a fat golden arrow pointing down at the one button the gatekeeper unlocked, with a dark rim
/// and a white edge so it reads over the sky and over the buttons alike.
/// </summary>
public static class ArrowArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/Arrow", 200, 240, "Arrow pointing down at a button").Frame();
        // Art space has y up: the tip is at the bottom.
        Vector2[] outline =
        {
            V(70, 236), V(130, 236), V(130, 118), V(186, 118), V(100, 8), V(14, 118), V(70, 118),
        };
        Vector2[] inner =
        {
            V(80, 224), V(120, 224), V(120, 106), V(162, 106), V(100, 28), V(38, 106), V(80, 106),
        };
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(outline.Select(p => p + V(0, -6)).ToList(), 0.12f)).Fill(Col.Hex("#5A2E08").Alpha(0.28f)));
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(outline, 0.12f)).Fill("#FFFFFF"));
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(inner.Select(p => p + V(0, 2)).ToList(), 0.1f)).Fill("#C46A0E"));
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(inner, 0.1f)).Fill(Grad.Linear(0, 230, 0, 30, (0, "#FFE27A"), (0.6f, "#FFC93C"), (1, "#F59A23"))));
        a.Add(Sh.Stroke(Col.Hex("#FFFFFF").Alpha(0.75f), 9, 92, 212, 92, 124));
        return a;
    }
}
