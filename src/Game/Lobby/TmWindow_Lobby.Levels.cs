using Tollmere.Platform;
using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The way into a level: the grade choice, the stage cards with their stars, and the level cards with their difficulty and the stars earned.</summary>
public partial class TmWindow_Lobby
{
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
}
