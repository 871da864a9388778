namespace LayoutForge;

/// <summary>The lobby window: title screen, login, grade, stage and level choice, tutorial offer and the side popups.</summary>
public static class LobbyLayout
{
    /// <summary>
    /// One string names the root node, the component added to it at the end of Build and the target
    /// of the calls made by Win, so the three stay in step.
    /// </summary>
    private const string W = "TmWindow_Lobby";

    /// <summary>
    /// Makes a button's click action. The method is a plain string, which the compiler cannot check
    /// against the window; arg is the one value passed along, such as the grade number, and stays
    /// null for calls without one.
    /// </summary>
    private static JsonObject Win(string method, JsonNode? arg = null) => Call("", W, method, arg);

    /// <summary>Cards of the teacher's assignments on their popup.</summary>
    public const int TmAssignmentSlots = 5;

    /// <summary>A label for text from outside (a teacher's title): drawn as written, with no mark-up.</summary>
    private static UiNode PlainLabel(this UiNode n, string text, float size, string colour = Ink, string align = "MiddleCenter", bool bold = true) =>
        n.Comp("Text", Fields(("Value", text), ("FontSize", size), ("Color", colour), ("Alignment", align), ("Bold", bold), ("RaycastTarget", false), ("RichText", false)));

    // The level choice: up to six cards a row, in one or two rows, a card a level of the stage with the most.
    private const int CardsPerRowAtMost = 6;
    private const float CardRowStep = 330f;

    /// <summary>The cards of the level choice in each row, for a stage of <paramref name="levels"/> levels.</summary>
    public static int LevelCardsPerRow(int levels) => levels <= CardsPerRowAtMost ? levels : (levels + 1) / 2;

    /// <summary>The distance between the middles of two level cards side by side: five fit the classic popup.</summary>
    public static float LevelCardStep(int perRow) => perRow <= 5 ? 300f : 290f;

