using Tollmere.Platform.UI;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>The end of a level: the result with its stars, the buttons that lead on (again, next, back) and the fade to where they lead.</summary>
public partial class TmWindow_MainGame
{
    /// <summary>The retry popup's buttons, in the order they stand.</summary>
    private static readonly string[] RetryButtons = ["ButtonRetry", "ButtonNextLevel", "ButtonReturn"];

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
        int right = level?.Total_JudgementSuccess ?? 0, visitors = level?.SettingActors.Length ?? 0;
        int stars = StarRule.Stars(right, visitors);
        // A review round earns no stars (nothing would keep them): the result shows how it went without any.
        var starRow = Popup_Retry.Stars.Length > 0 ? Popup_Retry.Stars[0]?.Node.Parent : null;
        starRow?.SetActive(!TmNetDataCenter.ReviewRound);
        if (TmNetDataCenter.ReviewRound)
        {
            bool anyRight = right > 0;
            Popup_Retry.Icon_Success?.SetActive(anyRight);
            Popup_Retry.Icon_Fail?.SetActive(!anyRight);
            ShownFailIcon = !anyRight;
            return;
        }
        if (StarRule.Outcome(right, visitors) == LevelOutcome.Fail)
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
        var shown = RetryButtons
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


    public void OnClickResult_Close() => OnClickRetry_Close();
}
