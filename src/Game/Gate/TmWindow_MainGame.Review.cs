using Tollmere.Platform.UI;

namespace Vell.Tollmere;

/// <summary>The review on the result popup: a page per quiz of each wrong judgement, turned with its own buttons.</summary>
public partial class TmWindow_MainGame
{
    public const string PracticeStarsNotKept = "연습에서 얻은 별은 저장되지 않아요. 이제 진짜 문을 지켜 볼까요?";

    /// <summary>
    /// Writes the review: one page per quiz of each wrong judgement (its kind, the statement, what the pupil did, who
    /// the visitor was, the right answer and the table's explanation), a line for the visitors a time-out left
    /// unjudged, or praise when nothing went wrong.
    /// </summary>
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
}
