namespace SkinForge.Skin;

/// <summary>
/// The answer marks: O a thick green ring, X a thick red cross with rounded ends. Both carry a white rim and a soft
/// shadow so they read on the white bubble and on the coloured judgement buttons alike.
/// </summary>
public static class MarkArt
{
    public static Art O()
    {
        var a = new Art("Art/UI/MarkO", 200, 200, "O mark: green ring").Frame();
        a.Add(Sh.Ring(100, 97, 72, 50, Col.Hex("#1E5E32").Alpha(0.22f)));
        a.Add(Sh.Ring(100, 100, 72, 50, "#FFFFFF"));
        a.Add(Sh.Ring(100, 100, 72, 34, "#2EAA4F"));
        a.Add(Sh.StrokePath(Col.Hex("#8BE0A0").Alpha(0.9f), 9, ArcPath(100, 100, 76, 110, 190)));
        a.Add(Sh.Ring(100, 100, 54.5f, 2, Col.Hex("#1E7A3A").Alpha(0.6f)));
        a.Add(Sh.Ring(100, 100, 89.5f, 2, Col.Hex("#1E7A3A").Alpha(0.6f)));
        return a;
    }

    public static Art X()
    {
        var a = new Art("Art/UI/MarkX", 200, 200, "X mark: red cross with rounded ends").Frame();
        float lo = 42, hi = 158;
        a.Add(Sh.Stroke(Col.Hex("#6E1A14").Alpha(0.22f), 52, lo, lo - 4, hi, hi - 4), Sh.Stroke(Col.Hex("#6E1A14").Alpha(0.22f), 52, lo, hi - 4, hi, lo - 4));
        a.Add(Sh.Stroke("#FFFFFF", 52, lo, lo, hi, hi), Sh.Stroke("#FFFFFF", 52, lo, hi, hi, lo));
        a.Add(Sh.Stroke("#B8302A", 38, lo, lo, hi, hi), Sh.Stroke("#B8302A", 38, lo, hi, hi, lo));
        a.Add(Sh.Stroke("#E5483F", 34, lo, lo, hi, hi), Sh.Stroke("#E5483F", 34, lo, hi, hi, lo));
        a.Add(Sh.Stroke(Col.Hex("#FF9A8E").Alpha(0.9f), 8, lo + 4, hi + 2, 82, 118));
        a.Add(Sh.Stroke(Col.Hex("#FF9A8E").Alpha(0.9f), 8, lo + 2, lo + 10, 64, 74));
        return a;
    }

    private static PathBuilder ArcPath(float cx, float cy, float r, float from, float to)
    {
        var pts = Geo.Arc(cx, cy, r, r, from, to, 16);
        var p = new PathBuilder().M(pts[0]);
        for (int i = 1; i < pts.Count; i++) p.L(pts[i]);
        return p;
    }
}
