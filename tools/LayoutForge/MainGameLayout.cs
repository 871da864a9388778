/*
 * Describes the window of a level in play as a tree of UI nodes, and binds it to the component
 * that runs it. Build lays out the bars, quiz panel, answer bubble and judgement buttons, then
 * calls BuildPopups, adds the tutorial, and last attaches the component with a table of references
 * into the tree. Those references are paths made of node names, so a name given while building and
 * its path in the table must agree. Buttons reach the component the other way, through calls that
 * name its methods as text. Siblings added later lie above earlier ones, so the order of the steps
 * decides what covers what and what takes the clicks.
 */
namespace LayoutForge;

/// <summary>The main game window: information bar, quiz panel, judgement buttons, block image, popups and the guided first play.</summary>
public static class MainGameLayout
{
    /// <summary>
    /// Serves as the root node's name, as the type name of the component attached to it and as the
    /// target of the button calls, so the three change together.
    /// </summary>
    private const string W = "TmWindow_MainGame";

    /// <summary>
    /// The method goes into the layout as text, which the compiler can't check: renaming a handler
    /// in the window means changing the string here too. Calls in this class leave the argument
    /// null.
    /// </summary>
    private static JsonObject Win(string method, JsonNode? arg = null) => Call("", W, method, arg);

    /// <summary>Pages of the how-to-play guide: a picture and a short line each.</summary>
    public static readonly (string art, string text)[] HelpPages =
    {
        ("Help1", "손님이 문 앞에 오면 퀴즈와 손님의 대답이 나와요."),
        ("Help2", "진짜 사람은 언제나 맞는 답을 말해요.\n맞는 답이면 [통과]를 눌러요."),
        ("Help3", "사람으로 변장한 몬스터는 틀린 답을 말해요.\n틀린 답이면 [체포]를 눌러요."),
        ("Help4", "잘못 고르면 체력이 10, 시간이 5초 줄어요.\n시간은 손님이 문 앞에 있을 때만 흘러요."),
        ("Help5", "손님이 퀴즈를 여러 개 낼 때는\n[다음 문제]로 넘겨 보고 골라요."),
        ("Help6", "키보드로도 할 수 있어요: O·Enter 통과, X·Backspace 체포,\nSpace·N 다음 문제, ←·→ 쪽 넘기기, Esc 잠깐 멈춤,\nTab 버튼 고르기, F11 전체 화면"),
    };

