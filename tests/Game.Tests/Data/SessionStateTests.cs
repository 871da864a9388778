using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

public sealed class SessionStateTests : IDisposable
{
    public SessionStateTests() => Reset();

    public void Dispose()
    {
        Reset();
        Rng.Reseed();
    }

    private static void LoadFourGrades(params TmDataInfo_Quiz[] extra) =>
        TmDataInfoManager.LoadAll(TableOf([Quiz("g3", 3), Quiz("g4a", 4, 1), Quiz("g4b", 4), Quiz("g4c", 4), Quiz("g5", 5), Quiz("g6", 6), .. extra]));

    [Theory]
    [InlineData(0, "0", "1")]
    [InlineData(1, "1", "0")]
    public void PoolEntriesCarryTheAnswerAsTextAndItsOpposite(int answer, string shown, string wrong)
    {
        LoadFourGrades(Quiz("odd", 3, answer, "머리#본문"));
        TmNetDataCenter.InitVirtualDatas();
        var q = TmNetDataCenter.Quizzes.Single(x => x.Question == "머리#본문");
        Assert.Equal((shown, wrong, 3, 1, 0), (q.Answer, q.WrongAnswer, q.Grade, q.Stage, q.QuizId));
    }

    [Fact]
    public void ThePoolIsOrderedByGradeThenRowAndHoldsOneItem()
    {
        LoadFourGrades();
        TmNetDataCenter.InitVirtualDatas();
        Assert.Equal(new[] { 3, 4, 4, 4, 5, 6 }, TmNetDataCenter.Quizzes.Select(q => q.Grade));
        var item = Assert.Single(TmNetDataCenter.NetItems);
        Assert.Equal(("TestItem01", eItemType.Item01, 1), (item.ItemID, item.ItemType, item.Count));
    }

    [Fact]
    public void AMissingGradeStopsThePoolBuildWithTheGradesBeforeIt()
    {
        TmDataInfoManager.LoadAll(File.ReadAllBytes(Fixture("bf-quiz-table-two-grades.bin")));
        Assert.Throws<KeyNotFoundException>(TmNetDataCenter.InitVirtualDatas);
        Assert.Equal(new[] { 3, 4 }, TmNetDataCenter.Quizzes.Select(q => q.Grade));
    }

    [Fact]
    public void DrawsIgnoreTheStageButLookupsDoNot()
    {
        LoadFourGrades();
        TmNetDataCenter.InitVirtualDatas();
        var two = TmNetDataCenter.FindRandomQuizzes(4, 3, 2);
        Assert.Equal(2, two.Count);
        Assert.All(two, q => Assert.Equal(4, q.Grade));
        Assert.Empty(TmNetDataCenter.FindQuizzes(4, 3));
        Assert.Equal(3, TmNetDataCenter.FindQuizzes(4, 1).Count());
    }

    [Fact]
    public void DrawingAllOfAGradeReturnsEachQuizOnceAndMoreIsAnError()
    {
        LoadFourGrades();
        TmNetDataCenter.InitVirtualDatas();
        var all = TmNetDataCenter.FindRandomQuizzes(4, 1, 3);
        Assert.Equal(TmNetDataCenter.FindQuizzes(4, 1).ToHashSet(), all.ToHashSet());
        Assert.Throws<ArgumentException>(() => TmNetDataCenter.FindRandomQuizzes(4, 1, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => TmNetDataCenter.FindRandomQuizzes(4, 1, -1));
    }

    [Fact]
    public void ASeedRepeatsTheDraws()
    {
        var quizzes = Enumerable.Range(0, 20).Select(i => Quiz("q" + i, 5, i % 2, "머리#" + i)).ToArray();
        LoadFourGrades(quizzes);
        TmNetDataCenter.InitVirtualDatas();
        Rng.SetSeed(7);
        var first = TmNetDataCenter.FindRandomQuizzes(5, 1, 10).Select(q => q.Question).ToList();
        Rng.SetSeed(7);
        var again = TmNetDataCenter.FindRandomQuizzes(5, 1, 10).Select(q => q.Question).ToList();
        Assert.Equal(first, again);
    }

    [Fact]
    public void ALevelStartResetsScoreAndClock()
    {
        TmNetDataCenter.Score = 50;
        TmNetDataCenter.InitGameLevel(90f);
        Assert.Equal((0, 90f), (TmNetDataCenter.Score, TmNetDataCenter.GameTimer));
        Assert.Equal((3, 1, 1, eGameState.Pause), (TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel, TmNetDataCenter.GameState));
        Assert.Equal((3, -1, -1, ""), (TmNetDataCenter.NetUser.Grade, TmNetDataCenter.NetUser.Class, TmNetDataCenter.NetUser.Number, TmNetDataCenter.NetUser.UserId));
    }
}
