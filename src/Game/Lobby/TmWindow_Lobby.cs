using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The lobby window: mutually exclusive popups leading from the main menu through grade, stage and level into play.</summary>
public class TmWindow_Lobby : VWindow_base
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
    }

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
        _popups = new NPopupBase[] { LobbyPopup, LoginPopup, SignUpPopup, GradePopup, StagePopup, LevelPopup, MyInfoPopup, RankPopup, TryTutorialPopup };
        initLevelUIs();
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
        if (LevelPopup.Root == null) return;
        for (int n = 1; n <= 5; n++)
        {
            var levelNode = VUtil.FindTransform(LevelPopup.Root, $"TmListItem_Level{n}");
            if (levelNode == null) continue;
            LevelPopup.Titles[n - 1] = VUtil.FindTransformComponent<Text>(levelNode, "TextLevel")!;
            for (int s = 1; s <= 3; s++)
                LevelPopup.Stars[(n - 1) * 3 + (s - 1)] = VUtil.FindTransform(levelNode, $"Star{s}")!;
        }
    }

    public void OpenPopup(ePopupType t)
    {
        for (int i = 0; i < _popups.Length; i++) _popups[i].Root?.SetActive(i == (int)t);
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
        if (!NetworkManager.isLogin) NetworkManager.Login();
        OpenPopup(ePopupType.Grade);
    }

    public void OnClickGrade_GradeSelect() => OpenPopup(ePopupType.Grade);
    public void OpenGradeSelect() => OpenPopup(ePopupType.Grade);
    public void SkipStageSelect() => OpenPopup(ePopupType.Grade);

    public void GradeSelect(int grade)
    {
        TmNetDataCenter.Grade = grade;
        if (InitStageUrl())
        {
            TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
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

    public void OnClickStage_Select(int stage)
    {
        TmNetDataCenter.Stage = stage;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int j = 0; j < LevelPopup.Titles.Length; j++)
        {
            if (LevelPopup.Titles[j] != null) LevelPopup.Titles[j].Value = string.Format(inv, "{0}", j + 1);
            for (int k = 0; k < 3; k++)
                LevelPopup.Stars[3 * j + k]?.SetActive(k < LevelStars[j]);
        }
        OpenPopup(ePopupType.Level);
    }

    public void OnClickStage_Close()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    public void OnClickLevel_Select(int level)
    {
        TmNetDataCenter.GameLevel = level;
        VWindowManager.Instance?.FadeOutIn(1.0f, () =>
        {
            TmRoot.ChangeSceneLogged(VSceneManager.Instance, "TmScene_MainGame");
            Close();
        });
    }

    public void OnClickLevel_Close() => OpenPopup(ePopupType.Stage);
    public void OnClickInfo_Open() => OpenPopup(ePopupType.MyInfo);
    public void OnClickRank_Open() => OpenPopup(ePopupType.Rank);

    public void OnClickRank_Close()
    {
        CloseAllPopup();
        OpenPopup(ePopupType.Login);
    }

    public void OnClick_Open_PopupTryTutorial()
    {
        if (TmWindow_MainGame.Instance.TutorialWindow.IsTutorial) OpenPopup(ePopupType.TryTutorial);
    }

    public void OnClick_EnterTutorial()
    {
        TutorialRequested = true;
        OnClickLevel_Select(1);
    }

    public void OnClick_RejectTutorial() => RejectTutorial();

    public void RejectTutorial()
    {
        TmWindow_MainGame.Instance.TutorialWindow.IsTutorial = false;
        CloseAllPopup();
    }

    public void OnClick_Exit()
    {
        NetworkManager.QuitGame(true);
        Engine.Quit();
    }
}
