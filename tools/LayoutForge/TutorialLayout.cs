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
            b.Comp("Image", Fields(("Color", "#1A120C59"), ("Type", "Filled"), ("FillMethod", "Vertical"), ("FillOrigin", 1), ("FillAmount", 0f), ("RaycastTarget", false)));
        });
        overlay.Child("BlockImage", b => b.Stretch().Fill(Clear, raycast: true)).Inactive();
        // Points down at the one button the gatekeeper unlocked; placed and bobbed by the window.
        overlay.Child("Arrow", a =>
        {
            a.At(0, 0, 110, 140);
            if (ArtExists("Arrow")) a.Picture("Arrow");
        }).Inactive();
        // The gatekeeper speaks from the left, between the quiz panel and the buttons, clear of the visitor at the gate
        // and of its answer bubble.
        var dialog = overlay.Child("Dialog", d => d.Place(0, 0.5f, 30, -135, 770, 380, 0, 0.5f)).Inactive();
        dialog.Child("Box", b => b.Stretch().Panel("#FFF8ECF8", Wood, radius: 44, outline: 8, raycast: false));
        dialog.Child("Portrait", p =>
        {
            p.Place(0, 1, 16, 60, 150, 150, 0, 1);
            if (ArtExists("Dangu")) p.Picture("Dangu");
        });
        dialog.Child("Name", n => n.Place(0, 1, 180, -14, 400, 60, 0, 1).Label("문지기 댕구", 38, "#7A3E12FF", "MiddleLeft"));
        dialog.Child("DialogText", d => d.Place(0, 0, 40, 56, 690, 224, 0, 0).Label("", 40, Ink, "MiddleLeft", bold: false)).Inactive();
        dialog.Child("Continue", c => c.Place(1, 0, -30, 8, 400, 46, 1, 0).Label("눌러서 계속 ▶", 30, InkSoft, "MiddleRight", bold: false));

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
