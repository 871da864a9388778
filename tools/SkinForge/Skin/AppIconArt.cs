namespace SkinForge.Skin;

/// <summary>
/// The program's icon: the village gate under a tiled roof on a rounded sky tile, its two doors marked with the game's
/// green O and red X. Big, simple forms and dark edges, so it still reads at 16 pixels in a task bar.
/// </summary>
public static class AppIconArt
{
    public const float Size = 1024;

    private static readonly Col Ink = "#3B2418";
    private static readonly Col Post = "#C8402F";
    private static readonly Col Roof = "#4B5D7E";
    private static readonly Col Door = "#D89A55";

    public static Art Build()
    {
        var a = new Art("Art/UI/AppIcon", Size, Size, "Program icon: the village gate with the O and X doors").Frame();
        const float m = 40, r = 200, w = Size - 2 * m;

        // The tile: sky above, a green hill below, one dark rim round both.
        a.Add(Sh.Rect(m, m, w, w, r).Fill(Grad.Vertical(Size - m, m, "#6EC3F4", "#D8F1FF")).Line(Ink, 16));
        a.Add(Sh.Rect4(m, m, w, 300, r, r, 0, 0).Fill(Grad.Vertical(m + 300, m, "#7BCB5A", "#4E9E3A")));
        a.Add(Sh.Path(new PathBuilder().M(m, m + 300).Q(Size / 2, m + 360, Size - m, m + 300).L(Size - m, m + 290).L(m, m + 290).Z()).Fill("#7BCB5A"));
        a.Add(Sh.Rect(m, m, w, w, r).Line(Ink, 16));

        // The sun in the upper right corner.
        a.Add(Sh.Circle(818, 872, 92).Fill(Col.Hex("#FFF4B0").Alpha(0.7f)));
        a.Add(Sh.Circle(818, 872, 68).Fill("#FFD43B").Line("#F0A020", 8));

        // The path through the gate.
        a.Add(Sh.Poly(430, 250, 594, 250, 700, m + 8, 324, m + 8).Fill("#F1D9A4"));

        // Posts and doors.
        a.Add(Sh.Rect(318, 250, 388, 370).Fill(Col.Hex("#2B1A12").Alpha(0.35f)));
        a.Add(DoorLeaf(330, 512), DoorLeaf(512, 694));
        a.Add(Sh.Rect(262, 230, 68, 420, 10).Fill(Post).Line(Ink, 12));
        a.Add(Sh.Rect(694, 230, 68, 420, 10).Fill(Post).Line(Ink, 12));

        // The O and the X on the doors.
        a.Add(Sh.Ring(421, 420, 58, 54, "#FFFFFF"));
        a.Add(Sh.Ring(421, 420, 58, 36, "#2EAA4F"));
        float lo = -52, hi = 52, cx = 603, cy = 420;
        a.Add(Sh.Stroke("#FFFFFF", 54, cx + lo, cy + lo, cx + hi, cy + hi), Sh.Stroke("#FFFFFF", 54, cx + lo, cy + hi, cx + hi, cy + lo));
        a.Add(Sh.Stroke("#E5483F", 36, cx + lo, cy + lo, cx + hi, cy + hi), Sh.Stroke("#E5483F", 36, cx + lo, cy + hi, cx + hi, cy + lo));

        // The lintel and the roof with its upturned eaves.
        a.Add(Sh.Rect(236, 612, 552, 64, 12).Fill("#2F7D6B").Line(Ink, 12));
        a.Add(Sh.Rect(260, 632, 504, 16).Fill("#E8C04A"));
        var roof = new PathBuilder()
            .M(130, 740).Q(200, 690, 300, 700).L(724, 700).Q(824, 690, 894, 740)
            .Q(820, 760, 760, 800).L(700, 850).L(324, 850).L(264, 800).Q(204, 760, 130, 740).Z();
        a.Add(Sh.Path(roof).Fill(Grad.Vertical(850, 690, "#6A7EA3", Roof)).Line(Ink, 14));
        for (int i = 0; i < 7; i++)
        {
            float x = 330 + i * 61;
            a.Add(Sh.Stroke(Col.Hex("#2E3A55").Alpha(0.55f), 8, x, 712, x - 6, 842).Butt());
        }
        a.Add(Sh.Rect(300, 842, 424, 40, 20).Fill("#3A4866").Line(Ink, 12));
        return a;
    }

    private static Sh DoorLeaf(float x0, float x1) =>
        Sh.Rect(x0 + 4, 250, x1 - x0 - 8, 360, 6).Fill(Grad.Vertical(610, 250, Door, "#B87533")).Line(Ink, 10);
}
