using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>The way into a level: the grade choice, the stage cards with their stars, and the level cards with their difficulty and the stars earned.</summary>
public partial class TmWindow_Lobby
{
    /// <summary>The grid of the content in use: the stages and levels the choices offer.</summary>
    private static LevelGrid Grid => TmLevelGrid.Current;

    // The level cards as laid out (TmListItem_Level1, 2 …), and where the layout put each.
    private Node[] _levelCards = Array.Empty<Node>();
    private Vector2[] _cardPlaces = Array.Empty<Vector2>();

    /// <summary>Finds the level cards the layout holds, one per level of the stage with the most, and their parts.</summary>
    private void initLevelUIs()
    {
        var cards = new List<Node>();
        if (LevelPopup.Root != null)
            for (int n = 1; n <= LevelGrid.MaxLevelsPerStage && VUtil.FindTransform(LevelPopup.Root, $"TmListItem_Level{n}") is { } card; n++)
                cards.Add(card);
        LevelPopup.Titles = new Text[cards.Count];
        LevelPopup.Stars = new Node[3 * cards.Count];
        LevelPopup.EarnedStars = new Node[3 * cards.Count];
        for (int n = 1; n <= cards.Count; n++)
        {
            var levelNode = cards[n - 1];
            LevelPopup.Titles[n - 1] = VUtil.FindTransformComponent<Text>(levelNode, "TextLevel")!;
            for (int s = 1; s <= 3; s++)
            {
                LevelPopup.Stars[(n - 1) * 3 + (s - 1)] = VUtil.FindTransform(levelNode, $"Star{s}")!;
                var earned = VUtil.FindTransform(levelNode, $"Earned{s}");
                LevelPopup.EarnedStars[(n - 1) * 3 + (s - 1)] = (earned == null ? null : VUtil.FindTransform(earned, "Gold"))!;
            }
        }
        _levelCards = cards.ToArray();
        _cardPlaces = cards.Select(c => c.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero).ToArray();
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
        if (stage >= 1 && stage <= Grid.Stages)
        {
            TmNetDataCenter.Stage = stage;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Shows a card for each stage of the grid, and writes on it the stars the pupil has earned on its levels in the
    /// chosen grade.
    /// </summary>
    private void RefreshStageCards()
    {
        var profile = TmPupilStore.Current;
        var grid = Grid;
        for (int s = 1; s <= LevelGrid.MaxStages; s++)
        {
            var button = Engine.FindNodeAnyState(TmLayout.StageButton(s));
            if (button == null) continue;
            button.SetActive(s <= grid.Stages);
            if (button.Find("Stars")?.GetComponent<Text>() is not { } text) continue;
            int stars = 0, levels = grid.LevelsIn(s);
            for (int l = 1; l <= levels; l++) stars += profile.BestStars(TmNetDataCenter.Grade, s, l);
            text.Value = StageStarsText(stars, StarRule.MaxStars * levels);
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

    /// <summary>
    /// The level cards of the current grade and stage: a card for each of its levels with its number, its difficulty
    /// marks (from its level file) and the stars earned so far; the cards of a stage with fewer levels than the layout
    /// holds are hidden and the others stand centred.
    /// </summary>
    public void RefreshLevelCards()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var profile = TmPupilStore.Current;
        var grid = Grid;
        int stage = TmNetDataCenter.Stage;
        if (LevelPopup.Root?.Find("Panel/Where")?.GetComponent<Text>() is { } where)
            where.Value = LevelChoiceWhere(TmNetDataCenter.Grade, stage);
        int shown = Math.Min(grid.LevelsIn(stage), LevelPopup.Titles.Length);
        for (int j = 0; j < LevelPopup.Titles.Length; j++)
        {
            _levelCards[j].SetActive(j < shown);
            if (j >= shown) continue;
            if (LevelPopup.Titles[j] != null) LevelPopup.Titles[j].Value = string.Format(inv, "{0}", j + 1);
            int best = profile.BestStars(TmNetDataCenter.Grade, stage, j + 1);
            int difficulty = grid.DifficultyOf(stage, j + 1);
            for (int k = 0; k < 3; k++)
            {
                LevelPopup.Stars[3 * j + k]?.SetActive(k < difficulty);
                LevelPopup.EarnedStars[3 * j + k]?.SetActive(k < best);
            }
            CentreDifficulty(j, difficulty);
        }
        PlaceLevelCards(shown);
    }

    /// <summary>
    /// Puts the first <paramref name="shown"/> cards in the layout's rows, each row and the rows as a whole centred
    /// where the full layout stands.
    /// </summary>
    private void PlaceLevelCards(int shown)
    {
        int count = _cardPlaces.Length;
        if (count == 0 || shown <= 0) return;
        int perRow = _cardPlaces.TakeWhile(p => Math.Abs(p.Y - _cardPlaces[0].Y) < 0.5f).Count();
        float step = perRow > 1 ? _cardPlaces[1].X - _cardPlaces[0].X : 0f;
        float rowStep = count > perRow ? _cardPlaces[0].Y - _cardPlaces[perRow].Y : 0f;
        int rowsLaid = (count + perRow - 1) / perRow, rowsShown = (shown + perRow - 1) / perRow;
        float down = (rowsLaid - rowsShown) * rowStep / 2f;
        for (int i = 0; i < shown; i++)
        {
            int row = i / perRow, inRow = Math.Min(perRow, shown - row * perRow);
            var place = _cardPlaces[i];
            if (_levelCards[i].GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(place.X + (perRow - inRow) * step / 2f, place.Y - down);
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
        labelRect.AnchoredPosition = new Vector2(left + word - labelRect.SizeDelta.X / 2f, labelRect.AnchoredPosition.Y);
        for (int k = 0; k < 3; k++)
        {
            var rt = LevelPopup.Stars[3 * card + k]?.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(left + word + gap + pip / 2f + step * k, rt.AnchoredPosition.Y);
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