    /// <summary>
    /// The tree must hold a node for each path in the table at the end. To add a part the window
    /// drives, create the node under a fixed name, then add its path there. Parts that depend on
    /// the course of play start inactive and wait for the window to show them.
    /// </summary>
    public static UiNode Build()
    {
        var root = new UiNode(W);
        // The lobby's canvas has sort order 10, so with 20 this window sorts above it if both are
        // open.
        root.Comp("Canvas", Fields(("RenderMode", "Overlay"), ("SortOrder", 20)));

        // The stage background goes on a canvas drawn behind the world.
        root.Child("BackGrounds", b => b.Comp("Canvas", Fields(("RenderMode", "BehindWorld"), ("SortOrder", 0))));

        // Information bar.
        var info = root.Child("Information", i => i.Place(0, 1, 30, -24, 1040, 120, 0, 1).Panel("#FFF8ECE6", Wood, radius: 40, outline: 6, raycast: false));
        // Cells are 240 wide and start 260 apart, which leaves gaps of 20. The last one ends at
        // 800 + 240 = 1040, exactly the bar's width, so a fifth cell needs a wider bar.
        InfoCell(info, "Level", "단계", "1-1", 20, "#7A3E12FF");
        InfoCell(info, "Timer", "시간", "90", 280, "#2C6E9BFF");
        InfoCell(info, "Score", "점수", "0", 540, "#2A8A45FF");
        InfoCell(info, "Health", "체력", "100", 800, "#C0392BFF");

        // Buttons at the top right.
        var top = root.Child("TopButtons", t => t.Place(1, 1, -30, -24, 700, 120, 1, 1));
        // The strip hangs from the screen's right edge, but its buttons are placed from the
        // strip's left: 210 wide at 0, 235 and 470, which gives gaps of 25.
        top.Add(Button("ButtonHelp", "도움말", 40, Sky, SkyEdge, Win("OnClickHelp_PopupOpen")).Place(0, 0.5f, 0, 0, 210, 110, 0, 0.5f));
        top.Add(Button("ButtonPause", "멈춤", 40, Paper, PaperEdge, Win("OnClickPause_Open")).Place(0, 0.5f, 235, 0, 210, 110, 0, 0.5f));
        top.Add(Button("ButtonLobby", "나가기", 40, Paper, PaperEdge, Win("OnClickLeave_Open")).Place(0, 0.5f, 470, 0, 210, 110, 0, 0.5f));

        // Quiz panel: the question above, the visitor's answer in a speech bubble beside the gate.
        var quiz = root.Child("QuizRoot", q => q.Place(0.5f, 1, 60, -150, 1640, 320, 0.5f, 1).Panel("#FFFDF6F2", Wood, radius: 44, outline: 8, raycast: false)).Inactive();
        // A bar that fills from empty: the window gets it as Image_QuestionUpperFrame and can
        // drive its fill amount. The "Filled" type is what makes FillAmount count.
        quiz.Child("UpperFrame", f =>
        {
            f.Place(0.5f, 1, 0, -14, 1560, 22, 0.5f, 1);
            // A corner radius of 11 is half the height of 22, which gives the bar round ends.
            f.Comp("Image", Fields(("Color", Orange), ("CornerRadius", 11), ("Type", "Filled"), ("FillMethod", "Horizontal"), ("FillAmount", 0f), ("RaycastTarget", false)));
        });
        // Clear until it is given a picture, so a quiz without one shows no empty box. It ends at
        // 40 + 110 = 150 from the panel's left. The question's box starts at 820 + 60 - 710 = 170,
        // so it keeps clear of the icon.
        quiz.Child("PictureIcon", p => p.Place(0, 1, 40, -50, 110, 110, 0, 1).Comp("Image", Fields(("Color", Clear), ("RaycastTarget", false))));
        quiz.Child("Question", t => t.Place(0.5f, 1, 60, -50, 1420, 100, 0.5f, 1).Label("", 42, InkSoft, "MiddleLeft"));
        quiz.Child("Question2", t => t.Place(0.5f, 0, 0, 30, 1520, 170, 0.5f, 0).Label("", 54, Ink, "MiddleCenter"));
        // Under the panel's lower right corner, clear of the quiz text and of the answer bubble; it counts the quizzes.
        var next = Button("ButtonNextQuiz", "다음 문제 ▶ 1/2", 38, Sky, SkyEdge, Win("OnClick_NextQuiz")).Place(1, 0, -30, -16, 330, 90, 1, 1).Inactive();
        // The component refers both to this button and to its "Label" child, the count on it, so
        // that child has to keep its name.
        quiz.Add(next);

        // What a judgement did, shown in the quiz panel the moment the pupil decides.
        var feedback = quiz.Child("Feedback", f => f.Stretch()).Inactive();
        // Both marks share one place and start hidden, so the window has to show just one of them.
        // They end at 60 + 200 = 260, and the title and detail start at 300 to stay clear.
        feedback.Child("MarkRight", m => { m.Place(0, 0.5f, 60, 0, 200, 200, 0, 0.5f); Mark(m, true); }).Inactive();
        feedback.Child("MarkWrong", m => { m.Place(0, 0.5f, 60, 0, 200, 200, 0, 0.5f); Mark(m, false); }).Inactive();
        feedback.Child("Title", t => t.Place(0, 1, 300, -30, 1000, 100, 0, 1).Label("", 68, Ink, "MiddleLeft", shadow: "#FFFFFFAA"));
        feedback.Child("Detail", t => t.Place(0, 0, 300, 40, 1300, 150, 0, 0).Label("", 44, Ink, "MiddleLeft", bold: false));
        feedback.Child("Change", t => t.Place(1, 1, -50, -30, 560, 100, 1, 1).Label("", 52, Ink, "MiddleRight"));

        // A child of the root and not of the quiz panel, so it is shown and hidden on its own. Its
        // lower edge is at -60 - 135 = -195 and the start line's upper edge at -264 + 65 = -199: a
        // taller or lower bubble would run into that line.
        var answer = root.Child("AnswerRoot", a => a.Place(0.5f, 0.5f, 330, -60, 380, 270)).Inactive();
        answer.Child("Bubble", b =>
        {
            b.Stretch();
            if (ArtExists("SpeechBubble")) b.Picture("SpeechBubble", preserveAspect: false);
            else b.Panel(White, Wood, radius: 60, outline: 8, raycast: false);
        });
        answer.Child("Says", t => t.Place(0.5f, 1, 0, -46, 360, 56).Label("제 대답은요!", 36, InkSoft));
        // Tiny and transparent on purpose: the component's Answer field needs a text node to point
        // to, while the pupil reads the answer from the O or X mark.
        answer.Child("Answer", t => t.Place(0.5f, 0.5f, 0, 0, 10, 10).Label("", 8, Clear, bold: false));
        // Moved down by 28 to leave room for the words above: they end 46 + 28 = 74 below the
        // bubble's top, and the mark starts at 135 + 28 - 80 = 83.
        answer.Child("Image_Correct", c => { c.Place(0.5f, 0.5f, 0, -28, 160, 160); Mark(c, true); }).Inactive();
        answer.Child("Image_Incorrect", c => { c.Place(0.5f, 0.5f, 0, -28, 160, 160); Mark(c, false); }).Inactive();

        // Judgement buttons.
        // A group, so that both buttons look disabled and take no input while nothing can be judged.
        var judge = root.Child("Judgement", j => j.Place(0.5f, 0, 0, 40, 1000, 170, 0.5f, 0).Comp("CanvasGroup"));
        // Built with no text of its own because the word sits right of the middle, beside the
        // icon. Its own CanvasGroup lets this button be dimmed apart from the other, while the
        // component is handed the outer group that covers both.
        var pass = Button("ButtonPass", "", 0, Green, GreenEdge, Win("OnClick_EntranceApproved")).Place(0.5f, 0.5f, -260, 0, 440, 160).Comp("CanvasGroup");
        pass.Child("Label", l => l.Place(0.5f, 0.5f, 30, 0, 300, 140).Label("통과", 72, White, shadow: "#1E6B35FF"));
        pass.Child("Icon", l => { l.Place(0.5f, 0.5f, -140, 0, 100, 100); Mark(l, true, small: true); });
        var arrest = Button("ButtonArrest", "", 0, Red, RedEdge, Win("OnClick_EntranceRejected")).Place(0.5f, 0.5f, 260, 0, 440, 160).Comp("CanvasGroup");
        arrest.Child("Label", l => l.Place(0.5f, 0.5f, 30, 0, 300, 140).Label("체포", 72, White, shadow: "#8A1F1FFF"));
        arrest.Child("Icon", l => { l.Place(0.5f, 0.5f, -140, 0, 100, 100); Mark(l, false, small: true); });
        judge.Add(pass, arrest);

        // The level's start line ("1단계 1번째 문을 지켜 주세요!"), shown for a moment as the level begins.
        // It stands over the road, below the quiz and the answer bubble and above the buttons, while the first visitor walks in.
        var start = root.Child("StartLine", x => x.Place(0.5f, 0.5f, 0, -264, 1100, 130).Panel("#FFF8ECF2", Wood, radius: 56, outline: 8, raycast: false).Comp("CanvasGroup")).Inactive();
        start.Child("Text", t => t.Stretch(16).Label("", 58, "#7A3E12FF", shadow: "#FFFFFFAA"));

        // Keeps every button away while a quiz is being shown or a visitor leaves.
        root.Child("BlockImage", b => b.Stretch().Fill(Clear, raycast: true)).Inactive();

        // Comes after BlockImage, so popups lie above it and their buttons still take clicks while
        // it blocks the game's own buttons below.
        BuildPopups(root);
        var tutorial = TutorialLayout.Build(root);
        // Added after the popups, so the guided play can lie over them too.
        root.Add(tutorial);

        // Paths start at the root's children. A popup made by LobbyLayout.Popup has a "Panel" step
        // in between, as in Popup_Retry/Panel/Stars/Star1, because that method returns the panel
        // and not the backdrop. A second argument such as "Button" or "CanvasGroup" picks a
        // component on the node. The keys are the component's field names and must be spelled as
        // they are there, Judgemnet_Fail included.
        root.Comp(W, Fields(
            ("Information", Fields(("Level", Ref("Information/Level/Value")), ("Timer", Ref("Information/Timer/Value")),
                ("Score", Ref("Information/Score/Value")), ("Health", Ref("Information/Health/Value")))),
            ("Quiz", Fields(("QuizRoot", Ref("QuizRoot")), ("AnswerRoot", Ref("AnswerRoot")), ("PictureIcon", Ref("QuizRoot/PictureIcon")),
                ("Question", Ref("QuizRoot/Question")), ("Question2", Ref("QuizRoot/Question2")), ("Answer", Ref("AnswerRoot/Answer")),
                ("Image_QuestionUpperFrame", Ref("QuizRoot/UpperFrame")), ("Image_Correct", Ref("AnswerRoot/Image_Correct")),
                ("Image_Incorrect", Ref("AnswerRoot/Image_Incorrect")), ("NextQuizButton", Ref("QuizRoot/ButtonNextQuiz")),
                ("NextQuizLabel", Ref("QuizRoot/ButtonNextQuiz/Label")),
                ("FeedbackRoot", Ref("QuizRoot/Feedback")), ("FeedbackMarkRight", Ref("QuizRoot/Feedback/MarkRight")),
                ("FeedbackMarkWrong", Ref("QuizRoot/Feedback/MarkWrong")), ("FeedbackTitle", Ref("QuizRoot/Feedback/Title")),
                ("FeedbackDetail", Ref("QuizRoot/Feedback/Detail")), ("FeedbackChange", Ref("QuizRoot/Feedback/Change")),
                ("JudgementButtons", Ref("Judgement", "CanvasGroup")))),
            ("BackGrounds", Fields(("BackGroundCanvas", Ref("BackGrounds")))),
            ("BlockImage", Fields(("BlockImage", Ref("BlockImage")))),
            ("Popup_Pause", Fields(("Root", Ref("Popup_Pause")))),
            ("Popup_Help", Fields(("Root", Ref("Popup_Help")), ("ImageAreaRoot", Ref("Popup_Help/Panel/HowtoGame/ImageArea")),
                ("TextAreaRoot", Ref("Popup_Help/Panel/HowtoGame/TextArea")), ("HelpPageRoot", Ref("Popup_Help/Panel/HelpPage")),
                ("ButtonExplainRoot", Ref("Popup_Help/ButtonExplain")), ("HowtoGameRoot", Ref("Popup_Help/Panel/HowtoGame")),
                ("Img_Help", Refs(HelpPages.Select((_, i) => $"Popup_Help/Panel/HowtoGame/ImageArea/Page{i + 1}"))),
                ("Text_Help", Refs(HelpPages.Select((_, i) => $"Popup_Help/Panel/HowtoGame/TextArea/Page{i + 1}"))),
                ("PageNumber", Ref("Popup_Help/Panel/HowtoGame/PageNumber")),
                ("PreviousButton", Ref("Popup_Help/Panel/HowtoGame/ButtonPrevious", "Button")),
                ("NextButton", Ref("Popup_Help/Panel/HowtoGame/ButtonNext", "Button")))),
            ("Popup_Retry", Fields(("Root", Ref("Popup_Retry")), ("Icon_Success", Ref("Popup_Retry/Panel/Icon_Success")),
                ("Icon_Fail", Ref("Popup_Retry/Panel/Icon_Fail")), ("Fail_Flare", Ref("Popup_Retry/Panel/Fail_Flare")),
                ("TotalScore", Ref("Popup_Retry/Panel/Numbers/TotalScore/Value")), ("Judgement_Success", Ref("Popup_Retry/Panel/Numbers/Success/Value")),
                ("Judgemnet_Fail", Ref("Popup_Retry/Panel/Numbers/Fail/Value")),
                ("Stars", Refs(Enumerable.Range(1, 3).Select(i => $"Popup_Retry/Panel/Stars/Star{i}"))),
                ("ReviewRoot", Ref("Popup_Retry/Panel/Review")), ("ReviewText", Ref("Popup_Retry/Panel/Review/Text")),
                ("ReviewTimeOut", Ref("Popup_Retry/Panel/Review/TimeOut")), ("ReviewPager", Ref("Popup_Retry/Panel/Review/Pager")),
                ("ReviewPage", Ref("Popup_Retry/Panel/Review/Pager/Page")),
                ("ReviewPrevious", Ref("Popup_Retry/Panel/Review/Pager/ButtonPrevious", "Button")),
                ("ReviewNext", Ref("Popup_Retry/Panel/Review/Pager/ButtonNext", "Button")))),
            ("Popup_Result", Fields(("Root", Ref("Popup_Result")), ("Score", Ref("Popup_Result/Panel/Score")))),
            ("Popup_PrepareService", Fields(("Root", Ref("Popup_PrepareService")))),
            ("Popup_Leave", Fields(("Root", Ref("Popup_Leave")))),
            ("StartLine", Ref("StartLine"))));
        return root;
    }

