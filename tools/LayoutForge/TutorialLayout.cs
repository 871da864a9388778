using static LayoutForge.Kit;

namespace LayoutForge;

/// <summary>The guided first play: a dimming overlay, a click blocker and the gatekeeper's dialog lines.</summary>
public static class TutorialLayout
{
    public static UiNode Build(UiNode mainWindow)
    {
        var t = new UiNode("TmWindow_Tutorial");
        t.Stretch();
        var overlay = t.Child("Overlay", o => o.Stretch());
        overlay.Child("Background", b =>
        {
            b.Stretch();
            b.Comp("Image", Fields(("Color", "#1A120C8C"), ("Type", "Filled"), ("FillMethod", "Vertical"), ("FillOrigin", 1), ("FillAmount", 0f), ("RaycastTarget", false)));
        });
        overlay.Child("BlockImage", b => b.Stretch().Fill(Clear, raycast: true)).Inactive();
        overlay.Child("Arrow", a =>
        {
            a.At(0, 0, 120, 120);
            a.Child("Head", h => h.At(0, 0, 90, 90).Comp("Image", Fields(("Color", "#FFC83DFF"), ("CornerRadius", 20), ("OutlineWidth", 6), ("OutlineColor", OrangeEdge), ("RaycastTarget", false))));
        }).Inactive();
        var dialog = overlay.Child("Dialog", d => d.Place(0.5f, 0, 0, 250, 1500, 250, 0.5f, 0)).Inactive();
        dialog.Child("Box", b => b.Stretch().Panel("#FFF8ECF5", Wood, radius: 50, outline: 8, raycast: false));
        dialog.Child("Portrait", p =>
        {
            p.Place(0, 0.5f, 20, 40, 300, 300, 0, 0.5f);
            if (ArtExists("Dangu")) p.Picture("Dangu");
        });
        dialog.Child("Name", n => n.Place(0, 1, 340, -14, 300, 60, 0, 1).Label("문지기 댕구", 38, "#7A3E12FF", "MiddleLeft"));
        dialog.Child("DialogText", d => d.Place(0, 0.5f, 340, -20, 1120, 190, 0, 0.5f).Label("", 44, Ink, "MiddleLeft", bold: false)).Inactive();

        t.Comp("TmWindow_Tutorial", Fields(
            ("Setting", Fields(("MainGameWindowRoot", Ref("")), ("TutorialWindowRoot", Ref("TmWindow_Tutorial/Overlay")),
                ("Background", Ref("TmWindow_Tutorial/Overlay/Background")), ("BlockImage", Ref("TmWindow_Tutorial/Overlay/BlockImage")),
                ("DialogText", Ref("TmWindow_Tutorial/Overlay/Dialog/DialogText")), ("Arrow", Ref("TmWindow_Tutorial/Overlay/Arrow")))),
            ("_dialogFrame", Ref("TmWindow_Tutorial/Overlay/Dialog")),
            ("Buttons", Fields(("PassButtonRoot", Ref("Judgement/ButtonPass")), ("ArrestButtonRoot", Ref("Judgement/ButtonArrest")),
                ("ReturnButtonRoot", Ref("TopButtons/ButtonLobby")), ("PauseButtonRoot", Ref("TopButtons/ButtonPause")),
                ("HelpButtonRoot", Ref("TopButtons/ButtonHelp")), ("NextQuizButtonRoot", Ref("QuizRoot/ButtonNextQuiz"))))));
        return t;
    }
}
