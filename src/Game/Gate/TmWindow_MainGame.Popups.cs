using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

public partial class TmWindow_MainGame
{
    public class NPopup_Pause
    {
        public Node? Root;
    }

    public class NPopup_Help
    {
        public Node? Root;
        public Node? ImageAreaRoot;
        public Node? TextAreaRoot;
        public Node? HelpPageRoot;
        public Node? ButtonExplainRoot;
        public Node? HowtoGameRoot;
        public Image[] Img_Help = Array.Empty<Image>();
        public Text[] Text_Help = Array.Empty<Text>();
        public uint index;
        /// <summary>"k/n": the page on show of how many.</summary>
        public Text? PageNumber;
        public Button? PreviousButton;
        public Button? NextButton;
    }

    public class NPopup_Retry
    {
        public Node? Root;
        public Node? Icon_Success;
        public Node? Icon_Fail;
        public Node? Fail_Flare;
        public Text? TotalScore;
        public Text? Judgement_Success;
        public Text? Judgemnet_Fail;
        public Image[] Stars = Array.Empty<Image>();
        /// <summary>Where the review of the level's wrong judgements is written (one entry per wrong judgement).</summary>
        public Text? ReviewText;
        public Node? ReviewRoot;
        /// <summary>The line for visitors a time-out left unjudged.</summary>
        public Text? ReviewTimeOut;
        public Node? ReviewPager;
        public Text? ReviewPage;
        public Button? ReviewPrevious;
        public Button? ReviewNext;
    }

    public class NPopup_Result
    {
        public Node? Root;
        public Text? Score;
    }

    public class NPopup_PrepareService
    {
        public Node? Root;
    }

    public NPopup_Pause Popup_Pause = new();
    public NPopup_Help Popup_Help = new();
    public NPopup_Retry Popup_Retry = new();
    public NPopup_Result Popup_Result = new();
    public NPopup_PrepareService Popup_PrepareService = new();
    public NPopup_Pause Popup_Leave = new();

    /// <summary>The number of stars the last retry popup showed (0 to 3), for checks and the self-playing mode.</summary>
    public int ShownStars { get; private set; }
    public bool ShownFailIcon { get; private set; }

    private static TmScene_MainGame Scene => TmScene_MainGame.Instance;

    public void CloseAllPopups()
    {
        Popup_Leave.Root?.SetActive(false);
        Popup_Retry.Root?.SetActive(false);
        Popup_Result.Root?.SetActive(false);
    }

    /// <summary>Enables a button, or disables it and dims the whole of it (its group) so that it visibly takes no click.</summary>
    public static void SetButtonEnabled(Button? button, bool enabled)
    {
        if (button == null) return;
        button.Interactable = enabled;
        var group = button.Node.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = enabled ? 1f : 0.35f;
    }

    public void OnClickPause_Open()
    {
        Scene.PauseLevel();
        Popup_Pause.Root?.SetActive(true);
    }

    public void OnClickPause_Close()
    {
        Scene.PlayLevel();
        Popup_Pause.Root?.SetActive(false);
    }

    public void OnClickPause_Retry()
    {
        Popup_Pause.Root?.SetActive(false);
        bool practice = TmReviewRound.IsPracticeLevel;
        VWindowManager.Instance?.FadeOutIn(1f, () => { if (practice) RestartPractice(); else Scene.RestartLevel(); });
    }

    /// <summary>The pause's stage choice: back to the lobby, where the stage choice opens.</summary>
    public void OnClickPause_SelectStage()
    {
        // The practice leads nowhere but to the ready screen: no level without the lobby knowing who plays.
        if (TmReviewRound.IsPracticeLevel) { ToReadyScreen(); return; }
        Popup_Pause.Root?.SetActive(false);
        VWindowManager.Instance?.FadeOutIn(1f, () =>
        {
            TmRoot.Instance.ChangeToLobbyNow();
            TmWindow_Lobby.Instance.OpenAfterEnabling(() => TmWindow_Lobby.Instance.OpenPopup(TmWindow_Lobby.ePopupType.Stage));
        });
    }

    /// <summary>나가기 during a level: asks first, with the level paused, since leaving throws the level away.</summary>
    public void OnClickLeave_Open()
    {
        if (Popup_Leave.Root == null || TmNetDataCenter.GameState == eGameState.Result) { OnClick_ToLobby(); return; }
        Scene.PauseLevel();
        Popup_Leave.Root.SetActive(true);
    }

    public void OnClickLeave_Confirm()
    {
        Popup_Leave.Root?.SetActive(false);
        OnClick_ToLobby();
    }

    public void OnClickLeave_Cancel()
    {
        Popup_Leave.Root?.SetActive(false);
        Scene.PlayLevel();
    }

    /// <summary>
    /// Esc: presses the close (or cancel) button of the top-most popup, as a click would; with none open it pauses or
    /// resumes. Returns whether a popup took it.
    /// </summary>
    public bool CloseTopmostPopup()
    {
        string[] order =
        {
            "Popup_Leave/Panel/ButtonCancel",
            "Popup_Help/ButtonExplain",
            "Popup_Help/Panel/HowtoGame/ButtonClose",
            "Popup_Help/Panel/HelpPage/ButtonClose",
            "Popup_PrepareService/Panel/ButtonClose",
            "Popup_Pause/Panel/ButtonResume",
            "Popup_Result/Panel/ButtonReturn",
            "Popup_Retry/Panel/ButtonReturn",
            // The practice has no level choice: Esc leads to the ready screen, as its way to the real gates does.
            "Popup_Retry/Panel/ButtonNextLevel",
        };
        foreach (var path in order)
        {
            var node = Node.Find(path);
            if (node == null || !node.ActiveInHierarchy) continue;
            if (path == "Popup_Help/ButtonExplain") { CloseButtonExplain(); return true; }
            return TmKeyboardControls.Press(node);
        }
        return false;
    }

    public void OnClickPrepareService_Open()
    {
        Scene.PauseLevel();
        Popup_PrepareService.Root?.SetActive(true);
    }

    public void OnClickPrepareService_Close()
    {
        Scene.PlayLevel();
        Popup_PrepareService.Root?.SetActive(false);
    }
}