    /// <summary>
    /// The name becomes a step in the path: "Level" yields Information/Level/Value, which the
    /// component's table points to. The value box runs from 96 to 246, 6 past the cell's width of
    /// 240, and that still falls within the gap of 20 before the next cell.
    /// </summary>
    private static void InfoCell(UiNode bar, string name, string label, string value, float x, string colour)
    {
        bar.Child(name, c =>
        {
            c.Place(0, 0.5f, x, 0, 240, 100, 0, 0.5f);
            c.Child("Label", l => l.Place(0, 0.5f, 0, 0, 100, 90, 0, 0.5f).Label(label, 34, InkSoft, "MiddleLeft"));
            c.Child("Value", l => l.Place(0, 0.5f, 96, 0, 150, 90, 0, 0.5f).Label(value, 52, colour, "MiddleLeft"));
        });
    }

    /// <summary>The O mark (a green circle) and the X mark (a red cross), so that colour is never the only cue.</summary>
    private static void Mark(UiNode n, bool correct, bool small = false)
    {
        var art = correct ? "MarkO" : "MarkX";
        // A drawing takes the node's own box, so small matters only for the shapes drawn below
        // when the art is missing.
        if (ArtExists(art)) { n.Picture(art); return; }
        if (correct)
        {
            // Only the outline is seen, since the fill is clear. The small ring is white because
            // it lies on a coloured button, and its radius of 50 is half of the 100-unit icon,
            // which makes a full circle.
            n.Comp("Image", Fields(("Color", Clear), ("CornerRadius", small ? 50 : 90), ("OutlineWidth", small ? 14 : 26), ("OutlineColor", small ? White : "#2EAA4FFF"), ("RaycastTarget", false)));
        }
        else
        {
            n.Child("Bar1", b => b.At(0, 0, small ? 110 : 200, small ? 18 : 34).Comp("Image", Fields(("Color", small ? White : "#E0413BFF"), ("CornerRadius", 12), ("RaycastTarget", false))));
            n.Child("Bar2", b => b.At(0, 0, small ? 18 : 34, small ? 110 : 200).Comp("Image", Fields(("Color", small ? White : "#E0413BFF"), ("CornerRadius", 12), ("RaycastTarget", false))));
            // The bars are children, so the node itself gets a clear image, as the ring has one on
            // its own node.
            n.Comp("Image", Fields(("Color", Clear), ("RaycastTarget", false)));
        }
    }

