/*
 * Builds the vector props that the how-to-play scenes lay out on a 1200 by 460 picture whose y
 * axis points up. A scene starts with Frame or Plain, which return an Art already holding its
 * border and background, then adds the shape sequences the other methods give. Shapes added or
 * yielded later cover earlier ones, so shadows and halos come before the faces above them. The
 * size constants and colours are the only shared state, and they are fixed.
 */
namespace SkinForge.Help;

/// <summary>The props the how-to-play pictures share: the picture frame, quiz cards, answer bubbles, the judgement buttons, a pressing hand.</summary>
public static class HelpKit
{
    /// <summary>
    /// The scenes place many props by plain numbers within this size, so changing W or H resizes
    /// the frame without moving those props.
    /// </summary>
    public const float W = 1200, H = 460;
    public static readonly Col Ink = "#3B2A1A", Paper = "#FFF8EC", Edge = "#C8925A";
    public static readonly Col Green = "#4CC26A", GreenEdge = "#2A8A45", Red = "#F05A5A", RedEdge = "#B02E2E", Sky = "#7CC8F2", SkyEdge = "#3C8DBC";

    /// <summary>The picture's frame with an outdoor scene inside: sky over a sandy road.</summary>
    public static Art Frame(string name, string comment, Col skyTop, Col skyLow, Col ground)
    {
        // The Frame() called on the new Art is Art's own method, not a recursive call.
        var a = new Art(name, W, H, comment).Frame();
        a.Add(Sh.Rect(3, 3, W - 6, H - 6, 40).Fill(Paper).Line(Edge, 6));
        // The sky gradient runs down to y = 120, while the road added next reaches up to 130, so
        // the road hides the level where the sky ends.
        a.Add(Sh.Rect(20, 20, W - 40, H - 40, 28).Fill(Grad.Vertical(H - 20, 120, skyTop, skyLow)));
        a.Add(Sh.Rect4(20, 20, W - 40, 110, 28, 28, 0, 0).Fill(Grad.Vertical(130, 20, ground.Light(0.15f), ground)));
        return a;
    }

    /// <summary>A plain frame for pictures of things rather than places.</summary>
    public static Art Plain(string name, string comment, Col inside)
    {
        var a = new Art(name, W, H, comment).Frame();
        a.Add(Sh.Rect(3, 3, W - 6, H - 6, 40).Fill(Paper).Line(Edge, 6));
        a.Add(Sh.Rect(20, 20, W - 40, H - 40, 28).Fill(inside));
        return a;
    }

    /// <summary>A quiz card: a white panel with lines standing for the question and the O / X choice under it.</summary>
    public static IEnumerable<Sh> QuizCard(float x, float y, float w, float h, float tilt = 0)
    {
        // The parts are laid out around (0, 0), so that Place tilts the card about its own centre
        // while moving it to (x, y).
        var parts = new List<Sh>
        {
            Sh.Rect(-w / 2 + 4, -h / 2 - 6, w, h, 22).Fill(Col.Hex("#5A3A1A").Alpha(0.18f)),
            Sh.Rect(-w / 2, -h / 2, w, h, 22).Fill("#FFFDF6").Line("#8A5A2B", 5),
            Sh.Rect(-w / 2 + 16, h / 2 - 20, w - 32, 9, 4.5f).Fill("#FFB547"),
            Sh.Rect(-w / 2 + 34, h * 0.08f, w * 0.62f, 13, 6.5f).Fill("#C9B8A6"),
            Sh.Rect(-w / 2 + 34, -h * 0.16f, w * 0.44f, 13, 6.5f).Fill("#C9B8A6"),
        };
        // The marks keep a fixed distance from the right edge, but the text lines grow with w. At
        // w = 680 the longer line ends at x = 115.6 and the O is centred at 256; below a width of
        // about 310 the line would reach past the O's centre.
        parts.AddRange(MarkO(w / 2 - 84, -h * 0.12f, 20, 7));
        parts.AddRange(MarkX(w / 2 - 38, -h * 0.12f, 18, 7));
        return new[] { Sh.Group(parts).Place(x, y, 1, tilt) };
    }

    public static IEnumerable<Sh> MarkO(float x, float y, float r, float w, Col? c = null)
    {
        // The white ring is 5 wider than the coloured one and goes first, leaving a thin halo that
        // keeps the mark readable on any background. A null colour means the default green.
        yield return Sh.Ring(x, y, r, w + 5, "#FFFFFF");
        yield return Sh.Ring(x, y, r, w, c ?? "#2EAA4F");
    }

