using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>The ready screen's ways back into the pupil's progress: 이어하기, 복습하기, and the marks of what was played last.</summary>
public partial class TmWindow_Lobby
{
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
        var grid = Grid;
        for (int s = 1; s <= grid.Stages; s++)
            for (int l = 1; l <= grid.LevelsIn(s); l++)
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
        if (TmNetDataCenter.Stage < 1 || TmNetDataCenter.Stage > Grid.Stages) TmNetDataCenter.Stage = 1;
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
        if (grade < TmDataInfoManager.MinGrade || grade > TmDataInfoManager.MaxGrade || stage < 1 || stage > Grid.Stages) return;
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
        for (int s = 1; s <= LevelGrid.MaxStages; s++)
            Engine.FindNodeAnyState(TmLayout.StageButton(s) + "/Last")?.SetActive(TmNetDataCenter.Grade == grade && s == stage);
    }
}
