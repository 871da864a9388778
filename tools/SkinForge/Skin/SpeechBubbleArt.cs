namespace SkinForge.Skin;

/// <summary>The visitor's answer bubble: white, softly outlined, with a tail to the lower left where the visitor stands.</summary>
public static class SpeechBubbleArt
{
    public static Art Build()
    {
        var a = new Art("Art/UI/SpeechBubble", 420, 300, "Answer speech bubble, tail down-left").Frame();
        Col ink = "#8A5A2B", paper = "#FFFFFF", foot = "#FFF8EE";
        var tail = new PathBuilder().M(70, 70).Q(56, 28, 10, 6).Q(96, 16, 172, 60).Z();
        // Soft shadow.
        a.Add(Sh.Rect(22, 30, 392, 258, 70).Fill(Col.Hex("#5A3A1A").Alpha(0.12f)));
        a.Add(Sh.Path(tail).Fill(foot).Line(ink, 6));
        a.Add(Sh.Rect(16, 38, 398, 258, 70).Fill(Grad.Vertical(296, 38, paper, foot)).Line(ink, 6));
        // Bridge the tail into the body over the body's outline.
        a.Add(Sh.Poly(56, 32, 104, 32, 136, 48, 62, 48).Fill(foot));
        // A little shine in the upper left.
        a.Add(Sh.Rect(52, 256, 120, 16, 8).Fill(Col.Hex("#EAF4FF")));
        a.Add(Sh.Circle(190, 264, 8).Fill(Col.Hex("#EAF4FF")));
        return a;
    }
}