    /// <summary>
    /// Each popup starts inactive and is appended to the root, so a later one lies over an earlier
    /// one if both are open. Their names and the names inside them are repeated as paths in Build.
    /// </summary>
    private static void BuildPopups(UiNode root)
    {
        // Pause.
        var pause = LobbyLayout.Popup(root, "Popup_Pause", "잠깐 쉬어요", 900, 720);
        // Measured from the panel's middle: the buttons span 195 to 65, 40 to -80 and -105 to
        // -225, so the gaps are 25 each.
        pause.Add(Button("ButtonResume", "계속하기", 52, Green, GreenEdge, Win("OnClickPause_Close")).At(0, 130, 560, 130));
        pause.Add(Button("ButtonRetry", "처음부터", 48, Orange, OrangeEdge, Win("OnClickPause_Retry")).At(0, -20, 560, 120));
        pause.Add(Button("ButtonStage", "단계 고르기", 48, Paper, PaperEdge, Win("OnClickPause_SelectStage")).At(0, -165, 560, 120));

        // Help: a choice page, the button explanation and the paged guide.
        var helpRoot = root.Child("Popup_Help", x => x.Stretch().Fill(Dim, raycast: true).Comp("StillBackdrop")).Inactive();
        // Built by hand and not with LobbyLayout.Popup, which would add the title bar before the
        // pages, and which returns only the panel, while the button explanation must hang from the
        // backdrop to cover the full screen.
        var help = helpRoot.Child("Panel", x => x.At(0, 0, 1500, 900).Panel());
        // Active from the start, unlike the guide, so the help opens on this choice. The guide's
        // fill is transparent and would let this page show through; that is why the component is
        // handed both roots and can hide one while it shows the other.
        var page = help.Child("HelpPage", p => p.Stretch());
        page.Child("Text", t => t.At(0, 170, 1200, 160).Label("무엇이 궁금한가요?", 52, Ink, bold: false));
        page.Add(Button("ButtonExplain", "버튼 설명", 52, Sky, SkyEdge, Win("OnClick_OpenButtonExplain")).At(-300, -60, 520, 170));
        page.Add(Button("ButtonHowto", "게임 방법", 52, Orange, OrangeEdge, Win("OnClick_OpenHowtoGame")).At(300, -60, 520, 170));
        page.Add(LobbyLayout.CloseButton(Win("OnClickHelp_PopupClose")));

        // The guide lies on the help's panel: it only takes the clicks there, without painting the same panel again.
        var howto = help.Child("HowtoGame", p => p.Stretch().Fill("#FFF8EC00", raycast: true)).Inactive();
        howto.Child("Title", t => t.Place(0.5f, 1, 0, -105, 900, 70).Label("게임 방법", 46, InkSoft));
        var images = howto.Child("ImageArea", a => a.At(0, 70, 1200, 460));
        var texts = howto.Child("TextArea", a => a.At(0, -250, 1300, 170));
        // Pages count from 1: entry 0 becomes Page1 under both areas. Build makes its Img_Help and
        // Text_Help references from the same array, so a new entry in HelpPages needs no change
        // here or there. All pages start hidden.
        for (int i = 0; i < HelpPages.Length; i++)
        {
            var (art, text) = HelpPages[i];
            images.Child($"Page{i + 1}", p =>
            {
                p.Stretch();
                // Without the drawing the page gets a plain panel, so the guide can still be read
                // by its text.
                if (ArtExists(art)) p.Picture(art); else p.Panel("#E9F6FFFF", SkyEdge, radius: 30, outline: 4, raycast: false);
            }).Inactive();
            texts.Child($"Page{i + 1}", p => p.Stretch().Label(text, 44, Ink, bold: false)).Inactive();
        }
        // At height 70, level with the middle of the picture area. The component gets the button
        // itself, and the CanvasGroup allows it to be dimmed, as at the first page.
        howto.Add(Button("ButtonPrevious", "◀", 60, Sky, SkyEdge, Win("OnClickHelp_PreviousPage")).Place(0, 0.5f, 40, 70, 120, 160, 0, 0.5f).Comp("CanvasGroup"));
        howto.Add(Button("ButtonNext", "▶", 60, Sky, SkyEdge, Win("OnClickHelp_NextPage")).Place(1, 0.5f, -40, 70, 120, 160, 1, 0.5f).Comp("CanvasGroup"));
        howto.Child("PageNumber", t => t.Place(0.5f, 0, 0, 26, 300, 60, 0.5f, 0).Label("1/1", 40, InkSoft));
        // Lies exactly over the choice page's close button but calls another method, so the same
        // corner leaves the guide here and the whole help there.
        howto.Add(LobbyLayout.CloseButton(Win("OnClick_CloseHowtoGame")));
        // The title bar last, so that it stays on top of whichever page is open.
        help.Child("TitleBar", t =>
        {
            // Same measures as the bar LobbyLayout.Popup would draw for this panel: Math.Min(1500
            // - 120, 900) = 900.
            t.Place(0.5f, 1, 0, 0, 900, 120).Panel(Orange, OrangeEdge, radius: 50, outline: 6, raycast: false);
            t.Child("Title", x => x.Stretch().Label("도움말", 56, Ink, shadow: "#FFFFFF88"));
        });

        // Hangs from the backdrop after the panel, so it covers the help panel and the full
        // screen, and callouts can be placed by the screen's edges.
        var explain = helpRoot.Child("ButtonExplain", p => p.Stretch().Fill("#1A120CCC", raycast: true)).Inactive();
        // Each of the first three callouts takes the anchor of the part it explains, so it follows
        // that part when the screen's shape changes. The information bar's middle is at 30 + 520 =
        // 550, close to this 560; the top buttons' middle is at -30 - 350 = -380, as used below.
        // Moving a part means moving its callout.
        Callout(explain, "게임 정보: 단계, 남은 시간, 점수, 체력이에요.", 0, 1, 560, -200);
        Callout(explain, "도움말 · 멈춤 · 나가기 버튼이에요.", 1, 1, -380, -200);
        Callout(explain, "대답이 맞으면 [통과], 틀리면 [체포]를 눌러요.", 0.5f, 0, 0, 260);
        Callout(explain, "퀴즈가 여러 개면 [다음 문제]로 넘겨 봐요.", 0.5f, 0.5f, 0, 80);
        explain.Child("Tap", t => t.Place(0.5f, 0.5f, 0, -120, 1200, 80).Label("화면을 누르면 닫혀요", 44, "#FFE9A8FF"));

        // Retry: the level's result with stars and a review of the wrong judgements.
        var retry = LobbyLayout.Popup(root, "Popup_Retry", "결과", 1760, 960);
        retry.Child("Icon_Success", i =>
        {
            i.Place(0.5f, 1, -650, -180, 260, 190);
            if (ArtExists("IconSuccess")) i.Picture("IconSuccess"); else i.Child("Text", t => t.Stretch().Label("잘했어요!", 64, "#2A8A45FF", shadow: "#FFFFFFAA"));
        }).Inactive();
        // Added before Icon_Fail at the same spot, so it lies behind it. At 280 by 200 against 260
        // by 190 it shows 10 at each side and 5 above and below.
        retry.Child("Fail_Flare", i => i.Place(0.5f, 1, -650, -180, 280, 200).Panel("#FFE1E1FF", RedEdge, radius: 100, outline: 0, raycast: false)).Inactive();
        retry.Child("Icon_Fail", i =>
        {
            i.Place(0.5f, 1, -650, -180, 260, 190);
            if (ArtExists("IconFail")) i.Picture("IconFail"); else i.Child("Text", t => t.Stretch().Label("아쉬워요", 64, "#C0392BFF", shadow: "#FFFFFFAA"));
        }).Inactive();
        var stars = retry.Child("Stars", s => s.Place(0.5f, 1, -170, -180, 540, 180));
        // The count of three is repeated in Build, where Enumerable.Range(1, 3) makes the Stars
        // references; change both together.
        for (int i = 1; i <= 3; i++)
        {
            // The loop variable is one variable shared by all the lambdas, so each turn takes its
            // own copy for them to hold.
            int k = i;
            // The grey slot stays visible and the star lies hidden over it at the same place, so a
            // star not earned leaves its slot to be seen. For k of 1, 2 and 3 the middles are at
            // -180, 0 and 180, the second one raised by 12.
            stars.Child($"Slot{i}", s => s.At(-180 + (k - 1) * 180, k == 2 ? 12 : 0, 160, 160).Comp("Image", Fields(("Color", "#E8DCC8FF"), ("CornerRadius", 80), ("RaycastTarget", false))));
            stars.Child($"Star{i}", s =>
            {
                s.At(-180 + (k - 1) * 180, k == 2 ? 12 : 0, 160, 160);
                if (ArtExists("Star")) s.Picture("Star"); else s.Comp("Image", Fields(("Color", "#FFC83DFF"), ("CornerRadius", 80), ("OutlineWidth", 8), ("OutlineColor", OrangeEdge), ("RaycastTarget", false)));
            }).Inactive();
        }
        // The upper row ends 180 + 100 = 280 below the popup's top. The review panel's top edge is
        // there too, 960 - 180 - 500 = 280, so neither can grow without moving the other.
        var numbers = retry.Child("Numbers", n => n.Place(0.5f, 1, 540, -180, 520, 200));
        // Rows are 60 high and 66 apart, which leaves gaps of 6 and a total of 192 in the 200 of
        // the holder.
        NumberCell(numbers, "TotalScore", "점수", 66, "#7A3E12FF");
        NumberCell(numbers, "Success", "맞힘", 0, "#2A8A45FF");
        NumberCell(numbers, "Fail", "틀림", -66, "#C0392BFF");

        // The review pages through the wrong judgements; a time-out has its own line under them.
        var review = retry.Child("Review", r => r.Place(0.5f, 0, 0, 180, 1660, 500, 0.5f, 0).Panel("#FFFFFFFF", PaperEdge, radius: 28, outline: 4, raycast: false));
        review.Child("Heading", t => t.Place(0, 1, 36, -12, 600, 64, 0, 1).Label("오답 노트", 44, "#C0392BFF", "MiddleLeft"));
        // The box runs from 84 to 414 below the panel's top, and the time-out line starts at 500 -
        // 74 = 426. The room is fixed, which is why the review is split into pages.
        review.Child("Text", t => t.Place(0.5f, 1, 0, -84, 1580, 330, 0.5f, 1).Label("", 36, Ink, "UpperLeft", bold: false));
        review.Child("TimeOut", t => t.Place(0.5f, 0, 0, 14, 1580, 60, 0.5f, 0).Label("", 36, "#B4500CFF", "MiddleLeft")).Inactive();
        var pager = review.Child("Pager", p => p.Place(1, 1, -24, -12, 420, 70, 1, 1)).Inactive();
        // The two arrows and the page text take 110 + 180 + 110 of the pager's 420, so there is a
        // gap of 10 on each side of the text.
        pager.Add(Button("ButtonPrevious", "◀", 40, Sky, SkyEdge, Win("OnClickReview_PreviousPage")).Place(0, 0.5f, 0, 0, 110, 70, 0, 0.5f).Comp("CanvasGroup"));
        pager.Child("Page", t => t.At(0, 0, 180, 70).Label("1/1", 40, InkSoft));
        pager.Add(Button("ButtonNext", "▶", 40, Sky, SkyEdge, Win("OnClickReview_NextPage")).Place(1, 0.5f, 0, 0, 110, 70, 1, 0.5f).Comp("CanvasGroup"));

        // Ends at 36 + 124 = 160 above the popup's foot, 20 below the review panel. The three
        // buttons are 440 wide and 520 apart, with gaps of 80.
        retry.Add(Button("ButtonRetry", "다시 하기", 48, Orange, OrangeEdge, Win("OnClickRetry_Retry")).Place(0.5f, 0, -520, 36, 440, 124, 0.5f, 0));
        retry.Add(Button("ButtonNextLevel", "다음 문", 48, Green, GreenEdge, Win("OnClickRetry_NextLevel")).Place(0.5f, 0, 0, 36, 440, 124, 0.5f, 0));
        retry.Add(Button("ButtonReturn", "문 고르기", 48, Sky, SkyEdge, Win("OnClickRetry_Return")).Place(0.5f, 0, 520, 36, 440, 124, 0.5f, 0));
        retry.Add(LobbyLayout.CloseButton(Win("OnClickRetry_Close")));

        var result = LobbyLayout.Popup(root, "Popup_Result", "결과", 1100, 700);
        result.Child("Score", t => t.At(0, 80, 800, 160).Label("", 64, Ink));
        result.Add(Button("ButtonNext", "다음 문", 48, Green, GreenEdge, Win("OnClickResult_NextLevel")).At(-260, -180, 420, 130));
        result.Add(Button("ButtonReturn", "문 고르기", 48, Sky, SkyEdge, Win("OnClickResult_Return")).At(260, -180, 420, 130));
        result.Add(LobbyLayout.CloseButton(Win("OnClickResult_Close")));

        // Leaving a level asks first: the level is thrown away.
        var leave = LobbyLayout.Popup(root, "Popup_Leave", "나갈까요?", 1100, 640);
        leave.Child("Text", t => t.At(0, 60, 960, 220).Label("지금 지키는 문을 그만두고 나갈까요?\n이번 판의 점수와 별은 남지 않아요.", 46, Ink, bold: false));
        // Same order and colours as the lobby's quit popup: red to leave on the left, green to
        // stay on the right.
        leave.Add(Button("ButtonConfirm", "나가기", 50, Red, RedEdge, Win("OnClickLeave_Confirm")).At(-230, -180, 400, 130));
        leave.Add(Button("ButtonCancel", "계속하기", 50, Green, GreenEdge, Win("OnClickLeave_Cancel")).At(230, -180, 400, 130));

        // The last of the popups, so the notice lies over any other that is open when it appears.
        var prepare = LobbyLayout.Popup(root, "Popup_PrepareService", "알림", 1000, 600);
        prepare.Child("Text", t => t.At(0, 20, 820, 220).Label("이 기능은 준비 중이에요.\n조금만 기다려 주세요!", 48, Ink, bold: false));
        prepare.Add(LobbyLayout.CloseButton(Win("OnClickPrepareService_Close")));
    }