    public static IEnumerable<Sh> MarkX(float x, float y, float r, float w, Col? c = null)
    {
        // The arms reach k along each axis, so their ends lie about 1.13 r from the centre,
        // slightly outside an O of the same r.
        float k = r * 0.8f;
        // Both white strokes come before both coloured ones; otherwise the second halo would cut
        // across the first coloured arm.
        yield return Sh.Stroke("#FFFFFF", w + 5, x - k, y - k, x + k, y + k);
        yield return Sh.Stroke("#FFFFFF", w + 5, x - k, y + k, x + k, y - k);
        yield return Sh.Stroke(c ?? "#E5483F", w, x - k, y - k, x + k, y + k);
        yield return Sh.Stroke(c ?? "#E5483F", w, x - k, y + k, x + k, y - k);
    }

    /// <summary>An answer bubble with its tail towards the speaker, showing an O or an X.</summary>
    public static IEnumerable<Sh> Bubble(float x, float y, float w, float h, Vector2 tip, bool o)
    {
        // By default the tail grows from the bottom edge, with its base 6 units inside the body so
        // that no gap shows.
        var baseA = V(x - w * 0.2f, y - h / 2 + 6); var baseB = V(x + w * 0.05f, y - h / 2 + 6);
        // A tip beyond the left edge moves the base to the left side. With x = 730 and w = 180
        // that edge is at 640, so a tip at 560 gives a base at x = 646. A tip beyond the right
        // edge still uses the bottom.
        if (tip.X < x - w / 2) { baseA = V(x - w / 2 + 6, y - h * 0.05f); baseB = V(x - w / 2 + 6, y - h * 0.32f); }
        yield return Sh.Poly(baseA.X, baseA.Y, tip.X, tip.Y, baseB.X, baseB.Y).Fill("#FFFFFF").Line("#8A5A2B", 5);
        yield return Sh.Rect(x - w / 2, y - h / 2, w, h, h * 0.4f).Fill("#FFFFFF").Line("#8A5A2B", 5);
        // This unlined white patch erases the body outline between the two base points, joining
        // tail and body into one shape. It reaches a quarter of the way to the tip and a fifth of
        // the way to the body's centre, and must follow the body but precede the mark.
        yield return Sh.Poly(baseA.X + (baseB.X - baseA.X) * 0.12f, baseA.Y + (baseB.Y - baseA.Y) * 0.12f, (baseA.X + baseB.X) / 2 + (tip.X - (baseA.X + baseB.X) / 2) * 0.25f, (baseA.Y + baseB.Y) / 2 + (tip.Y - (baseA.Y + baseB.Y) / 2) * 0.25f,
            baseB.X + (baseA.X - baseB.X) * 0.12f, baseB.Y + (baseA.Y - baseB.Y) * 0.12f, (baseA.X + baseB.X) / 2 + (x - (baseA.X + baseB.X) / 2) * 0.2f, (baseA.Y + baseB.Y) / 2 + (y - (baseA.Y + baseB.Y) / 2) * 0.2f).Fill("#FFFFFF");
        foreach (var s in o ? MarkO(x, y, h * 0.26f, h * 0.11f) : MarkX(x, y, h * 0.28f, h * 0.12f)) yield return s;
    }

    /// <summary>A judgement button as the game shows it: green with an O and 통과, or red with an X and 체포.</summary>
    public static IEnumerable<Sh> JudgeButton(float x, float y, float w, float h, bool pass, bool pressed)
    {
        Col body = pass ? Green : Red, edge = pass ? GreenEdge : RedEdge;
        // Only the face and what is on it move down by drop; the dark slab behind stays 10 units
        // below the unpressed face. Pressing therefore shrinks the visible lip from 10 to 4.
        float drop = pressed ? 6 : 0;
        yield return Sh.Rect(x - w / 2, y - h / 2 - 10, w, h, h * 0.3f).Fill(edge.Dark(0.1f)).Line(edge.Dark(0.35f), 4);
        yield return Sh.Rect(x - w / 2, y - h / 2 - drop, w, h, h * 0.3f).Fill(Grad.Vertical(y + h / 2, y - h / 2, (pressed ? body.Dark(0.1f) : body).Light(0.12f), pressed ? body.Dark(0.12f) : body)).Line(edge, 5);
        yield return Sh.Rect(x - w / 2 + 18, y + h / 2 - 26 - drop, w - 36, 12, 6).Fill(Col.Hex("#FFFFFF").Alpha(0.35f));
        float ix = x - w * 0.26f, iy = y - drop;
        // The mark is white like its own halo, so the two merge into one thicker mark, 18.5 wide
        // instead of 13.5 at h = 150.
        foreach (var s in pass ? MarkO(ix, iy, h * 0.2f, h * 0.09f, "#FFFFFF") : MarkX(ix, iy, h * 0.2f, h * 0.09f, "#FFFFFF")) yield return s;
        string word = pass ? "통과" : "체포";
        // The dark copy, shifted right and down, is the shadow and has to come before the white
        // word.
        foreach (var s in StrokeFont.Centered(word, x + w * 0.12f, iy, h * 0.38f, edge.Dark(0.25f), 0.15f)) yield return s.Move(2, -3);
        foreach (var s in StrokeFont.Centered(word, x + w * 0.12f, iy, h * 0.38f, "#FFFFFF", 0.15f)) yield return s;
    }