    /// <summary>The lobby for a content of <paramref name="grid"/>'s stages and levels.</summary>
    public static UiNode Build(LevelGrid grid)
    {
        var root = new UiNode(W);
        root.Comp("Canvas", Fields(("RenderMode", "Overlay"), ("SortOrder", 10)));

        root.Child("Background", b => b.Stretch().Gradient("#9ED8FFFF", "#FFF1CCFF"));
        if (ArtExists("LobbyBackground")) root.Child("Scenery", b => b.Stretch().Picture("LobbyBackground", preserveAspect: false));

        // The title screen stays under every popup.
        var main = root.Child("Main", m => m.Stretch());
        main.Child("Title", t =>
        {
            t.Place(0.5f, 1f, 0, -230, 1300, 300);
            if (ArtExists("Title")) t.Picture("Title", preserveAspect: false);
            else t.Panel("#FFF8ECEE", Wood, radius: 60, outline: 10, raycast: false);
            // The sign's board is plain in its middle: the title is written on it.
            t.Child("Name", x => x.Place(0.5f, 0.5f, 0, 10, 1000, 130).Label("우리말 문지기", 104, "#7A3E12FF", shadow: "#FFD08A"));
            t.Child("Sub", x => x.Place(0.5f, 0.5f, 0, -75, 1000, 50).Label("톨미어 마을의 문을 지켜요!", 40, InkSoft, bold: false));
        });
        main.Add(Button("ButtonStart", "시작하기", 64, Orange, OrangeEdge, Win("OnClickLogin_Open")).At(0, -60, 560, 150));
        main.Add(Button("ButtonTutorial", "연습해 보기", 52, Sky, SkyEdge, Win("OnClick_Open_PopupTryTutorial")).At(0, -240, 480, 120));
        main.Add(Button("ButtonMenu", "메뉴", 44, Paper, PaperEdge, Win("OnClick_OpenLobbyPopup")).Place(0, 0, 40, 40, 220, 100, 0, 0));
        main.Add(Button("ButtonExit", "나가기", 44, Paper, PaperEdge, Win("OnClickQuit_Open")).Place(1, 0, -40, 40, 220, 100, 1, 0));
        // The release, small in the upper left corner; the label writes the program's own version.
        main.Child("Version", v => v.Place(0, 1, 24, -14, 300, 40, 0, 1).Label("", 26, "#2E4A66AA", "MiddleLeft", bold: false).Comp("TmVersionLabel"));

        // Main menu.
        var lobby = Popup(root, "Popup_Lobby", "메뉴", 900, 800);
        lobby.Add(Button("ButtonInfo", "내 정보", 48, Sky, SkyEdge, Win("OnClickInfo_Open")).At(0, 170, 600, 120));
        lobby.Add(Button("ButtonRank", "순위", 48, Sky, SkyEdge, Win("OnClickRank_Open")).At(0, 30, 600, 120));
        // More time on every level for a pupil who reads slowly; the window writes whether it is on and keeps it.
        lobby.Add(Button("ButtonExtraTime", "시간 여유: 꺼짐", 46, Paper, PaperEdge, Win("OnClickExtraTime_Toggle")).At(0, -130, 600, 120));
        lobby.Child("ExtraTimeHint", t => t.At(0, -240, 800, 70).Label("켜면 문마다 시간이 1.5배로 늘어나요.", 36, InkSoft, bold: false));
        lobby.Add(CloseButton(Win("OnClick_ClosePopup")));

        // Login: the panel for id and password sits over the start button until the pupil is known.
        var login = Popup(root, "Popup_Login", "반가워요!", 1100, 920);
        // Whose account plays, with the login id and the way out for the next pupil (the window writes them).
        login.Child("Welcome", t => t.At(0, 292, 900, 80).Label("준비가 되면 게임을 시작해요.", 48, Ink, bold: true));
        login.Child("WhoPlays", t => t.At(-120, 222, 600, 56).Label("", 34, InkSoft, "MiddleRight", bold: false).Inactive());
        login.Add(Button("ButtonLogout", "로그아웃", 32, Paper, PaperEdge, Win("OnClick_Logout")).At(310, 222, 210, 62).Inactive());
        login.Add(Button("ButtonStart", "게임 시작", 60, Orange, OrangeEdge, Win("OnClickLogin_OpenStage")).At(0, 90, 560, 150));
        // Back into the pupil's own progress: shown once there is some (the window decides).
        login.Add(Button("ButtonContinue", "이어하기", 50, Green, GreenEdge, Win("OnClick_Continue")).At(-200, -120, 380, 130).Inactive());
        login.Add(Button("ButtonReview", "복습하기", 50, Sky, SkyEdge, Win("OnClick_Review")).At(200, -120, 380, 130).Inactive());
        // Under each, where it leads: written by the window.
        login.Child("ContinueWhere", t => t.At(-200, -220, 440, 54).Label("", 36, InkSoft, bold: false).Inactive());
        login.Child("ReviewWhat", t => t.At(200, -220, 440, 54).Label("", 36, InkSoft, bold: false).Inactive());
        // The teacher's assignments, at the bottom while there are any (the window decides and writes it).
        var assignments = Button("ButtonAssignments", "", 0, Paper, RedEdge, Win("OnClickAssignments_Open")).At(0, -345, 960, 110).Inactive();
        assignments.Child("Label", l => l.Stretch(24).PlainLabel("", 40, Ink));
        login.Add(assignments);
        login.Add(CloseButton(Win("OnClickLogin_Close")));
        // Below the popup's title bar, which stays readable above it.
        var panel = login.Child("LoginPanel", p => p.At(0, -35, 1080, 830).Panel(Paper, Paper, radius: 50, outline: 0));
        panel.Child("Heading", t => t.Place(0.5f, 1, 0, -80, 900, 80).Label("학습 서비스에 로그인해요", 52, Ink));
        panel.Child("IdLabel", t => t.Place(0.5f, 0.5f, -330, 170, 220, 90).Label("아이디", 42, InkSoft, "MiddleRight"));
        panel.Add(Input("IdInput", "아이디를 적어요", false).At(90, 170, 560, 96));
        panel.Child("PwLabel", t => t.Place(0.5f, 0.5f, -330, 55, 220, 90).Label("비밀번호", 42, InkSoft, "MiddleRight"));
        panel.Add(Input("PasswordInput", "비밀번호를 적어요", true).At(90, 55, 560, 96));
        panel.Add(Button("ButtonViewPassword", "보기", 36, Paper, PaperEdge).At(440, 55, 130, 96));
        panel.Child("Error", e =>
        {
            e.At(0, -40, 1000, 64).Inactive();
            e.Child("Text", t => t.Stretch().Label("", 36, "#C0392BFF", bold: true));
        });
        // While the service is slow to answer, and after it could not be reached: the way on without it.
        panel.Child("Connecting", t => t.At(0, -40, 900, 64).Label("연결하는 중…", 38, InkSoft, bold: true).Inactive());
        panel.Add(Button("ButtonOffline", "인터넷 없이 시작하기", 38, Green, GreenEdge).At(0, -128, 520, 92).Inactive());
        panel.Add(Button("ButtonLogin", "로그인", 52, Orange, OrangeEdge).At(-200, -255, 380, 120));
        panel.Add(Button("ButtonGuest", "손님으로 시작", 44, Sky, SkyEdge).At(200, -255, 380, 120));
        panel.Comp("LogInPanel", Fields(
            ("idInput", Ref("@/IdInput")), ("passwordInput", Ref("@/PasswordInput")), ("errorText", Ref("@/Error/Text")),
            ("errorObject", Ref("@/Error")), ("loginButton", Ref("@/ButtonLogin")), ("guestButton", Ref("@/ButtonGuest")),
            ("viewPassword", Ref("@/ButtonViewPassword")), ("connectingObject", Ref("@/Connecting")), ("offlineButton", Ref("@/ButtonOffline"))));

        // Sign-up (shown and hidden only).
        var signUp = Popup(root, "Popup_SignUp", "가입하기", 1100, 900);
        var signPanel = signUp.Child("SingupPanel", p => p.Stretch());
        string[] labels = { "아이디", "별명", "비밀번호", "비밀번호 확인", "전자 우편" };
        string[] names = { "UserID", "NickName", "Password", "CheckPassword", "EMail" };
        for (int i = 0; i < names.Length; i++)
        {
            float y = 200 - i * 110;
            var label = labels[i];
            signPanel.Child(names[i] + "Label", t => t.Place(0.5f, 0.5f, -300, y, 300, 90).Label(label, 38, InkSoft, "MiddleRight"));
            signPanel.Add(Input(names[i], "", names[i].Contains("Password")).At(130, y, 520, 90));
        }
        signUp.Add(CloseButton(Win("OnClickLogin_Open")));

        // Grade, stage and level.
        var grade = Popup(root, "Popup_Grade", "몇 학년이에요?", 1400, 640);
        var gradeButtons = grade.Child("Buttons", b => b.At(0, -40, 1300, 300));
        for (int g = 3; g <= 6; g++)
            gradeButtons.Add(LastBadge(Button($"ButtonGrade{g}", $"{g}학년", 60, GradeColour(g), OrangeEdge, Win("GradeSelect", g)).At(-465 + (g - 3) * 310, 0, 280, 220)));
        grade.Child("ReviewHint", t => t.At(0, 190, 1200, 70).Label("틀렸던 문제를 다시 풀어 봐요. 복습할 문제가 있는 학년만 고를 수 있어요.", 38, InkSoft, bold: false)).Inactive();
        grade.Add(CloseButton(Win("OnClickLogin_Open")));

        var stage = Popup(root, "Popup_Stage", "어느 마을 문을 지킬까요?", 1500, 820);
        var stageButtons = stage.Child("Buttons", b => b.At(0, -50, 1400, 520));
        string[] stageNames = { "봄 아침", "여름 한낮", "가을 들판", "겨울 눈밭", "등불 밤", "마을 축제" };
        for (int s = 1; s <= grid.Stages; s++)
        {
            int col = (s - 1) % 3, row = (s - 1) / 3;
            var b = Button($"ButtonStage{s}", "", 0, StageColour(s), Wood, Win("OnClickStage_Select", s)).At(-440 + col * 440, 120 - row * 250, 400, 220);
            int sv = s;
            b.Child("Number", t => t.Place(0.5f, 0.5f, 0, 45, 380, 100).Label($"{sv}단계", 60, Ink, shadow: "#FFFFFF88"));
            b.Child("Name", t => t.Place(0.5f, 0.5f, 0, -22, 380, 56).Label(stageNames[sv - 1], 40, InkSoft, bold: false));
            // The stars earned on the stage's levels, written by the window.
            b.Child("Stars", t => t.Place(0.5f, 0.5f, 0, -74, 380, 44).Label("", 32, "#9A5A00FF"));
            stageButtons.Add(LastBadge(b));
        }
        stage.Add(CloseButton(Win("OnClickStage_Close")));

        int cards = grid.MostLevels, perRow = LevelCardsPerRow(cards), rows = (cards + perRow - 1) / perRow;
        float cardStep = LevelCardStep(perRow), extra = (rows - 1) * CardRowStep;
        var level = Popup(root, "Popup_Level", "몇 번째 문을 지킬까요?", Math.Max(1600, perRow * cardStep + 100), 700 + extra);
        // Which grade and stage the doors belong to, written by the window.
        level.Child("Where", t => t.At(0, 190 + extra / 2, 1200, 64).Label("", 42, InkSoft));
        var levels = level.Child("Levels", b => b.At(0, -40, Math.Max(1500, perRow * cardStep), 360 + extra));
        // The window shows as many cards as the chosen stage has levels, and centres them.
        for (int l = 1; l <= cards; l++)
        {
            int col = (l - 1) % perRow, row = (l - 1) / perRow;
            var item = Button($"TmListItem_Level{l}", "", 0, Paper, PaperEdge, Win("OnClickLevel_Select", l))
                .At((col - (perRow - 1) / 2f) * cardStep, ((rows - 1) / 2f - row) * CardRowStep, 260, 300);
            item.Child("TextLevel", t => t.Place(0.5f, 0.5f, 0, 70, 240, 120).Label(l.ToString(System.Globalization.CultureInfo.InvariantCulture), 100, Ink, shadow: "#FFD08A"));
            // How hard the level is: small red pips under a word, unlike the earned stars below.
            item.Child("Difficulty", t => t.Place(0.5f, 0.5f, -50, 0, 110, 40).Label("난이도", 32, InkSoft, "MiddleRight", bold: false));
            for (int s = 1; s <= 3; s++)
            {
                int sx = 24 + (s - 1) * 32;
                item.Child($"Star{s}", st => st.At(sx, 0, 26, 26).Comp("Image", Fields(("Color", "#E8553AFF"), ("CornerRadius", 13), ("OutlineWidth", 3), ("OutlineColor", "#A83222FF"), ("RaycastTarget", false))));
            }
            // The best stars the pupil has earned here: grey slots, gold when earned.
            for (int s = 1; s <= 3; s++)
            {
                int sx = (s - 2) * 74, sy = s == 2 ? -80 : -70;
                item.Child($"Earned{s}", st =>
                {
                    st.At(sx, sy, 70, 70);
                    if (ArtExists("Star")) st.Comp("Image", Fields(("Drawing", new JsonObject { ["asset"] = ArtRoot + "Star" }), ("Color", "#7A6A5A3C"), ("RaycastTarget", false), ("PreserveAspect", true)));
                    else st.Comp("Image", Fields(("Color", "#D9CBB8FF"), ("CornerRadius", 35), ("RaycastTarget", false)));
                    st.Child("Gold", g =>
                    {
                        g.Stretch().Inactive();
                        if (ArtExists("Star")) g.Picture("Star"); else g.Comp("Image", Fields(("Color", "#FFC83DFF"), ("CornerRadius", 35), ("OutlineWidth", 4), ("OutlineColor", OrangeEdge), ("RaycastTarget", false)));
                    });
                });
            }
            levels.Add(item);
        }
        level.Add(CloseButton(Win("OnClickLevel_Close")));

        // The teacher's assignments: one card each (title, due date, progress), written by the window. The texts are
        // the teacher's: shown as written, never read as mark-up.
        var work = Popup(root, "Popup_Assignments", "선생님 과제", 1500, 900);
        work.Child("Hint", t => t.At(0, 300, 1300, 60).Label("과제를 누르면 선생님이 고른 문제로 문을 지켜요.", 36, InkSoft, bold: false));
        for (int i = 1; i <= TmAssignmentSlots; i++)
        {
            int slot = i;
            var item = Button($"Assignment{i}", "", 0, White, PaperEdge, Win("OnClickAssignment_Play", i)).At(0, 190 - (i - 1) * 122, 1320, 108).Inactive();
            item.Child("Title", t => t.Place(0.5f, 0.5f, -230, 0, 800, 90).PlainLabel("", 42, Ink, "MiddleLeft"));
            item.Child("Due", t => t.Place(0.5f, 0.5f, 310, 0, 260, 90).PlainLabel("", 34, InkSoft, bold: false));
            item.Child("Progress", t => t.Place(0.5f, 0.5f, 540, 0, 200, 90).PlainLabel("", 34, GreenEdge));
            work.Add(item);
        }
        work.Add(CloseButton(Win("OnClickAssignments_Close")));

        // Side popups.
        // The pupil's record, written by the window when the popup opens: one line a grade played.
        // One grade a page; the pager goes through the grades the pupil has played.
        var info = Popup(root, "Popup_MyInfo", "내 정보", 1500, 860);
        info.Child("Heading", t => t.At(0, 250, 1200, 70).Label("", 50, Ink));
        info.Child("Text", t => t.At(0, -10, 1340, 420).Label("", 42, InkSoft, "MiddleLeft", bold: false));
        GradePager(info, "OnClickInfo_PreviousGrade", "OnClickInfo_NextGrade");
        info.Add(CloseButton(Win("OnClick_ClosePopup")));

        // The pupil's own best record on each stage of a grade: the stars and the best score of its levels.
        var rank = Popup(root, "Popup_Rank", "순위", 1400, 900);
        rank.Child("Heading", t => t.At(0, 265, 1200, 64).Label("", 46, Ink));
        var list = rank.Child("ListView", t => t.At(0, -30, 1200, 520).Panel(White, PaperEdge, radius: 24, outline: 4, raycast: false));
        for (int s = 1; s <= grid.Stages; s++)
        {
            int sv = s;
            list.Child($"Row{s}", r =>
            {
                r.Place(0.5f, 1, 0, -20 - (sv - 1) * 82, 1140, 76, 0.5f, 1);
                if (sv % 2 == 1) r.Panel("#FFF3DEFF", "#FFF3DEFF", radius: 18, outline: 0, raycast: false);
                r.Child("Stage", x => x.Place(0, 0.5f, 30, 0, 420, 70, 0, 0.5f).Label($"{sv}단계 {stageNames[sv - 1]}", 40, Ink, "MiddleLeft"));
                r.Child("Stars", x => x.Place(0.5f, 0.5f, 60, 0, 300, 70).Label("", 40, "#9A5A00FF"));
                r.Child("Score", x => x.Place(1, 0.5f, -30, 0, 380, 70, 1, 0.5f).Label("", 40, "#2A8A45FF", "MiddleRight"));
            });
        }
        rank.Child("Empty", t => t.At(0, -30, 1000, 200).Label("", 44, InkSoft, bold: false)).Inactive();
        GradePager(rank, "OnClickRank_PreviousGrade", "OnClickRank_NextGrade");
        rank.Add(CloseButton(Win("OnClickRank_Close")));

        var tutorial = Popup(root, "Popup_TryTutorial", "연습해 보기", 1200, 700);
        tutorial.Child("Text", t => t.At(0, 90, 1000, 200).Label("문지기 댕구와 함께\n연습 문제를 풀어 볼까요?", 52, Ink, bold: false));
        tutorial.Add(Button("ButtonEnter", "좋아요!", 56, Green, GreenEdge, Win("OnClick_EnterTutorial")).At(-220, -170, 380, 140));
        tutorial.Add(Button("ButtonReject", "다음에 할게요", 44, Paper, PaperEdge, Win("OnClick_RejectTutorial")).At(220, -170, 380, 140));

        // Quitting asks first.
        var quit = Popup(root, "Popup_Quit", "끝낼까요?", 1100, 600);
        quit.Child("Text", t => t.At(0, 60, 960, 180).Label("게임을 끝낼까요?\n모은 별은 그대로 남아요.", 50, Ink, bold: false));
        quit.Add(Button("ButtonConfirm", "끝내기", 50, Red, RedEdge, Win("OnClick_Exit")).At(-230, -160, 400, 130));
        quit.Add(Button("ButtonCancel", "더 할래요", 50, Green, GreenEdge, Win("OnClickQuit_Close")).At(230, -160, 400, 130));

        root.Comp(W, Fields(
            ("QuitPopup", Fields(("Root", Ref("Popup_Quit")))),
            ("LobbyPopup", Fields(("Root", Ref("Popup_Lobby")))),
            ("LoginPopup", Fields(("Root", Ref("Popup_Login")), ("LoginPanel", Ref("Popup_Login/Panel/LoginPanel")),
                ("UserID", Ref("Popup_Login/Panel/LoginPanel/IdInput")), ("UserPassword", Ref("Popup_Login/Panel/LoginPanel/PasswordInput")))),
            ("SignUpPopup", Fields(("Root", Ref("Popup_SignUp")), ("SingupPanel", Ref("Popup_SignUp/Panel/SingupPanel")),
                ("UserID", Ref("Popup_SignUp/Panel/SingupPanel/UserID")), ("NickName", Ref("Popup_SignUp/Panel/SingupPanel/NickName")),
                ("Password", Ref("Popup_SignUp/Panel/SingupPanel/Password")), ("CheckPassword", Ref("Popup_SignUp/Panel/SingupPanel/CheckPassword")),
                ("EMail", Ref("Popup_SignUp/Panel/SingupPanel/EMail")))),
            ("GradePopup", Fields(("Root", Ref("Popup_Grade")))),
            ("StagePopup", Fields(("Root", Ref("Popup_Stage")))),
            ("LevelPopup", Fields(("Root", Ref("Popup_Level")))),
            ("MyInfoPopup", Fields(("Root", Ref("Popup_MyInfo")))),
            ("RankPopup", Fields(("Root", Ref("Popup_Rank")), ("ListViewRoot", Ref("Popup_Rank/Panel/ListView")))),
            ("TryTutorialPopup", Fields(("Root", Ref("Popup_TryTutorial")))),
            ("AssignmentsPopup", Fields(("Root", Ref("Popup_Assignments")), ("ReadyButton", Ref("Popup_Login/Panel/ButtonAssignments")))),
            ("ProgressButtons", Fields(("Continue", Ref("Popup_Login/Panel/ButtonContinue")), ("Review", Ref("Popup_Login/Panel/ButtonReview")),
                ("GradeTitle", Ref("Popup_Grade/Panel/TitleBar/Title", "Text")), ("ReviewHint", Ref("Popup_Grade/Panel/ReviewHint"))))));
        return root;
    }

