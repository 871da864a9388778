using static SkinForge.Help.HelpKit;

namespace SkinForge.Help;

/// <summary>How-to-play pictures 4 to 6: what a wrong call costs, several quizzes per visitor, the keyboard keys.</summary>
public static class HelpThings
{
    /// <summary>4: a wrong call costs health and time: a heart with −10 and a clock with −5초.</summary>
    public static Art Costs()
    {
        var a = Plain("Art/UI/Help4", "How to play 4: a wrong call costs 10 health and 5 seconds", "#FFF1E0");
        // Heart.
        float hx = 330, hy = 230;
        a.Add(Sh.Path(new PathBuilder().M(hx, hy - 120).C(hx - 60, hy - 60, hx - 150, hy - 10, hx - 140, hy + 60).C(hx - 130, hy + 130, hx - 40, hy + 140, hx, hy + 80)
            .C(hx + 40, hy + 140, hx + 130, hy + 130, hx + 140, hy + 60).C(hx + 150, hy - 10, hx + 60, hy - 60, hx, hy - 120).Z())
            .Fill(Grad.Vertical(hy + 140, hy - 120, "#FF7A7A", "#E0403A")).Line("#9A2A26", 6));
        a.Add(Sh.Ellipse(hx - 78, hy + 62, 24, 36).Fill(Col.Hex("#FFFFFF").Alpha(0.5f)).Rotate(30, hx - 78, hy + 62));
        a.Add(Sh.StrokePath("#9A2A26", 6, new PathBuilder().M(hx - 46, hy + 14).Q(hx - 34, hy + 4, hx - 22, hy + 14)));
        a.Add(Sh.StrokePath("#9A2A26", 6, new PathBuilder().M(hx + 22, hy + 14).Q(hx + 34, hy + 4, hx + 46, hy + 14)));
        a.Add(Sh.StrokePath("#9A2A26", 6, new PathBuilder().M(hx - 20, hy - 30).Q(hx, hy - 18, hx + 20, hy - 30)));
        a.Add(Badge("-10", hx + 120, hy + 150, 80, "#E0403A"));

        // The wrong call between them.
        a.Add(MarkX(600, 250, 52, 24));
        a.Add(Sh.Stroke(Col.Hex("#C8925A"), 8, 540, 250, 490, 250));
        a.Add(Sh.Poly(480, 268, 456, 250, 480, 232).Fill("#C8925A"));
        a.Add(Sh.Stroke(Col.Hex("#C8925A"), 8, 660, 250, 710, 250));
        a.Add(Sh.Poly(720, 268, 744, 250, 720, 232).Fill("#C8925A"));

        // Clock.
        float cx = 880, cy = 230;
        a.Add(Sh.Rect(cx - 24, cy + 120, 48, 26, 8).Fill("#F2A93B").Line("#9A5A16", 5));
        a.Add(Sh.Circle(cx, cy, 130).Fill("#F2A93B").Line("#9A5A16", 6));
        a.Add(Sh.Circle(cx, cy, 104).Fill("#FFFDF4").Line("#9A5A16", 4));
        for (int i = 0; i < 12; i++)
        {
            float ang = i * 30 * MathF.PI / 180f;
            float r0 = i % 3 == 0 ? 78 : 86;
            a.Add(Sh.Stroke("#9A5A16", i % 3 == 0 ? 7 : 4, cx + MathF.Cos(ang) * r0, cy + MathF.Sin(ang) * r0, cx + MathF.Cos(ang) * 94, cy + MathF.Sin(ang) * 94));
        }
        // The hand has just jumped ahead: a wedge of lost time.
        var wedge = new List<System.Numerics.Vector2> { V(cx, cy) };
        wedge.AddRange(Geo.Arc(cx, cy, 92, 92, 90, 60, 8));
        a.Add(Sh.Poly(wedge).Fill(Col.Hex("#F05A5A").Alpha(0.35f)));
        a.Add(Sh.Stroke("#3B2A1A", 9, cx, cy, cx + 44, cy + 76));
        a.Add(Sh.Stroke("#3B2A1A", 11, cx, cy, cx - 50, cy + 20));
        a.Add(Sh.Circle(cx, cy, 11).Fill("#E0403A").Line("#3B2A1A", 3));
        a.Add(Badge("-5초", cx + 120, cy + 150, 80, "#E0403A"));
        return a;
    }

