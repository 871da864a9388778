using System.Globalization;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

public class ReviewTests
{
    private static void PlayOut(GameHarness g, params bool[] passes)
    {
        foreach (var pass in passes)
        {
            Assert.True(g.WaitForAnswer());
            if (pass) g.Pass(); else g.Arrest();
        }
        Assert.True(g.RunUntil(() => g.RetryShown, 60f));
    }

    [Theory]
    [InlineData(false, false, "체포했어요.", "진짜 시민이었어요. 시민은 늘 바르게 대답해요.", "시민은 {0}라고 바르게 대답했어요", "[통과]")]
    [InlineData(true, true, "통과시켰어요.", "변장한 몬스터였어요. 몬스터는 늘 틀리게 대답해요.", "몬스터는 {0}라고 틀리게 대답했어요", "[체포]")]
    public void AWrongJudgementIsExplainedInWordsAChildReads(bool monster, bool pass, string did, string who, string said, string button)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (monster, 1));
        PlayOut(g, pass);
        var quiz = Assert.Single(g.Level.Judgements).Quizzes.Single();
        var page = Assert.Single(g.Window.ReviewPages);
        TmWindow_MainGame.SaperateQuiz(quiz.Question, out _, out var statement);
        var answer = TmJudgementRecord.Mark(monster ? quiz.WrongAnswer : quiz.Answer);
        Assert.Contains("[" + quiz.Kind + "]", page);
        Assert.False(string.IsNullOrEmpty(quiz.Kind));
        Assert.Contains(did, page);
        Assert.Contains(who, page);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, said, answer), page);
        Assert.Contains("정답은 <color=#2A8A45><b>" + TmJudgementRecord.Mark(quiz.Answer) + "</b></color>예요", page);
        Assert.Contains(button, page);
        // The statement is there with the quiz's own mark-up (the shown spaces of a spacing question).
        Assert.Contains(statement.Split(' ', '\n')[0].Trim(), page.Replace("<color=blue>^</color>", " "));
        if (quiz.Explanation.Length > 0) Assert.Contains(quiz.Explanation, string.Join("\n", g.Window.ReviewPages));
        Assert.False(g.Window.Popup_Retry.ReviewTimeOut!.Node.ActiveSelf);
        Assert.False(g.Window.Popup_Retry.ReviewPager!.ActiveSelf);
    }

    [Fact]
    public void AVisitorWithSeveralQuizzesShowsEachAndTheReviewPagesWithArrowsDisabledAtTheEnds()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (true, 2), (false, 1), (true, 1));
        PlayOut(g, true, false, false);
        var pages = g.Window.ReviewPages;
        Assert.Equal(3, pages.Count);
        Assert.Contains("손님의 퀴즈 1/2", pages[0]);
        Assert.Contains("손님의 퀴즈 2/2", pages[1]);
        Assert.Contains("진짜 시민이었어요", pages[2]);

        var retry = g.Window.Popup_Retry;
        Assert.True(retry.ReviewPager!.ActiveInHierarchy);
        var seen = new List<(string page, string label, bool back, bool forward)>();
        for (int i = 0; i < 3; i++)
        {
            seen.Add((retry.ReviewText!.Value, retry.ReviewPage!.Value, retry.ReviewPrevious!.IsInteractable(), retry.ReviewNext!.IsInteractable()));
            if (i < 2) g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/Review/Pager/ButtonNext");
        }
        Assert.Equal(new[]
        {
            (pages[0], "1/3", false, true),
            (pages[1], "2/3", true, true),
            (pages[2], "3/3", true, false),
        }, seen);
        g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/Review/Pager/ButtonPrevious");
        Assert.Equal("2/3", retry.ReviewPage!.Value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 1)]
    public void ATimeOutHasItsOwnLineAndNoReviewPage(int judged, int unjudged)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(4f, (false, 1), (false, 1), (false, 1));
        PlayOut(g, Enumerable.Repeat(true, judged).ToArray());
        var line = g.Window.Popup_Retry.ReviewTimeOut!;
        Assert.True(line.Node.ActiveInHierarchy);
        Assert.Equal($"시간이 다 됐어요: 손님 {unjudged}명을 만나지 못했어요", line.Value);
        Assert.DoesNotContain(g.Window.ReviewPages, p => p.Contains("시민이었어요", StringComparison.Ordinal));
    }

    [Fact]
    public void NoMistakesIsSaidSo()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1), (true, 1));
        PlayOut(g, true, false);
        Assert.Equal(new[] { "틀린 판단이 없어요. 정말 잘했어요!" }, g.Window.ReviewPages);
    }

    [Fact]
    public void ALongExplanationGetsAPageOfItsOwnInsteadOfOverflowing()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1));
        Assert.True(g.WaitForAnswer());
        g.Level.CurrectActorQuizzes[0].Explanation = string.Concat(Enumerable.Repeat("아주 긴 설명이 이어져요. ", 30));
        g.Arrest();
        Assert.True(g.RunUntil(() => g.RetryShown, 60f));
        var pages = g.Window.ReviewPages;
        Assert.Equal(2, pages.Count);
        Assert.Contains("체포했어요", pages[0]);
        Assert.Contains("아주 긴 설명", pages[1]);
    }
}
