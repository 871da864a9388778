using Xunit;

namespace Game.Tests.Gate;

public class JudgementRecordTests
{
    [Theory]
    [InlineData(false, true, true, "pass", "citizen")]
    [InlineData(false, false, false, "arrest", "citizen")]
    [InlineData(true, true, false, "pass", "monster")]
    [InlineData(true, false, true, "arrest", "monster")]
    public void EveryJudgementIsRecordedWithItsQuizzesActionAndTime(bool monster, bool pass, bool right, string action, string visitor)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (monster, 2), (false, 1));
        Assert.True(g.WaitForAnswer());
        var quizzes = g.Level.CurrectActorQuizzes.ToList();
        g.Run(1.5f);
        if (pass) g.Pass(); else g.Arrest();
        g.Step(2);

        var record = Assert.Single(g.Level.Judgements);
        Assert.Equal((right, action, visitor), (record.Right, record.Action, record.Visitor));
        Assert.Equal(quizzes.Select(q => q.QuestionCode), record.QuizCodes);
        Assert.All(record.QuizCodes, c => Assert.False(string.IsNullOrEmpty(c)));
        Assert.InRange(record.Seconds, 1.5f, 2.2f);
        Assert.Equal(right ? 0 : 1, g.Level.Mistakes.Count);
        Assert.Equal(0, g.Level.Unjudged);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    public void ATimeOutCountsTheVisitorsNeverJudged(int judged, int unjudged)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(4f, (false, 1), (false, 1), (false, 1));
        for (int i = 0; i < judged; i++)
        {
            Assert.True(g.WaitForAnswer());
            g.Pass();
        }
        Assert.True(g.RunUntil(() => g.RetryShown, 60f));
        Assert.True(g.Level.TimedOut);
        Assert.Equal(judged, g.Level.Judgements.Count);
        Assert.Equal(unjudged, g.Level.Unjudged);
    }
}