    /// <summary>5: a visitor with several quizzes: a fanned stack of cards and the ▶ button that turns to the next one.</summary>
    public static Art Cards()
    {
        var a = Plain("Art/UI/Help5", "How to play 5: several quizzes, turned with the next button", "#EAF6FF");
        a.Add(QuizCard(440, 214, 560, 230, 8));
        a.Add(QuizCard(430, 222, 560, 230, 4));
        a.Add(QuizCard(420, 232, 560, 230, 0));
        foreach (var (x, t, c) in new[] { (236f, "1", "#FFB547"), (306f, "2", "#E8DCC8"), (376f, "3", "#E8DCC8") })
        {
            a.Add(Sh.Rect(x - 30, 318, 60, 56, 16).Fill(c).Line("#8A5A2B", 4));
            a.Add(StrokeFont.Centered(t, x, 346, 28, "#3B2A1A", 0.18f));
        }
        // Dotted path of the card being turned, and the next button.
        for (int i = 0; i < 6; i++) a.Add(Sh.Circle(744 + i * 26, 300 - MathF.Sin(i * 0.5f) * 24, 6).Fill("#8A5A2B"));
        a.Add(Sh.Rect(880, 130, 200, 180, 44).Fill(SkyEdge.Dark(0.1f)));
        a.Add(Sh.Rect(880, 140, 200, 170, 44).Fill(Grad.Vertical(310, 140, Sky.Light(0.15f), Sky)).Line(SkyEdge, 6));
        a.Add(Sh.Path(PathBuilder.RoundedPolygon(new List<System.Numerics.Vector2> { V(946, 178), V(1030, 225), V(946, 272) }, 0.18f)).Fill("#FFFFFF").Line(SkyEdge.Dark(0.2f), 3));
        a.Add(HelpKit.Hand(1000, 196, 0.62f, press: true));
        return a;
    }

    /// <summary>6: the keyboard: O and Enter pass, X and Backspace arrest, Space and N turn the quiz, Esc pauses, F11 fills the screen.</summary>
    public static Art Keys()
    {
        var a = Plain("Art/UI/Help6", "How to play 6: the keys", "#F4F0EA");
        float u = 54, gap = 6;
        float span = 13.6f * (u + gap);
        float left = (W - span) / 2, top = 402;
        a.Add(Sh.Rect(left - 34, 40, span + 60, 386, 36).Fill("#6B7280").Line("#3F4652", 6));
        a.Add(Sh.Rect(left - 20, 54, span + 32, 358, 28).Fill("#8C94A3"));
        Col pass = "#4CC26A", arrest = "#F05A5A", next = "#7CC8F2", pause = "#FFC83D", full = "#B58BD8";
        void Key(float col, float row, float width, string label = "", Col? colour = null, float labelSize = 26)
        {
            float x = left + col * (u + gap), y = top - (row + 1) * (u + gap) + gap;
            float w = width * u + (width - 1) * gap;
            var c = colour ?? Col.Hex("#E9ECF1");
            a.Add(Sh.Rect(x, y - 6, w, u, 12).Fill(c.Dark(0.3f)));
            a.Add(Sh.Rect(x, y, w, u, 12).Fill(Grad.Vertical(y + u, y, c.Light(0.15f), c)).Line(c.Dark(0.4f), 3));
            if (label.Length > 0) a.Add(StrokeFont.Centered(label, x + w / 2, y + u / 2 + 2, labelSize, colour == null ? "#6B7280" : "#2B2320", 0.16f));
        }
        // Function row: Esc, then F1..F12 with F11 lit.
        Key(0, 0, 1, "ESC", pause, 15);
        for (int i = 0; i < 12; i++) Key(1.5f + i * 0.93f, 0, 0.86f, i == 10 ? "F11" : "", i == 10 ? (Col?)full : null, 15);
        // Number row ending in Backspace.
        for (int i = 0; i < 11; i++) Key(i, 1, 1);
        Key(11, 1, 2.6f, "BACKSPACE", arrest, 13);
        // Letters: O on the top row, Enter at the end of the home row, X and N on the bottom row.
        for (int i = 0; i < 12; i++) Key(0.5f + i, 2, 1, i == 8 ? "O" : "", i == 8 ? (Col?)pass : null, 26);
        for (int i = 0; i < 10; i++) Key(0.8f + i, 3, 1);
        Key(10.8f, 3, 2.8f, "ENTER", pass, 16);
        for (int i = 0; i < 9; i++) Key(1.3f + i, 4, 1, i == 1 ? "X" : i == 5 ? "N" : "", i == 1 ? (Col?)arrest : i == 5 ? (Col?)next : null, 26);
        Key(2.6f, 5, 7.2f, "SPACE", next, 16);
        return a;
    }
}
