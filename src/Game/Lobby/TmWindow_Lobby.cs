using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The lobby window: mutually exclusive popups leading from the main menu through grade, stage and level into play.</summary>
public partial class TmWindow_Lobby : VWindow_base
{
    public enum ePopupType { Lobby = 0, Login = 1, SignUp = 2, Grade = 3, Stage = 4, Level = 5, MyInfo = 6, Rank = 7, TryTutorial = 8, Max = 9 }

    public class NPopupBase
    {
        public Node? Root;
    }

    public class NLobbyPopup : NPopupBase { }

    public class NLoginPopup : NPopupBase
    {
        public Node? LoginPanel;
        public InputField? UserID;
        public InputField? UserPassword;
    }

    public class NSignUpPopup : NPopupBase
    {
        public Node? SingupPanel;
        public InputField? UserID;
        public InputField? NickName;
        public InputField? Password;
        public InputField? CheckPassword;
        public InputField? EMail;
    }

    public class NGradePopup : NPopupBase { }
    public class NStagePopup : NPopupBase { }

    public class NLevelPopup : NPopupBase
    {
        [NotSerialized] public Node[] Stars = Array.Empty<Node>();
        [NotSerialized] public Text[] Titles = Array.Empty<Text>();
        /// <summary>The gold of the stars the pupil has earned on each level (15 nodes, like <see cref="Stars"/>).</summary>
        [NotSerialized] public Node[] EarnedStars = Array.Empty<Node>();
    }

    /// <summary>The buttons of the ready screen that lead back into the pupil's own progress.</summary>
    public class NProgressButtons
    {
        public Node? Continue;
        public Node? Review;
        /// <summary>The title of the grade choice, which says when the choice is for a review round.</summary>
        public Text? GradeTitle;
        /// <summary>The line under that title saying what a review round is.</summary>
        public Node? ReviewHint;
        [NotSerialized] public string GradeTitleText = "";
        /// <summary>Where the ready screen's greeting and start button stand with the two buttons below them.</summary>
        [NotSerialized] public System.Numerics.Vector2 WelcomeAt, StartAt, WhoAt, LogoutAt;
    }

    /// <summary>How far the greeting and the start button move down when the ready screen shows them alone.</summary>
    public const float ReadyAloneDrop = 120f;

    public class NInfoPopup : NPopupBase
    {
        public string School = "";
        public string Grade = "";
        public string Name = "";
        public string Number = "";
        public string Teacher = "";
        public string HighScore = "";
        public string HighestDifficulty = "";
    }

    public class NRankPopup : NPopupBase
    {
        public Node? ListViewRoot;
        public Node? ListItemTemplate;
    }

    public class NTryTutorial : NPopupBase { }

    public static TmWindow_Lobby Instance = null!;

    private static readonly int[] LevelStars = { 1, 1, 2, 2, 3, 3 };

    public NLobbyPopup LobbyPopup = new();
    public NLoginPopup LoginPopup = new();
    public NSignUpPopup SignUpPopup = new();
    public NGradePopup GradePopup = new();
    public NStagePopup StagePopup = new();
    public NLevelPopup LevelPopup = new();
    public NInfoPopup MyInfoPopup = new();
    public NRankPopup RankPopup = new();
    public NTryTutorial TryTutorialPopup = new();
    /// <summary>The question before the game ends; over every other popup.</summary>
    public NPopupBase QuitPopup = new();
    public NProgressButtons ProgressButtons = new();

    public const string ReviewGradeTitle = "어느 학년을 복습할까요?";
    public const string AllReviewedText = "모두 복습했어요";

    /// <summary>The grade and stage the learning service says the pupil played last (0: not known).</summary>
    public static int ServiceLastGrade, ServiceLastStage;

    // Set once the pupil has chosen a grade, stage or level: the service's last-played reply no longer presets them.
    private bool _pupilChose;
    private bool _choosingReview;

    protected NPopupBase[] _popups = Array.Empty<NPopupBase>();
#pragma warning disable CS0169, CS0414 // declared for the window's record; no operation reads them
    protected int _selectedStage;
    protected int _levelCount;
#pragma warning restore CS0169, CS0414

    private readonly List<Action> _afterEnabling = new();

    /// <summary>Set when the pupil chose the guided first play, so the level knows to run it.</summary>
    public static bool TutorialRequested { get; set; }