    /// <summary>A pointing hand in a white glove, fingertip at (x, y), and little lines where it presses.</summary>
    public static IEnumerable<Sh> Hand(float x, float y, float scale, bool press)
    {
        var glove = Col.Hex("#FFFFFF");
        // The hand is drawn pointing up with its fingertip just under (0, 0), the point Place puts
        // at (x, y), so scale and tilt leave the tip on its target. The unlined white piece hides
        // the palm's outline where it crosses the finger, so it must come after the palm.
        var parts = new List<Sh>
        {
            Sh.Rect(-16, -110, 32, 104, 16).Fill(glove).Line(Ink, 5),
            Sh.Rect(-34, -196, 92, 104, 34).Fill(glove).Line(Ink, 5),
            Sh.Rect(8, -140, 26, 58, 13).Fill(glove).Line(Ink, 4),
            Sh.Rect(30, -146, 26, 56, 13).Fill(glove).Line(Ink, 4),
            Sh.Rect(-14, -104, 28, 30, 12).Fill(glove),
            Sh.Rect(-24, -230, 76, 40, 14).Fill("#FFB547").Line(Ink, 5),
        };
        yield return Sh.Group(parts).Place(x, y, scale, -18);
        if (press)
            for (int i = 0; i < 3; i++)
            {
                // The three lines point at -20, 15 and 50 degrees. They run from 60 to 104 times
                // scale away from the tip, but their width stays 7 at any scale.
                float ang = (-20 + i * 35) * MathF.PI / 180f;
                var a = V(x, y) + V(MathF.Cos(ang), MathF.Sin(ang)) * 30 * scale * 2;
                var b = V(x, y) + V(MathF.Cos(ang), MathF.Sin(ang)) * 52 * scale * 2;
                yield return Sh.Stroke("#FFB547", 7, a.X, a.Y, b.X, b.Y);
            }
    }

    /// <summary>A badge with a few painted words: a rounded pill with a white rim.</summary>
    public static IEnumerable<Sh> Badge(string text, float x, float y, float height, Col fill)
    {
        // The extra 0.8 of the height leaves 0.4 on each side of the text, which keeps it clear of
        // the round ends: 32 units each for a height of 80.
        float w = StrokeFont.Measure(text, height * 0.5f) + height * 0.8f;
        yield return Sh.Rect(x - w / 2, y - height / 2 - 5, w, height, height / 2).Fill(fill.Dark(0.35f));
        yield return Sh.Rect(x - w / 2, y - height / 2, w, height, height / 2).Fill(fill).Line("#FFFFFF", 6);
        foreach (var s in StrokeFont.Centered(text, x, y, height * 0.5f, "#FFFFFF", 0.17f)) yield return s;
    }

    /// <summary>A music note, for joy.</summary>
    public static IEnumerable<Sh> Note(float x, float y, float s, Col c)
    {
        yield return Sh.Ellipse(x, y, 11 * s, 8 * s).Fill(c).Line(Ink, 2.5f).Rotate(-20, x, y);
        // The stem has flat ends and stops exactly where the flag's curve begins, so both must
        // keep the same top point.
        yield return Sh.Stroke(Ink, 4 * s, x + 9 * s, y + 2 * s, x + 9 * s, y + 40 * s).Butt();
        yield return Sh.StrokePath(Ink, 4 * s, new PathBuilder().M(x + 9 * s, y + 40 * s).Q(x + 22 * s, y + 34 * s, x + 20 * s, y + 20 * s));
    }
}