    /// <summary>
    /// A popup: a dimmed full-screen backdrop that swallows clicks, and a titled panel ("Panel") on it. What lies below
    /// the dim is kept as one picture while it keeps still.
    /// </summary>
    public static UiNode Popup(UiNode root, string name, string title, float w, float h)
    {
        // Inactive is set on the backdrop, the parent, so the whole popup is hidden with it. The
        // caller gets only the panel back and adds its content there; the backdrop is reached
        // later by its name under the root.
        var p = root.Child(name, x => x.Stretch().Fill(Dim, raycast: true).Comp("StillBackdrop")).Inactive();
        var panel = p.Child("Panel", x => x.At(0, 0, w, h).Panel(art: null));
        panel.Child("TitleBar", t =>
        {
            // The bar is 120 narrower than the panel but at most 900: a panel of 900 gives 780,
            // one of 1000 gives 880, and from 1020 up it stays at 900.
            t.Place(0.5f, 1, 0, 0, Math.Min(w - 120, 900), 120);
            t.Panel(Orange, OrangeEdge, radius: 50, outline: 6, raycast: false);
            t.Child("Title", x => x.Stretch().Label(title, 56, Ink, shadow: "#FFFFFF88"));
        });
        return panel;
    }

    /// <summary>◀ and ▶ at the foot of a popup, with the grade on show between them (written by the window).</summary>
    private static void GradePager(UiNode panel, string previous, string next)
    {
        var pager = panel.Child("Pager", p => p.Place(0.5f, 0, 0, 40, 560, 100, 0.5f, 0));
        pager.Add(Button("ButtonPrevious", "◀", 48, Sky, SkyEdge, Win(previous)).Place(0, 0.5f, 0, 0, 130, 100, 0, 0.5f).Comp("CanvasGroup"));
        pager.Child("Page", t => t.At(0, 0, 280, 90).Label("", 44, InkSoft));
        pager.Add(Button("ButtonNext", "▶", 48, Sky, SkyEdge, Win(next)).Place(1, 0.5f, 0, 0, 130, 100, 1, 0.5f).Comp("CanvasGroup"));
    }

