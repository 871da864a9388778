namespace SkinForge.Skin;

/// <summary>The difficulty and result star: a plump golden five-pointed star with rounded tips, bevelled facets and a shine.</summary>
public static class StarArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/Star", 200, 200, "Golden star for difficulty and results").Frame();
        float cx = 100, cy = 96;
        Col rim = "#D9801A", body = "#FFC93C", light = "#FFE27A", shade = "#F5A623";
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(Geo.Star(cx, cy - 4, 100, 54), 0.26f)).Fill(Col.Hex("#A85A0C").Alpha(0.25f)));
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(Geo.Star(cx, cy, 100, 54), 0.26f)).Fill(rim));
        var inner = Geo.Star(cx, cy, 85, 46);
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(inner, 0.24f)).Fill(Grad.Linear(0, 190, 0, 10, (0, light), (0.55f, body), (1, shade))));
        // Facets: the left half of every arm a little lighter, the right half a little deeper.
        for (int i = 0; i < 5; i++)
        {
            var tip = inner[i * 2];
            var left = inner[(i * 2 + 9) % 10];
            var right = inner[(i * 2 + 1) % 10];
            var c = V(cx, cy);
            var t = c + (tip - c) * 0.86f;
            a.Add(Sh.Poly(c.X, c.Y, (left + c).X * 0.5f + (left.X - c.X) * 0.35f, (left + c).Y * 0.5f + (left.Y - c.Y) * 0.35f, t.X, t.Y).Fill(Col.Hex("#FFFFFF").Alpha(0.16f)));
            a.Add(Sh.Poly(c.X, c.Y, t.X, t.Y, (right + c).X * 0.5f + (right.X - c.X) * 0.35f, (right + c).Y * 0.5f + (right.Y - c.Y) * 0.35f).Fill(Col.Hex("#C96A00").Alpha(0.1f)));
        }
        a.Add(Sh.Ellipse(70, 128, 16, 9).Fill(Col.Hex("#FFFFFF").Alpha(0.8f)).Rotate(35, 70, 128));
        a.Add(Sh.Circle(92, 142, 5).Fill(Col.Hex("#FFFFFF").Alpha(0.85f)));
        return a;
    }
}