    /// <summary>
    /// The name is a path step, as in Popup_Retry/Panel/Numbers/Fail/Value, and y is the row's
    /// middle measured from the holder's middle.
    /// </summary>
    private static void NumberCell(UiNode parent, string name, string label, float y, string colour)
    {
        parent.Child(name, c =>
        {
            c.At(0, y, 520, 60).Panel("#FFF3DEFF", PaperEdge, radius: 24, outline: 4, raycast: false);
            c.Child("Label", l => l.Place(0, 0.5f, 30, 0, 200, 56, 0, 0.5f).Label(label, 38, InkSoft, "MiddleLeft"));
            c.Child("Value", l => l.Place(1, 0.5f, -30, 0, 240, 56, 1, 0.5f).Label("0", 48, colour, "MiddleRight"));
        });
    }

    /// <summary>
    /// The anchor is a point of the screen, from 0 to 1 on each axis, and x and y move the box's
    /// middle away from it. All callouts share one node name, so a path can't tell them apart; that
    /// suits fixed text the window doesn't write to.
    /// </summary>
    private static void Callout(UiNode parent, string text, float ax, float ay, float x, float y)
    {
        parent.Child("Callout", c =>
        {
            c.Place(ax, ay, x, y, 760, 130).Panel("#FFF8ECFF", OrangeEdge, radius: 36, outline: 6, raycast: false);
            c.Child("Text", t => t.Stretch(16).Label(text, 36, Ink, bold: false));
        });
    }
}
