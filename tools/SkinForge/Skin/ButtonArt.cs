namespace SkinForge.Skin;

/// <summary>
/// The image-swapping button's three faces, all in the same 480 × 140 frame so they swap without a jump: normal
/// (a plump orange button on its darker lip), pressed (darker, pushed down onto the lip) and hover (normal with a soft
/// golden glow around it).
/// </summary>
public static class ButtonArt
{
    private const float X = 14, W = 452, R = 52;

    public static Art Normal() => Face("Art/UI/Button_Normal", "Button, normal", pressed: false, glow: false);
    public static Art Press() => Face("Art/UI/Button_Press", "Button, pressed: darker and lower", pressed: true, glow: false);
    public static Art Hover() => Face("Art/UI/Button_Hover", "Button, pointer over it: soft glow outline", pressed: false, glow: true);

    private static Art Face(string name, string comment, bool pressed, bool glow)
    {
        var a = new Art(name, 480, 140, comment).Frame();
        Col edge = "#C77A12", top = pressed ? "#F5A43A" : "#FFCB6A", bottom = pressed ? "#E0861E" : "#FFA630";
        if (glow)
        {
            for (int i = 0; i < 5; i++)
            {
                float g = 10 - i * 2f;
                a.Add(Sh.Rect(X - g, 10 - g, W + 2 * g, 118 + 2 * g, R + g).Fill(Col.Hex("#FFE27A").Alpha(0.18f)));
            }
        }
        float lift = pressed ? 4 : 12;
        // The lip the button sits on, then the face.
        a.Add(Sh.Rect(X, 12, W, 108, R).Fill(edge.Dark(0.1f)).Line(edge.Dark(0.35f), 4));
        float y = 12 + lift, h = 112 - 4;
        a.Add(Sh.Rect(X, y, W, h, R).Fill(Grad.Vertical(y + h, y, top, bottom)).Line(edge.Dark(glow ? 0.05f : 0.2f), glow ? 6 : 5));
        // Gloss along the top, and a little sparkle.
        a.Add(Sh.Rect(X + 26, y + h - 34, W - 52, 22, 11).Fill(Col.Hex("#FFFFFF").Alpha(pressed ? 0.22f : 0.38f)));
        a.Add(Sh.Circle(X + 30, y + h - 50, 5).Fill(Col.Hex("#FFFFFF").Alpha(pressed ? 0.3f : 0.55f)));
        if (glow) a.Add(Sh.Rect(X - 3, y - 3, W + 6, h + 6, R + 3).Line(Col.Hex("#FFF3B0").Alpha(0.9f), 4));
        return a;
    }
}
