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

    public static TmWindow_Lobby Instance { get => s_instance.Value!; set => s_instance.Value = value; }
    private static readonly ContextValue<TmWindow_Lobby?> s_instance = new();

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
    public static int ServiceLastGrade { get => s_serviceLast.Value.Grade; set => s_serviceLast.Value = (value, s_serviceLast.Value.Stage); }
    public static int ServiceLastStage { get => s_serviceLast.Value.Stage; set => s_serviceLast.Value = (s_serviceLast.Value.Grade, value); }
    private static readonly ContextValue<(int Grade, int Stage)> s_serviceLast = new();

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
    public static bool TutorialRequested { get => s_tutorialRequested.Value; set => s_tutorialRequested.Value = value; }
    private static readonly ContextValue<bool> s_tutorialRequested = new();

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
        NetworkManager.Client.Assignments.Changed += RefreshAssignments;
    }

    public override void OnDestroy()
    {
        TmPupilStore.PupilChanged -= RefreshProgressButtons;
        TmPupilStore.PupilChanged -= RefreshWhoPlays;
        NetworkManager.Client.Assignments.Changed -= RefreshAssignments;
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
