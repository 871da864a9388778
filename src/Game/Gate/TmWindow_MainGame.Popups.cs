using System.Collections;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Rules;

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

    public void OpenRetryPopup()
    {
        TmNetDataCenter.GameState = eGameState.Result;
        var level = TmStageGameLevel.Instance;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (Popup_Retry.TotalScore != null) Popup_Retry.TotalScore.Value = TmNetDataCenter.Score.ToString(inv);
        if (Popup_Retry.Judgement_Success != null) Popup_Retry.Judgement_Success.Value = (level?.Total_JudgementSuccess ?? 0).ToString(inv);
        if (Popup_Retry.Judgemnet_Fail != null) Popup_Retry.Judgemnet_Fail.Value = (level?.Total_JudgemnetFail ?? 0).ToString(inv);
        // A review round and the practice are no level of the service's protocol: the pupil's own, never reported. An
        // assignment's round is reported as its own.
        if (TmAssignmentRound.Active) TmAssignmentRound.Finished(level);
        else if (!NetworkManager.isGuestLogin && !TmNetDataCenter.ReviewRound && !TmReviewRound.IsPracticeLevel)
            NetworkManager.StageClear(TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel);
        CloseAllPopups();
        Quiz.QuizRoot?.SetActive(false);
        Quiz.AnswerRoot?.SetActive(false);
        RetryPopupSetting();
        SetResultButtons();
        TmReviewRound.LevelFinished(ShownStars);
        FillReview();
        Popup_Retry.Root?.SetActive(true);
    }

    public void RetryPopupSetting()
    {
        Popup_Retry.Icon_Success?.SetActive(false);
        Popup_Retry.Icon_Fail?.SetActive(false);
        Popup_Retry.Fail_Flare?.SetActive(false);
        foreach (var s in Popup_Retry.Stars) s?.Node.SetActive(false);
        ShownStars = 0;
        ShownFailIcon = false;

        var level = TmStageGameLevel.Instance;
        int stars = StarRule.Stars(level?.Total_JudgementSuccess ?? 0, level?.SettingActors.Length ?? 0);
        // A review round earns no stars (nothing would keep them): the result shows how it went without any.
        var starRow = Popup_Retry.Stars.Length > 0 ? Popup_Retry.Stars[0]?.Node.Parent : null;
        starRow?.SetActive(!TmNetDataCenter.ReviewRound);
        if (TmNetDataCenter.ReviewRound)
        {
            bool anyRight = (level?.Total_JudgementSuccess ?? 0) > 0;
            Popup_Retry.Icon_Success?.SetActive(anyRight);
            Popup_Retry.Icon_Fail?.SetActive(!anyRight);
            ShownFailIcon = !anyRight;
            return;
        }
        if (stars == 0)
        {
            Popup_Retry.Icon_Fail?.SetActive(true);
            Popup_Retry.Fail_Flare?.SetActive(true);
            ShownFailIcon = true;
            return;
        }
        Popup_Retry.Icon_Success?.SetActive(true);
        for (int i = 0; i < stars && i < Popup_Retry.Stars.Length; i++) Popup_Retry.Stars[i]?.Node.SetActive(true);
        ShownStars = stars;
    }

    public const string PracticeAgainLabel = "연습 다시 하기";
    public const string RealGateLabel = "진짜 문 지키러 가기";

    // The result buttons' own labels, from the layout, for the levels that are not the practice.
    private string? _retryLabel, _nextLabel;
    private float _nextLabelSize;

    private static Text? LabelOf(string button) =>
        Instance.Popup_Retry.Root is { } retry ? VUtil.FindTransform(retry, button)?.Find("Label")?.GetComponent<Text>() : null;

    /// <summary>
    /// The practice offers itself again and the way to the real gates (through the ready screen, where the lobby knows
    /// who plays); a review round and an assignment's round have no next level; a level of a stage offers again, next
    /// and the level choice.
    /// </summary>
    private void SetResultButtons()
    {
        bool practice = TmReviewRound.IsPracticeLevel;
        var retry = LabelOf("ButtonRetry");
        var next = LabelOf("ButtonNextLevel");
        _retryLabel ??= retry?.Value;
        if (next != null && _nextLabel == null) { _nextLabel = next.Value; _nextLabelSize = next.FontSize; }
        if (retry != null) retry.Value = practice ? PracticeAgainLabel : _retryLabel ?? retry.Value;
        if (next != null)
        {
            next.Value = practice ? RealGateLabel : _nextLabel ?? next.Value;
            next.FontSize = practice ? Math.Min(_nextLabelSize, 40f) : _nextLabelSize;
        }
        var root = Popup_Retry.Root;
        if (root == null) return;
        VUtil.FindTransform(root, "ButtonNextLevel")?.SetActive(!TmNetDataCenter.ReviewRound && !TmAssignmentRound.Active);
        VUtil.FindTransform(root, "ButtonReturn")?.SetActive(!practice);
        // The buttons on offer stand side by side in the middle, without a hole where one is left out.
        var shown = new[] { "ButtonRetry", "ButtonNextLevel", "ButtonReturn" }
            .Select(n => VUtil.FindTransform(root, n)).Where(n => n != null && n.ActiveSelf).Select(n => n!.GetComponent<RectTransform>()).ToList();
        for (int i = 0; i < shown.Count; i++)
            if (shown[i] is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2((i - (shown.Count - 1) / 2f) * ResultButtonStep, rt.AnchoredPosition.Y);
    }

    /// <summary>The distance between the middles of two result buttons side by side.</summary>
    private const float ResultButtonStep = 520f;

    public void OnClickRetry_Retry()
    {
        bool practice = TmReviewRound.IsPracticeLevel;
        VWindowManager.Instance?.FadeOutIn(1f, () =>
        {
            // The practice again is the practice with the gatekeeper again.
            if (practice) RestartPractice();
            else Scene.RestartLevel();
            Popup_Retry.Root?.SetActive(false);
        });
    }

    private void RestartPractice()
    {
        TmNetDataCenter.PracticeRound = true;
        TmWindow_Lobby.TutorialRequested = true;
        Scene.RestartLevel();
    }

    public void OnClickRetry_Return()
    {
        if (TmReviewRound.IsPracticeLevel) { ToReadyScreen(); return; }
        // One fade: the lobby is entered under this cover, not behind a second fade of its own.
        VWindowManager.Instance?.FadeOutIn(1f, () =>
        {
            TmRoot.Instance.ChangeToLobbyNow();
            TmWindow_Lobby.Instance.OpenAfterEnabling(() => TmWindow_Lobby.Instance.OnClickStage_Select(TmNetDataCenter.Stage));
        });
    }

    /// <summary>
    /// From the practice to the real gates: the lobby's ready screen (with its login while nobody is logged in), from
    /// which the pupil starts a level the school knows about. Never straight into a level.
    /// </summary>
    public void ToReadyScreen()
    {
        Popup_Retry.Root?.SetActive(false);
        Popup_Pause.Root?.SetActive(false);
        VWindowManager.Instance?.FadeOutIn(1f, () =>
        {
            TmNetDataCenter.PracticeRound = false;
            TmRoot.Instance.ChangeToLobbyNow();
            TmWindow_Lobby.Instance.OpenAfterEnabling(() => TmWindow_Lobby.Instance.OnClickLogin_Open());
        });
    }

    public void OnClickRetry_Close()
    {
        TmRoot.Instance.ChangeToLobby();
        Close();
    }

    public void OpenResultPopup()
    {
        if (TmNetDataCenter.GameState == eGameState.Result) return;
        VScheduler.Instance.Schedule(2.0f, () =>
        {
            CloseAllPopups();
            Popup_Result.Root?.SetActive(true);
        });
    }

    public void OnClickResult_NextLevel()
    {
        Popup_Result.Root?.SetActive(false);
        VWindowManager.Instance?.FadeOutIn(1f, () =>
        {
            if (!Scene.OpenNextLevel())
            {
                TmRoot.Instance.ChangeToLobbyNow();
                TmWindow_Lobby.Instance.OpenAfterEnabling(() => TmWindow_Lobby.Instance.OpenPopup(TmWindow_Lobby.ePopupType.Stage));
            }
        });
    }

    public void OnClickResult_Return() => OnClickRetry_Return();

    /// <summary>The retry popup's next-level button: the next level of the stage, or the stage choice after the last one.</summary>
    public void OnClickRetry_NextLevel()
    {
        if (TmReviewRound.IsPracticeLevel) { ToReadyScreen(); return; }
        VWindowManager.Instance?.FadeOutIn(1f, () =>
        {
            Popup_Retry.Root?.SetActive(false);
            if (!Scene.OpenNextLevel())
            {
                TmRoot.Instance.ChangeToLobbyNow();
                TmWindow_Lobby.Instance.OpenAfterEnabling(() => TmWindow_Lobby.Instance.OpenPopup(TmWindow_Lobby.ePopupType.Stage));
            }
        });
    }

    /// <summary>
    /// Writes the review: one page per quiz of each wrong judgement (its kind, the statement, what the pupil did, who
    /// the visitor was, the right answer and the table's explanation), a line for the visitors a time-out left
    /// unjudged, or praise when nothing went wrong.
    /// </summary>
    public const string PracticeStarsNotKept = "연습에서 얻은 별은 저장되지 않아요. 이제 진짜 문을 지켜 볼까요?";

    private void FillReview()
    {
        var level = TmStageGameLevel.Instance;
        Popup_Retry.ReviewRoot?.SetActive(true);
        _reviewPages.Clear();
        _reviewPage = 0;
        var mistakes = level?.Mistakes ?? Array.Empty<TmJudgementRecord>();
        foreach (var m in mistakes)
            for (int i = 0; i < m.Quizzes.Count; i++)
                AddReviewPages(TmJudgementWords.ReviewPage(m, i));
        int unjudged = level?.Unjudged ?? 0;
        if (_reviewPages.Count == 0)
            _reviewPages.Add(unjudged > 0 ? "틀린 판단은 없어요. 다음에는 시간 안에 모든 손님을 만나 봐요!" : "틀린 판단이 없어요. 정말 잘했어요!");
        // The practice's stars are shown but not kept: say so, or the pupil looks for them on the level choice.
        if (TmReviewRound.IsPracticeLevel)
        {
            var first = _reviewPages[0] + "\n" + PracticeStarsNotKept;
            if (Popup_Retry.ReviewText == null || Fits(Popup_Retry.ReviewText, first)) _reviewPages[0] = first;
            else _reviewPages.Insert(0, PracticeStarsNotKept);
        }
        if (Popup_Retry.ReviewTimeOut != null)
        {
            Popup_Retry.ReviewTimeOut.Node.SetActive(unjudged > 0);
            Popup_Retry.ReviewTimeOut.Value = unjudged > 0 ? TmJudgementWords.TimeOut(unjudged) : "";
        }
        ShowReviewPage();
    }

    /// <summary>Adds a page, split before its explanation when the whole would not fit the review's box.</summary>
    private void AddReviewPages(TmJudgementWords.Page page)
    {
        var whole = page.Text;
        var text = Popup_Retry.ReviewText;
        if (text == null || page.Explanation.Length == 0 || Fits(text, whole)) { _reviewPages.Add(whole); return; }
        _reviewPages.Add(page.Main);
        _reviewPages.Add(page.Head + "\n" + page.Explanation);
    }

    private static bool Fits(Text text, string value)
    {
        // The review's text box is placed at a point of its parent, so its size is its size delta.
        var rect = text.Node.GetComponent<RectTransform>();
        if (rect == null) return true;
        var size = rect.SizeDelta;
        var saved = text.Value;
        text.Value = value;
        bool fits = text.LayoutFor(size.X).LineCount * text.LineHeight <= size.Y;
        text.Value = saved;
        return fits;
    }

    private readonly List<string> _reviewPages = new();
    private int _reviewPage;

    /// <summary>The review's pages as last written, for checks and the self-playing mode.</summary>
    public IReadOnlyList<string> ReviewPages => _reviewPages;
    public int ReviewPageIndex => _reviewPage;

    private void ShowReviewPage()
    {
        int count = _reviewPages.Count;
        if (Popup_Retry.ReviewText != null) Popup_Retry.ReviewText.Value = count == 0 ? "" : _reviewPages[_reviewPage];
        Popup_Retry.ReviewPager?.SetActive(count > 1);
        if (Popup_Retry.ReviewPage != null)
            Popup_Retry.ReviewPage.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", _reviewPage + 1, count);
        SetButtonEnabled(Popup_Retry.ReviewPrevious, _reviewPage > 0);
        SetButtonEnabled(Popup_Retry.ReviewNext, _reviewPage + 1 < count);
    }

    /// <summary>Enables a button, or disables it and dims the whole of it (its group) so that it visibly takes no click.</summary>
    public static void SetButtonEnabled(Button? button, bool enabled)
    {
        if (button == null) return;
        button.Interactable = enabled;
        var group = button.Node.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = enabled ? 1f : 0.35f;
    }

    public void OnClickReview_PreviousPage()
    {
        if (_reviewPage == 0) return;
        _reviewPage--;
        ShowReviewPage();
    }

    public void OnClickReview_NextPage()
    {
        if (_reviewPage + 1 >= _reviewPages.Count) return;
        _reviewPage++;
        ShowReviewPage();
    }

    public void OnClickResult_Close() => OnClickRetry_Close();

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

    public void OpenHelpPopup()
    {
        Scene.PauseLevel();
        Popup_Help.Root?.SetActive(true);
        Popup_Help.index = 0;
        InactiveAll();
    }

    public void OnClickHelp_PopupOpen() => OpenHelpPopup();

    public void InactiveAll()
    {
        foreach (var i in Popup_Help.Img_Help) i?.Node.SetActive(false);
        foreach (var t in Popup_Help.Text_Help) t?.Node.SetActive(false);
    }

    public void ActivePage()
    {
        var i = (int)Popup_Help.index;
        if (i < Popup_Help.Img_Help.Length) Popup_Help.Img_Help[i]?.Node.SetActive(true);
        if (i < Popup_Help.Text_Help.Length) Popup_Help.Text_Help[i]?.Node.SetActive(true);
        int count = Popup_Help.Img_Help.Length;
        if (Popup_Help.PageNumber != null)
            Popup_Help.PageNumber.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", i + 1, Math.Max(1, count));
        SetButtonEnabled(Popup_Help.PreviousButton, i > 0);
        SetButtonEnabled(Popup_Help.NextButton, i + 1 < count);
    }

    public void OnClick_OpenButtonExplain() => StartRoutine(OpenButtonExplain());

    private IEnumerator OpenButtonExplain()
    {
        Popup_Help.HelpPageRoot?.SetActive(false);
        Popup_Help.ButtonExplainRoot?.SetActive(true);
        var frame = Time.FrameCount;
        yield return new WaitUntil(() => Time.FrameCount > frame && Input.PointerPressed);
        CloseButtonExplain();
    }

    public void CloseButtonExplain()
    {
        Popup_Help.ButtonExplainRoot?.SetActive(false);
        Popup_Help.HelpPageRoot?.SetActive(true);
        CloseHelpPopup();
    }

    public void OpenHowtoGame()
    {
        InactiveAll();
        ActivePage();
        Popup_Help.HowtoGameRoot?.SetActive(true);
    }

    public void OnClick_OpenHowtoGame() => OpenHowtoGame();

    public void CloseHowtoGame()
    {
        InactiveAll();
        Popup_Help.index = 0;
        Popup_Help.HowtoGameRoot?.SetActive(false);
        CloseHelpPopup();
    }

    public void OnClick_CloseHowtoGame() => CloseHowtoGame();

    public void CloseHelpPopup()
    {
        Scene.PlayLevel();
        Popup_Help.Root?.SetActive(false);
        Popup_Help.index = 0;
        InactiveAll();
    }

    public void OnClickHelp_PopupClose() => CloseHelpPopup();

    public void PreviousPage()
    {
        if (Popup_Help.index == 0) return;
        Popup_Help.index--;
        InactiveAll();
        ActivePage();
    }

    public void OnClickHelp_PreviousPage() => PreviousPage();

    public void NextPage()
    {
        if (Popup_Help.Img_Help.Length == 0 || Popup_Help.index >= Popup_Help.Img_Help.Length - 1) return;
        Popup_Help.index++;
        InactiveAll();
        ActivePage();
    }

    public void OnClickHelp_NextPage() => NextPage();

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

    public void StartTutorial()
    {
        // The guided play explains the game itself; the help stays one click away.
        if (!Instance.TutorialWindow.IsTutorial || TmWindow_Lobby.TutorialRequested || TmNetDataCenter.PracticeRound) return;
        Instance.TutorialWindow.IsTutorial = false;
        // Only the first level ever played on this computer opens the help by itself; later runs find it one click away.
        if (TmComputerFlags.HelpShown) return;
        TmComputerFlags.MarkHelpShown();
        // A level opens under the cover of the fade: the help shows once the level is uncovered, not through the white
        // cover, and the level waits for it meanwhile.
        if (VWindowManager.Instance is { IsFading: true } windows)
        {
            Scene.PauseLevel();
            StartRoutine(OpenHelpWhenUncovered(windows, TmStageGameLevel.Instance));
            return;
        }
        OpenHelpPopup();
        OpenHowtoGame();
    }

    private IEnumerator OpenHelpWhenUncovered(VWindowManager windows, TmStageGameLevel? level)
    {
        while (windows is { IsDestroyed: false, IsFading: true }) yield return null;
        // The pupil left this level meanwhile, or asked for a pause: the help stays one click away.
        if (level == null || level.IsDestroyed || TmStageGameLevel.Instance != level) yield break;
        if (Popup_Pause.Root?.ActiveSelf == true || Popup_Leave.Root?.ActiveSelf == true) yield break;
        OpenHelpPopup();
        OpenHowtoGame();
    }
}
