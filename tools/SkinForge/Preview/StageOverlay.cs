using Tollmere.Platform.Rendering;
using VectorDrawing = Tollmere.Platform.Drawing.Drawing;

namespace SkinForge.Preview;

/// <summary>
/// The screen furniture of a level, roughly where the main game window puts it (information bar, quiz panel, answer
/// bubble, judgement buttons) and two visitors in outline, laid over a background preview to judge readability.
/// </summary>
public static class StageOverlay
{
    public static void Draw(IGraphics g, Matrix3x2 m)
    {
        var art = new Art("overlay", 1920, 1080, "");
        Col ink = "#3B2A1A";
        // Information bar and top buttons.
        art.Add(Sh.Rect(30, 940, 1000, 110, 30).Fill(Col.Hex("#FFF8EC").Alpha(0.92f)).Line("#C8925A", 5));
        art.Add(Sh.Rect(1190, 956, 700, 100, 30).Fill(Col.Hex("#7CC8F2").Alpha(0.95f)).Line("#3C8DBC", 5));
        // Quiz panel and answer bubble.
        art.Add(Sh.Rect(200, 550, 1640, 360, 44).Fill(Col.Hex("#FFFDF6").Alpha(0.95f)).Line("#8A5A2B", 8));
        art.Add(Sh.Rect(1080, 370, 420, 300, 60).Fill(Col.Hex("#FFFFFF")).Line("#8A5A2B", 6));
        // Judgement buttons.
        art.Add(Sh.RectC(700, 120, 440, 160, 36).Fill("#4CC26A").Line("#2A8A45", 6));
        art.Add(Sh.RectC(1220, 120, 440, 160, 36).Fill("#F05A5A").Line("#B02E2E", 6));
        // Visitors: one at the gate, one walking in.
        Visitor(art, 960, 270, "#E27D60", "#3F6FB0", ink);
        Visitor(art, 1560, 270, "#8BC34A", "#F2B233", ink);
        var d = VectorDrawing.Parse(art.ToJson(), "overlay");
        d.Draw(g, m, Color.White);
    }

    private static void Visitor(Art a, float x, float feet, Col shirt, Col trousers, Col ink)
    {
        a.Add(Sh.Ellipse(x, feet + 4, 70, 14).Fill(Col.Hex("#000000").Alpha(0.18f)));
        a.Add(Sh.RectC(x - 22, feet + 40, 30, 80, 12).Fill(trousers).Line(ink, 4));
        a.Add(Sh.RectC(x + 22, feet + 40, 30, 80, 12).Fill(trousers).Line(ink, 4));
        a.Add(Sh.RectC(x, feet + 125, 110, 110, 34).Fill(shirt).Line(ink, 4));
        a.Add(Sh.Circle(x, feet + 230, 72).Fill("#F6D2B0").Line(ink, 4));
        a.Add(Sh.Path($"M {x - 74} {feet + 240} Q {x} {feet + 340} {x + 74} {feet + 240} Q {x} {feet + 270} {x - 74} {feet + 240} Z").Fill("#4A3024").Line(ink, 4));
        a.Add(Sh.Circle(x - 24, feet + 225, 8).Fill(ink));
        a.Add(Sh.Circle(x + 24, feet + 225, 8).Fill(ink));
    }
}
