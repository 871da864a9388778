using Tollmere.Platform;
using Tollmere.Platform.UI;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>The pupil's own record on this computer: 내 정보 (a grade a page) and 순위 (the best of each stage).</summary>
public partial class TmWindow_Lobby
{
    private int _infoGrade, _rankGrade;

    /// <summary>"내 정보": the pupil's own record on this computer, one grade a page (the grade played last first).</summary>
    public void OnClickInfo_Open()
    {
        OpenPopup(ePopupType.MyInfo);
        var grades = RecordedGrades(TmPupilStore.Current, Grid);
        _infoGrade = grades.Count == 0 ? 0 : grades.Contains(TmPupilStore.Current.LastGrade) ? TmPupilStore.Current.LastGrade : grades[0];
        ShowInfoPage();
    }

    public void OnClickInfo_PreviousGrade() => StepInfoGrade(-1);
    public void OnClickInfo_NextGrade() => StepInfoGrade(1);

    private void StepInfoGrade(int by)
    {
        var grades = RecordedGrades(TmPupilStore.Current, Grid);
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
        var grades = RecordedGrades(profile, Grid);
        var panel = MyInfoPopup.Root?.Find("Panel");
        if (panel == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (panel.Find("Heading")?.GetComponent<Text>() is { } heading) heading.Value = _infoGrade == 0 ? "" : string.Format(inv, "{0}학년", _infoGrade);
        if (panel.Find("Text")?.GetComponent<Text>() is { } text)
        {
            text.Value = _infoGrade == 0 ? NoRecordText : GradeRecordText(profile, _infoGrade, Grid);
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
    public static List<int> RecordedGrades(TmPupilProfile profile, LevelGrid grid)
    {
        var grades = new List<int>();
        for (int g = TmDataInfoManager.MinGrade; g <= TmDataInfoManager.MaxGrade; g++)
        {
            var (_, kept) = GradeStars(profile, g, grid);
            if (kept > 0 || ReviewCount(profile, g) > 0 || profile.WrongKinds(g).Count > 0) grades.Add(g);
        }
        return grades;
    }

    /// <summary>The stars earned in a grade and the levels kept there (with at least one star).</summary>
    public static (int Stars, int Kept) GradeStars(TmPupilProfile profile, int grade, LevelGrid grid)
    {
        int stars = 0, kept = 0;
        for (int s = 1; s <= grid.Stages; s++)
            for (int l = 1; l <= grid.LevelsIn(s); l++)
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
    public static string GradeRecordText(TmPupilProfile profile, int grade, LevelGrid grid)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var (stars, kept) = GradeStars(profile, grade, grid);
        var lines = new List<string> { string.Format(inv, "별 {0}개 · 지킨 문 {1} / {2}", stars, kept, grid.TotalLevels) };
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
    public static (string Stars, string Score) StageRecord(TmPupilProfile profile, int grade, int stage, LevelGrid grid)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        int stars = 0, score = 0, levels = grid.LevelsIn(stage);
        for (int l = 1; l <= levels; l++)
        {
            stars += profile.BestStars(grade, stage, l);
            score += profile.BestScore(grade, stage, l);
        }
        return (StageStarsText(stars, StarRule.MaxStars * levels), score > 0 ? string.Format(inv, "최고 점수 {0}", score) : "최고 점수 -");
    }

    private void ShowRankPage()
    {
        var panel = RankPopup.Root?.Find("Panel");
        if (panel == null) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var profile = TmPupilStore.Current;
        var grid = Grid;
        bool any = false;
        for (int s = 1; s <= grid.Stages; s++)
            for (int l = 1; l <= grid.LevelsIn(s); l++)
                any |= profile.BestStars(_rankGrade, s, l) > 0 || profile.BestScore(_rankGrade, s, l) > 0;
        if (panel.Find("Heading")?.GetComponent<Text>() is { } heading) heading.Value = string.Format(inv, "{0}학년 나의 최고 기록", _rankGrade);
        panel.Find("ListView")?.SetActive(any);
        if (panel.Find("Empty") is { } empty)
        {
            empty.SetActive(!any);
            if (empty.GetComponent<Text>() is { } t) t.Value = NoRankText;
        }
        for (int s = 1; s <= LevelGrid.MaxStages; s++)
        {
            var row = panel.Find("ListView/Row" + s.ToString(inv));
            if (row == null) continue;
            row.SetActive(s <= grid.Stages);
            var (stars, score) = StageRecord(profile, _rankGrade, s, grid);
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
}