    /// <summary>A "지난번" tag on a choice button, shown by the window on the grade and stage played last.</summary>
    private static UiNode LastBadge(UiNode button)
    {
        // The tag goes inside the button, at its upper edge, and the same button is returned so
        // that the call can be nested in Add.
        button.Child("Last", t =>
        {
            t.Place(0.5f, 1, 0, 0, 150, 52).Inactive();
            t.Panel(Green, GreenEdge, radius: 26, outline: 4, raycast: false);
            t.Child("Text", x => x.Stretch().Label("지난번", 30, White));
        });
        return button;
    }

    /// <summary>
    /// Takes the call from outside, because the popups close through different window methods. The
    /// button's centre lies 10 inside the panel's upper right corner, so with 110 across it sticks
    /// out by 45 on both sides.
    /// </summary>
    public static UiNode CloseButton(JsonObject call)
    {
        var b = Button("ButtonClose", "", 0, Red, RedEdge, call).Place(1, 1, -10, -10, 110, 110, 0.5f, 0.5f);
        b.Child("X", x => x.Stretch().Label("X", 60, White));
        return b;
    }

    private static string GradeColour(int g) => g switch { 3 => "#FFD36BFF", 4 => "#A8E07AFF", 5 => "#8FD0FFFF", _ => "#F7A8D8FF" };
    private static string StageColour(int s) => s switch
    {
        1 => "#FFD9E6FF",
        2 => "#C9F2B8FF",
        3 => "#FFD9A8FF",
        4 => "#E3F1FFFF",
        5 => "#CBB8FFFF",
        _ => "#FFE48AFF",
    };
}