    public override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        ServiceLastGrade = ServiceLastStage = 0;
        // The assignments' popup comes after those of ePopupType: any other popup opening closes it.
        _popups = new NPopupBase[] { LobbyPopup, LoginPopup, SignUpPopup, GradePopup, StagePopup, LevelPopup, MyInfoPopup, RankPopup, TryTutorialPopup, AssignmentsPopup };
        initLevelUIs();
        if (ProgressButtons.GradeTitle != null) ProgressButtons.GradeTitleText = ProgressButtons.GradeTitle.Value;
        if (ReadyRect("Welcome") is { } welcome) ProgressButtons.WelcomeAt = welcome.AnchoredPosition;
        if (ReadyRect("ButtonStart") is { } start) ProgressButtons.StartAt = start.AnchoredPosition;
        if (ReadyRect("WhoPlays") is { } who) ProgressButtons.WhoAt = who.AnchoredPosition;
        if (ReadyRect("ButtonLogout") is { } logout) ProgressButtons.LogoutAt = logout.AnchoredPosition;
        TmPupilStore.PupilChanged += RefreshProgressButtons;
        TmPupilStore.PupilChanged += RefreshWhoPlays;
        AssignmentClient.Changed += RefreshAssignments;
    }

    public override void OnDestroy()
    {
        TmPupilStore.PupilChanged -= RefreshProgressButtons;
        TmPupilStore.PupilChanged -= RefreshWhoPlays;
        AssignmentClient.Changed -= RefreshAssignments;
        base.OnDestroy();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        CloseAllPopup();
        var pending = _afterEnabling.ToArray();
        _afterEnabling.Clear();
        foreach (var a in pending) a();
    }

    /// <summary>Runs an action right after the window's next enabling work (at once when it is open already and no switch is pending).</summary>
    public void OpenAfterEnabling(Action action)
    {
        if (Node.ActiveInHierarchy && VScene.Current is TmScene_Lobby) action();
        else _afterEnabling.Add(action);
    }

    private void initLevelUIs()
    {
        LevelPopup.Titles = new Text[5];
        LevelPopup.Stars = new Node[15];
        LevelPopup.EarnedStars = new Node[15];
        if (LevelPopup.Root == null) return;
        for (int n = 1; n <= 5; n++)
        {
            var levelNode = VUtil.FindTransform(LevelPopup.Root, $"TmListItem_Level{n}");
            if (levelNode == null) continue;
            LevelPopup.Titles[n - 1] = VUtil.FindTransformComponent<Text>(levelNode, "TextLevel")!;
            for (int s = 1; s <= 3; s++)
            {
                LevelPopup.Stars[(n - 1) * 3 + (s - 1)] = VUtil.FindTransform(levelNode, $"Star{s}")!;
                var earned = VUtil.FindTransform(levelNode, $"Earned{s}");
                LevelPopup.EarnedStars[(n - 1) * 3 + (s - 1)] = (earned == null ? null : VUtil.FindTransform(earned, "Gold"))!;
            }
        }
    }

    public void OpenPopup(ePopupType t)
    {
        if (t != ePopupType.Grade) SetReviewChoice(false);
        for (int i = 0; i < _popups.Length; i++) _popups[i].Root?.SetActive(i == (int)t);
        if (t == ePopupType.Login)
        {
            // Nobody known yet (or the last pupil's session ended): the login panel comes first.
            if (!NetworkManager.IsIdentified) LoginPopup.LoginPanel?.SetActive(true);
            RefreshProgressButtons();
            RefreshWhoPlays();
        }
        if (t == ePopupType.Lobby) RefreshExtraTime();
        if (t is ePopupType.Grade or ePopupType.Stage) RefreshLastPlayedMarks();
        if (t == ePopupType.Stage) RefreshStageCards();
    }

    public void CloseAllPopup()
    {
        foreach (var p in _popups) p.Root?.SetActive(false);
    }

    public void OnClick_OpenLobbyPopup() => OpenPopup(ePopupType.Lobby);
    public void OnClick_ClosePopup() => CloseAllPopup();

    public void OnClickLogin_Open()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    public void OnClickLogin_Close() => LoginPopup.Root?.SetActive(false);

    public void OnClickLogin_OpenStage()
    {
        if (!RequireIdentity()) return;
        if (!NetworkManager.isLogin) NetworkManager.Login();
        OpenPopup(ePopupType.Grade);
    }

    /// <summary>
    /// The lobby's choices lead into play only once it knows who plays; until then they show the login panel. The
    /// practice's way into the real levels comes through here too.
    /// </summary>
    public bool RequireIdentity()
    {
        if (NetworkManager.IsIdentified) return true;
        OpenLoginOrReady();
        return false;
    }

    /// <summary>The ready screen, with the login panel over it while nobody is logged in.</summary>
    public void OpenLoginOrReady()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    /// <summary>The title screen with no popup open (after a session ended by itself).</summary>
    public void ShowTitle()
    {
        CloseAllPopup();
        QuitPopup.Root?.SetActive(false);
    }

    /// <summary>"로그아웃": ends the pupil's session and shows the login panel for the next pupil.</summary>
    public void OnClick_Logout()
    {
        NetworkManager.Logout();
        _pupilChose = false;
        OpenLoginOrReady();
    }

    public const string ReadyLine = "준비가 되면 게임을 시작해요.";
    public const string OfflineNote = "인터넷 없이 하고 있어요";

    /// <summary>The greeting of the ready screen: whose account plays (with the login id), or the guest.</summary>
    public static (string Greeting, string Who) WhoPlaysText()
    {
        if (NetworkManager.IsOffline) return (ReadyLine, "");
        var offline = NetworkManager.offlineSession ? " · " + OfflineNote : "";
        if (NetworkManager.isGuestLogin && (NetworkManager.isLogin || NetworkManager.offlineSession))
            return ("손님, 반가워요!", "손님으로 하고 있어요" + offline);
        var name = NetworkManager.pupilName.Trim();
        var id = NetworkManager.loginId.Trim();
        var greeting = name.Length > 0 ? name + " 친구, 반가워요!" : ReadyLine;
        var who = id.Length > 0 ? "아이디 " + id + offline : offline.Length > 0 ? OfflineNote : "";
        return (greeting, who);
    }

    /// <summary>Writes whose account plays on the ready screen and shows 로그아웃 while somebody is logged in.</summary>
    public void RefreshWhoPlays()
    {
        var (greeting, who) = WhoPlaysText();
        if (LoginPopup.Root?.Find("Panel/Welcome")?.GetComponent<Text>() is { } welcome) welcome.Value = greeting;
        if (LoginPopup.Root?.Find("Panel/WhoPlays")?.GetComponent<Text>() is { } line)
        {
            line.Value = who;
            line.Node.SetActive(who.Length > 0);
        }
        LoginPopup.Root?.Find("Panel/ButtonLogout")?.SetActive(!NetworkManager.IsOffline && NetworkManager.IsIdentified);
    }

    public void OnClickGrade_GradeSelect() => OpenPopup(ePopupType.Grade);
    public void OpenGradeSelect() => OpenPopup(ePopupType.Grade);
    public void SkipStageSelect() => OpenPopup(ePopupType.Grade);

    public void GradeSelect(int grade)
    {
        _pupilChose = true;
        TmNetDataCenter.Grade = grade;
        if (_choosingReview)
        {
            StartReviewRound();
            return;
        }
        if (InitStageUrl())
        {
            TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
            RefreshLevelCards();
            OpenPopup(ePopupType.Level);
        }
        else OpenPopup(ePopupType.Stage);
    }

    public bool InitStageUrl()
    {
        var stage = VUtil.GetStageInUrl();
        if (stage >= 1 && stage <= 6)
        {
            TmNetDataCenter.Stage = stage;
            return true;
        }
        return false;
    }

    /// <summary>Writes on each stage card the stars the pupil has earned on its levels in the chosen grade.</summary>
    private void RefreshStageCards()
    {
        var profile = TmPupilStore.Current;
        int levels = TmRoot.Instance?.GameSetting.MaxLevelPerStage ?? 5;
        for (int s = 1; s <= 6; s++)
        {
            var text = Engine.FindNodeAnyState(TmLayout.StageButton(s) + "/Stars")?.GetComponent<Text>();
            if (text == null) continue;
            int stars = 0;
            for (int l = 1; l <= levels; l++) stars += profile.BestStars(TmNetDataCenter.Grade, s, l);
            text.Value = StageStarsText(stars, 3 * levels);
        }
    }

    public static string StageStarsText(int stars, int most) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "별 {0} / {1}", stars, most);

    public void OnClickStage_Select(int stage)
    {
        TmNetDataCenter.Stage = stage;
        RefreshLevelCards();
        OpenPopup(ePopupType.Level);
    }

    /// <summary>The stage's name as its card writes it ("봄 아침"), or empty.</summary>
    public static string StageName(int stage) =>
        Engine.FindNodeAnyState(TmLayout.StageButton(stage) + "/Name")?.GetComponent<Text>()?.Value ?? "";

    /// <summary>What the level choice says it is for: "3학년 1단계 · 봄 아침".</summary>
    public static string LevelChoiceWhere(int grade, int stage)
    {
        var name = StageName(stage);
        var where = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}학년 {1}단계", grade, stage);
        return name.Length == 0 ? where : where + " · " + name;
    }

    /// <summary>The level cards of the current grade and stage: number, difficulty marks and the stars earned so far.</summary>
    public void RefreshLevelCards()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var profile = TmPupilStore.Current;
        if (LevelPopup.Root?.Find("Panel/Where")?.GetComponent<Text>() is { } where)
            where.Value = LevelChoiceWhere(TmNetDataCenter.Grade, TmNetDataCenter.Stage);
        for (int j = 0; j < LevelPopup.Titles.Length; j++)
        {
            if (LevelPopup.Titles[j] != null) LevelPopup.Titles[j].Value = string.Format(inv, "{0}", j + 1);
            int best = profile.BestStars(TmNetDataCenter.Grade, TmNetDataCenter.Stage, j + 1);
            for (int k = 0; k < 3; k++)
            {
                LevelPopup.Stars[3 * j + k]?.SetActive(k < LevelStars[j]);
                LevelPopup.EarnedStars[3 * j + k]?.SetActive(k < best);
            }
            CentreDifficulty(j, LevelStars[j]);
        }
    }

    /// <summary>Centres a card's difficulty row (the word and its shown pips) on the card.</summary>
    private void CentreDifficulty(int card, int pips)
    {
        var first = LevelPopup.Stars[3 * card];
        var label = first?.Parent?.Find("Difficulty");
        var labelRect = label?.GetComponent<RectTransform>();
        var labelText = label?.GetComponent<Text>();
        if (first == null || labelRect == null || labelText == null) return;
        const float pip = 26f, step = 32f, gap = 8f;
        float word = Math.Min(labelText.PreferredWidth, labelRect.SizeDelta.X);
        float left = -(word + gap + pip + step * (pips - 1)) / 2f;
        // The word is right-aligned in its box.
        labelRect.AnchoredPosition = new System.Numerics.Vector2(left + word - labelRect.SizeDelta.X / 2f, labelRect.AnchoredPosition.Y);
        for (int k = 0; k < 3; k++)
        {
            var rt = LevelPopup.Stars[3 * card + k]?.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new System.Numerics.Vector2(left + word + gap + pip / 2f + step * k, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>The best stars the pupil has earned on a level card (what the card shows).</summary>
    public int ShownEarnedStars(int level)
    {
        int n = 0;
        for (int k = 0; k < 3; k++) if (LevelPopup.EarnedStars[3 * (level - 1) + k]?.ActiveSelf == true) n++;
        return n;
    }

    public void OnClickStage_Close()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    public void OnClickLevel_Select(int level)
    {
        _pupilChose = true;
        TmNetDataCenter.ReviewRound = false;
        TmNetDataCenter.PracticeRound = false;
        OpenLevel(level);
    }

    /// <summary>Opens a level; <paramref name="assignment"/> makes it a round of the teacher's assignment instead.</summary>
    private void OpenLevel(int level, TmAssignment? assignment = null)
    {
        TmAssignmentRound.Use(assignment, CurrentStage());
        TmNetDataCenter.GameLevel = assignment == null ? level : 1;
        VWindowManager.Instance?.FadeOutIn(1.0f, () =>
        {
            TmRoot.ChangeSceneLogged(VSceneManager.Instance, "TmScene_MainGame");
            Close();
        });
    }

    public void OnClickLevel_Close() => OpenPopup(ePopupType.Stage);

    // ---------- the pupil's own record: 내 정보 and 순위 ----------

    private int _infoGrade, _rankGrade;

    private static int LevelsPerStage => TmRoot.Instance?.GameSetting.MaxLevelPerStage ?? 5;

    /// <summary>"내 정보": the pupil's own record on this computer, one grade a page (the grade played last first).</summary>
    public void OnClickInfo_Open()
    {
        OpenPopup(ePopupType.MyInfo);
        var grades = RecordedGrades(TmPupilStore.Current, LevelsPerStage);
        _infoGrade = grades.Count == 0 ? 0 : grades.Contains(TmPupilStore.Current.LastGrade) ? TmPupilStore.Current.LastGrade : grades[0];
        ShowInfoPage();
    }

    public void OnClickInfo_PreviousGrade() => StepInfoGrade(-1);
    public void OnClickInfo_NextGrade() => StepInfoGrade(1);

    private void StepInfoGrade(int by)
    {
        var grades = RecordedGrades(TmPupilStore.Current, LevelsPerStage);
        int at = grades.IndexOf(_infoGrade);
        if (at < 0 || at + by < 0 || at + by >= grades.Count) return;
        _infoGrade = grades[at + by];
        ShowInfoPage();
    }

    /// <summary>The grade 내 정보 shows (0: none played yet).</summary>
    public int InfoGrade => _infoGrade;

    private void ShowInfoPage()
    {
        var profile = TmPupilStore.Current;
        var grades = RecordedGrades(profile, LevelsPerStage);
        var panel = MyInfoPopup.Root?.Find("Panel");
        if (panel == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (panel.Find("Heading")?.GetComponent<Text>() is { } heading) heading.Value = _infoGrade == 0 ? "" : string.Format(inv, "{0}학년", _infoGrade);
        if (panel.Find("Text")?.GetComponent<Text>() is { } text)
        {
            text.Value = _infoGrade == 0 ? NoRecordText : GradeRecordText(profile, _infoGrade, LevelsPerStage);
            text.Alignment = _infoGrade == 0 ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        }
        int at = grades.IndexOf(_infoGrade);
        SetPager(panel, grades.Count > 1, at > 0, at >= 0 && at + 1 < grades.Count, string.Format(inv, "{0} / {1}", at + 1, grades.Count));
    }

    private static void SetPager(Node panel, bool shown, bool back, bool on, string page)
    {
        var pager = panel.Find("Pager");
        if (pager == null) return;
        pager.SetActive(shown);
        TmWindow_MainGame.SetButtonEnabled(pager.Find("ButtonPrevious")?.GetComponent<Button>(), back);
        TmWindow_MainGame.SetButtonEnabled(pager.Find("ButtonNext")?.GetComponent<Button>(), on);
        if (pager.Find("Page")?.GetComponent<Text>() is { } text) text.Value = page;
    }

    public const string NoRecordText = "아직 지킨 문이 없어요.\n[시작하기]를 눌러 첫 문을 지켜 봐요!";

    /// <summary>The pupil's questions of a grade waiting for review that the quiz table still holds (0 for every grade: all of them).</summary>
    public static int ReviewCount(TmPupilProfile profile, int grade) => DeckCount(profile, grade, dueNow: null);

    /// <summary>The questions of a grade (0: of every grade) to review now, as the quiz table still holds them.</summary>
    public static int DueNowCount(TmPupilProfile profile, int grade) => DeckCount(profile, grade, dueNow: true);

    /// <summary>The questions of a grade (0: of every grade) waiting for a later run.</summary>
    public static int WaitingCount(TmPupilProfile profile, int grade) => DeckCount(profile, grade, dueNow: false);

    private static int DeckCount(TmPupilProfile profile, int grade, bool? dueNow)
    {
        int n = 0;
        foreach (var e in profile.Deck.Entries)
        {
            if ((grade != 0 && e.Grade != grade) || TmNetDataCenter.QuizByCode(e.Code) == null) continue;
            if (dueNow is bool due && (e.DueSitting <= profile.Sittings) != due) continue;
            n++;
        }
        return n;
    }

    /// <summary>The grades with something to show: a level kept, a question in the deck or a mistake counted.</summary>
    public static List<int> RecordedGrades(TmPupilProfile profile, int levelsPerStage)
    {
        var grades = new List<int>();
        for (int g = TmDataInfoManager.MinGrade; g <= TmDataInfoManager.MaxGrade; g++)
        {
            var (_, kept) = GradeStars(profile, g, levelsPerStage);
            if (kept > 0 || ReviewCount(profile, g) > 0 || profile.WrongKinds(g).Count > 0) grades.Add(g);
        }
        return grades;
    }

    /// <summary>The stars earned in a grade and the levels kept there (with at least one star).</summary>
    public static (int Stars, int Kept) GradeStars(TmPupilProfile profile, int grade, int levelsPerStage)
    {
        int stars = 0, kept = 0;
        for (int s = 1; s <= 6; s++)
            for (int l = 1; l <= levelsPerStage; l++)
            {
                int b = profile.BestStars(grade, s, l);
                stars += b;
                if (b > 0) kept++;
            }
        return (stars, kept);
    }

    /// <summary>The share of a count in a total, as a whole percent (rounded half up).</summary>
    public static int Percent(int part, int total) => total <= 0 ? 0 : (int)Math.Floor(100.0 * part / total + 0.5);

    /// <summary>
    /// One grade of 내 정보: the stars and the levels kept, the three kinds the pupil gets wrong most with their share
    /// of the grade's mistakes, and the questions to review now (and those waiting for a later run).
    /// </summary>
    public static string GradeRecordText(TmPupilProfile profile, int grade, int levelsPerStage)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var (stars, kept) = GradeStars(profile, grade, levelsPerStage);
        var lines = new List<string> { string.Format(inv, "별 {0}개 · 지킨 문 {1} / {2}", stars, kept, 6 * levelsPerStage) };
        var kinds = profile.WrongKinds(grade);
        int wrong = kinds.Sum(k => k.Count);
        lines.Add(kinds.Count == 0
            ? "자주 틀리는 것: 아직 없어요"
            : "자주 틀리는 것: " + string.Join(" · ", kinds.Take(3).Select(k => string.Format(inv, "{0} {1}%", k.Kind, Percent(k.Count, wrong)))));
        int due = DueNowCount(profile, grade), waiting = WaitingCount(profile, grade);
        if (due == 0 && waiting == 0) lines.Add("복습할 문제가 없어요");
        else
        {
            var line = due > 0 ? string.Format(inv, "지금 복습할 문제 {0}개", due) : "지금은 모두 복습했어요";
            if (waiting > 0) line += string.Format(inv, " · 다음에 복습할 문제 {0}개", waiting);
            lines.Add(line);
        }
        return string.Join("\n\n", lines);
    }

    /// <summary>"순위": the pupil's own best record on each stage of a grade (the grade played last first).</summary>
    public void OnClickRank_Open()
    {
        OpenPopup(ePopupType.Rank);
        var p = TmPupilStore.Current;
        _rankGrade = p.LastGrade is >= TmDataInfoManager.MinGrade and <= TmDataInfoManager.MaxGrade ? p.LastGrade
            : TmNetDataCenter.Grade is >= TmDataInfoManager.MinGrade and <= TmDataInfoManager.MaxGrade ? TmNetDataCenter.Grade : TmDataInfoManager.MinGrade;
        ShowRankPage();
    }

    public void OnClickRank_PreviousGrade() { if (_rankGrade > TmDataInfoManager.MinGrade) { _rankGrade--; ShowRankPage(); } }
    public void OnClickRank_NextGrade() { if (_rankGrade < TmDataInfoManager.MaxGrade) { _rankGrade++; ShowRankPage(); } }

    /// <summary>The grade 순위 shows.</summary>
    public int RankGrade => _rankGrade;

    public const string NoRankText = "아직 이 학년에서 지킨 문이 없어요.";

    /// <summary>One stage's row of 순위: its stars of all and the sum of its levels' best scores (0 when none kept).</summary>
    public static (string Stars, string Score) StageRecord(TmPupilProfile profile, int grade, int stage, int levelsPerStage)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int stars = 0, score = 0;
        for (int l = 1; l <= levelsPerStage; l++)
        {
            stars += profile.BestStars(grade, stage, l);
            score += profile.BestScore(grade, stage, l);
        }
        return (StageStarsText(stars, 3 * levelsPerStage), score > 0 ? string.Format(inv, "최고 점수 {0}", score) : "최고 점수 -");
    }

    private void ShowRankPage()
    {
        var panel = RankPopup.Root?.Find("Panel");
        if (panel == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var profile = TmPupilStore.Current;
        bool any = false;
        for (int s = 1; s <= 6; s++)
            for (int l = 1; l <= LevelsPerStage; l++)
                any |= profile.BestStars(_rankGrade, s, l) > 0 || profile.BestScore(_rankGrade, s, l) > 0;
        if (panel.Find("Heading")?.GetComponent<Text>() is { } heading) heading.Value = string.Format(inv, "{0}학년 나의 최고 기록", _rankGrade);
        panel.Find("ListView")?.SetActive(any);
        if (panel.Find("Empty") is { } empty)
        {
            empty.SetActive(!any);
            if (empty.GetComponent<Text>() is { } t) t.Value = NoRankText;
        }
        for (int s = 1; s <= 6; s++)
        {
            var row = panel.Find("ListView/Row" + s.ToString(inv));
            if (row == null) continue;
            var (stars, score) = StageRecord(profile, _rankGrade, s, LevelsPerStage);
            if (row.Find("Stars")?.GetComponent<Text>() is { } st) st.Value = stars;
            if (row.Find("Score")?.GetComponent<Text>() is { } sc) sc.Value = score;
        }
        SetPager(panel, true, _rankGrade > TmDataInfoManager.MinGrade, _rankGrade < TmDataInfoManager.MaxGrade, string.Format(inv, "{0}학년", _rankGrade));
    }

    public void OnClickRank_Close()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    // ---------- 시간 여유 ----------

    public const string ExtraTimeOn = "시간 여유: 켜짐", ExtraTimeOff = "시간 여유: 꺼짐";

    /// <summary>The menu's 시간 여유: half as much time again on every level, kept in the pupil's profile.</summary>
    public void OnClickExtraTime_Toggle()
    {
        var p = TmPupilStore.Current;
        p.ExtraTime = !p.ExtraTime;
        TmPupilStore.Save();
        Log.Info($"Extra time {(p.ExtraTime ? "on" : "off")} for pupil '{TmPupilStore.PupilKey}'");
        RefreshExtraTime();
    }

    private void RefreshExtraTime()
    {
        var button = LobbyPopup.Root?.Find("Panel/ButtonExtraTime");
        if (button == null) return;
        bool on = TmPupilStore.Current.ExtraTime;
        if (button.Find("Label")?.GetComponent<Text>() is { } label) label.Value = on ? ExtraTimeOn : ExtraTimeOff;
        if (button.GetComponent<Image>() is { } look) look.Color = on ? ExtraTimeOnColour : ExtraTimeOffColour;
    }

    private static readonly Color ExtraTimeOnColour = Color.Hex("#4CC26AFF"), ExtraTimeOffColour = Color.Hex("#FFF8ECFF");

    /// <summary>The offer of the guided play: open at any time, as often as the pupil wants.</summary>
    public void OnClick_Open_PopupTryTutorial() => OpenPopup(ePopupType.TryTutorial);

    /// <summary>Enters the guided play: the first level of the first stage, in the grade chosen last (3 when none).</summary>
    public void OnClick_EnterTutorial()
    {
        TutorialRequested = true;
        if (TmNetDataCenter.Grade < 3 || TmNetDataCenter.Grade > 6) TmNetDataCenter.Grade = 3;
        TmNetDataCenter.Stage = 1;
        TmNetDataCenter.ReviewRound = false;
        // Practice only: no report, no stars, no review questions come of it.
        TmNetDataCenter.PracticeRound = true;
        OpenLevel(1);
    }

    public void OnClick_RejectTutorial() => RejectTutorial();

    public void RejectTutorial()
    {
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
        CloseAllPopup();
    }

    // ---------- the pupil's own progress ----------

    /// <summary>
    /// "이어하기": the first level of the last grade played that the pupil has not cleared yet (no star), in stage and
    /// level order; with every level cleared, the stage choice of that grade.
    /// </summary>
    public void OnClick_Continue()
    {
        if (!ContinueTarget(out var grade, out var stage, out var level)) return;
        if (!RequireIdentity()) return;
        // Like the start button: the pupil's information is asked for, so the level played is reported.
        if (!NetworkManager.isLogin) NetworkManager.Login();
        _pupilChose = true;
        TmNetDataCenter.Grade = grade;
        if (level == 0)
        {
            OpenPopup(ePopupType.Stage);
            return;
        }
        TmNetDataCenter.Stage = stage;
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
        TmNetDataCenter.ReviewRound = false;
        TmNetDataCenter.PracticeRound = false;
        OpenLevel(level);
    }

    /// <summary>Where "이어하기" leads: false when nothing has been played yet; level 0 when every level is cleared.</summary>
    public static bool ContinueTarget(out int grade, out int stage, out int level)
    {
        var profile = TmPupilStore.Current;
        grade = profile.LastGrade != 0 ? profile.LastGrade : ServiceLastGrade;
        stage = level = 0;
        if (grade < TmDataInfoManager.MinGrade || grade > TmDataInfoManager.MaxGrade) return false;
        int levels = TmRoot.Instance?.GameSetting.MaxLevelPerStage ?? 5;
        for (int s = 1; s <= 6; s++)
            for (int l = 1; l <= levels; l++)
                if (profile.BestStars(grade, s, l) == 0)
                {
                    stage = s;
                    level = l;
                    return true;
                }
        return true;
    }

    /// <summary>"복습하기": the grade choice, for a review round of the chosen grade's deck questions.</summary>
    public void OnClick_Review()
    {
        if (!TmReviewRound.HasAnyQuestions()) return;
        if (!RequireIdentity()) return;
        if (!NetworkManager.isLogin) NetworkManager.Login();
        OpenPopup(ePopupType.Grade);
        SetReviewChoice(true);
    }

    private void SetReviewChoice(bool review)
    {
        if (_choosingReview == review) return;
        _choosingReview = review;
        if (ProgressButtons.GradeTitle != null) ProgressButtons.GradeTitle.Value = review ? ReviewGradeTitle : ProgressButtons.GradeTitleText;
        ProgressButtons.ReviewHint?.SetActive(review);
        // Only the grades with questions to review can be chosen.
        for (int g = TmDataInfoManager.MinGrade; g <= TmDataInfoManager.MaxGrade; g++)
        {
            var b = Engine.FindNodeAnyState(TmLayout.GradeButton(g))?.GetComponent<Button>();
            if (b != null) b.Interactable = !review || TmReviewRound.HasQuestions(g);
        }
    }

    private void StartReviewRound()
    {
        SetReviewChoice(false);
        if (!TmReviewRound.HasQuestions(TmNetDataCenter.Grade)) return;
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
        TmNetDataCenter.ReviewRound = true;
        TmNetDataCenter.PracticeRound = false;
        if (TmNetDataCenter.Stage < 1 || TmNetDataCenter.Stage > 6) TmNetDataCenter.Stage = 1;
        OpenLevel(1);
    }

    /// <summary>Shows "이어하기" once the pupil has played, and "복습하기" while their deck holds questions.</summary>
    public void RefreshProgressButtons()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        bool more = ContinueTarget(out var grade, out var stage, out var level);
        ProgressButtons.Continue?.SetActive(more);
        bool review = TmReviewRound.HasAnyQuestions();
        ProgressButtons.Review?.SetActive(review);
        if (ReadyText("ContinueWhere") is { } where)
        {
            where.Node.SetActive(more);
            where.Value = level == 0 ? string.Format(inv, "{0}학년 단계 고르기", grade) : string.Format(inv, "{0}학년 {1}단계 {2}번째 문", grade, stage, level);
        }
        if (ReadyText("ReviewWhat") is { } what)
        {
            what.Node.SetActive(review);
            int due = DueNowCount(TmPupilStore.Current, 0);
            what.Value = due > 0 ? string.Format(inv, "지금 복습할 문제 {0}개", due) : AllReviewedText;
        }
        RefreshAssignments();
        // Alone, the greeting and the start button stand in the middle of the panel rather than over an empty half.
        bool work = AssignmentsPopup.ReadyButton?.ActiveSelf == true;
        var drop = new System.Numerics.Vector2(0, more || review || work ? 0 : -ReadyAloneDrop);
        if (ReadyRect("Welcome") is { } welcome) welcome.AnchoredPosition = ProgressButtons.WelcomeAt + drop;
        if (ReadyRect("ButtonStart") is { } start) start.AnchoredPosition = ProgressButtons.StartAt + drop;
        // Another game on this computer has the pupil's profile: the pupil hears so once, over the ready screen.
        if (TmPupilStore.TakeNotice() is { } notice) PopupManager.Instance.PopupOpen(false, notice, () => PopupManager.Instance.ClosePopup(), null);
        if (ReadyRect("WhoPlays") is { } who) who.AnchoredPosition = ProgressButtons.WhoAt + drop;
        if (ReadyRect("ButtonLogout") is { } logout) logout.AnchoredPosition = ProgressButtons.LogoutAt + drop;
    }

    private Text? ReadyText(string name) => LoginPopup.Root?.Find("Panel/" + name)?.GetComponent<Text>();

    private RectTransform? ReadyRect(string name) => LoginPopup.Root?.Find("Panel/" + name)?.GetComponent<RectTransform>();

    /// <summary>
    /// The learning service's word on what the pupil played last. It only presets the choices, and only while the
    /// pupil has not chosen yet and no level is being played: a late reply changes nothing of a level in play.
    /// </summary>
    public static void PreselectLastPlayed(int grade, int stage)
    {
        if (grade < TmDataInfoManager.MinGrade || grade > TmDataInfoManager.MaxGrade || stage < 1 || stage > 6) return;
        ServiceLastGrade = grade;
        ServiceLastStage = stage;
        var lobby = Instance;
        if (lobby == null || lobby.IsDestroyed || lobby._pupilChose || VScene.Current is not TmScene_Lobby) return;
        TmNetDataCenter.Grade = grade;
        TmNetDataCenter.Stage = stage;
        lobby.RefreshProgressButtons();
        lobby.RefreshLastPlayedMarks();
    }

    /// <summary>Marks the grade and the stage played last with a "지난번" badge.</summary>
    private void RefreshLastPlayedMarks()
    {
        var profile = TmPupilStore.Current;
        int grade = profile.LastGrade != 0 ? profile.LastGrade : ServiceLastGrade;
        int stage = profile.LastGrade != 0 ? profile.LastStage : ServiceLastStage;
        for (int g = TmDataInfoManager.MinGrade; g <= TmDataInfoManager.MaxGrade; g++)
            Engine.FindNodeAnyState(TmLayout.GradeButton(g) + "/Last")?.SetActive(g == grade);
        for (int s = 1; s <= 6; s++)
            Engine.FindNodeAnyState(TmLayout.StageButton(s) + "/Last")?.SetActive(TmNetDataCenter.Grade == grade && s == stage);
    }

    public void OnClickQuit_Open() => QuitPopup.Root?.SetActive(true);

    public void OnClickQuit_Close() => QuitPopup.Root?.SetActive(false);

    /// <summary>Esc: presses the close (or cancel) button of the top-most popup, as a click would.</summary>
    public override void OnUpdate()
    {
        base.OnUpdate();
        // ←/→ turn the pages of 내 정보 and 순위, as their ◀ ▶ would.
        if ((Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)) && QuitPopup.Root?.ActiveInHierarchy != true &&
            EventSystem.CurrentSelected?.GetComponent<InputField>() is not { IsFocused: true })
        {
            var open = MyInfoPopup.Root?.ActiveInHierarchy == true ? MyInfoPopup.Root : RankPopup.Root?.ActiveInHierarchy == true ? RankPopup.Root : null;
            if (open != null) TmKeyboardControls.Press(open.Find(Input.GetKeyDown(Key.Left) ? "Panel/Pager/ButtonPrevious" : "Panel/Pager/ButtonNext"));
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (QuitPopup.Root?.ActiveInHierarchy == true) { TmKeyboardControls.Press(QuitPopup.Root.Find("Panel/ButtonCancel")); return; }
        foreach (var popup in _popups)
        {
            if (popup.Root?.ActiveInHierarchy != true) continue;
            var close = popup.Root.Find("Panel/ButtonClose") ?? popup.Root.Find("Panel/ButtonReject");
            if (close != null) TmKeyboardControls.Press(close);
            else popup.Root.SetActive(false);
            return;
        }
    }

    public void OnClick_Exit()
    {
        NetworkManager.QuitGame(true);
        Engine.Quit();
    }
}
