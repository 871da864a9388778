using Tollmere.Platform.Content;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

public sealed class QuizTableTests : IDisposable
{
    public QuizTableTests() => Reset();

    public void Dispose() => Reset();

    [Fact]
    public void EveryQuizFieldButTheGuidSurvivesAWriteAndRead()
    {
        var quiz = Quiz("Q-1", 5, 1, "다음 문장이 올바른지 O, X로 답하시오.#나는 학교에 간다.", "'에'는 앞말에 붙여 써요.");
        quiz.Guid = 1234;
        var writer = new TmDataInfoManager();
        writer.ImportExcelDatas(Sheet("Grade5", quiz));
        TmDataInfoManager.QuizDatas[5][0].Guid = 1234;
        var path = Path.Combine(Path.GetTempPath(), $"quiz-{Guid.NewGuid():N}.txt");
        try
        {
            writer.WriteAllBinaryDataInfos(path);
            Reset();
            TmDataInfoManager.LoadAll(new TextResource("99. DataInfo/TmQuizTable", File.ReadAllBytes(path)));
        }
        finally { File.Delete(path); }

        var back = Assert.Single(TmDataInfoManager.QuizDatas[5]);
        Assert.Equal((quiz.QuestionCode, quiz.Grade, quiz.Difficulty, quiz.Type, quiz.Title, quiz.Question, quiz.Answer, quiz.Explanation),
            (back.QuestionCode, back.Grade, back.Difficulty, back.Type, back.Title, back.Question, back.Answer, back.Explanation));
        Assert.Equal(0, back.Guid);
    }

    [Fact]
    public void ARowLandsInTheListOfItsOwnGradeAndOutOfRangeGradesAreDropped()
    {
        var m = TmDataInfoManager.Instance!;
        m.ImportExcelDatas(Sheet("Grade3", Quiz("a", 5), Quiz("b", 7), Quiz("c", 0), Quiz("d", 5), Quiz("e", 3)));
        Assert.Equal(new[] { 3, 5 }, TmDataInfoManager.QuizDatas.Keys.Order());
        Assert.Equal(new[] { "a", "d" }, TmDataInfoManager.QuizDatas[5].Select(q => q.QuestionCode));
        Assert.False(TmDataInfoManager.QuizDatas.ContainsKey(4));
    }

    [Fact]
    public void LoadingTwiceLeavesTheSecondTableAndKeepsTheCurrentManager()
    {
        var first = TableOf(Quiz("first", 3), Quiz("other", 4));
        var second = TableOf(Quiz("second", 6));
        var manager = TmDataInfoManager.Instance;
        TmDataInfoManager.LoadAll(first);
        TmDataInfoManager.LoadAll(second);
        Assert.Same(manager, TmDataInfoManager.Instance);
        Assert.Equal(new[] { 6 }, TmDataInfoManager.QuizDatas.Keys);
        Assert.Equal("second", TmDataInfoManager.QuizDatas[6][0].QuestionCode);
    }

    [Fact]
    public void BytesThatAreNoTableLeaveTheCurrentTableAsItWas()
    {
        TmDataInfoManager.LoadAll(TableOf(Quiz("kept", 3)));
        var manager = TmDataInfoManager.Instance;
        Assert.Throws<Tollmere.Platform.Serialization.NrbfFormatException>(() => TmDataInfoManager.LoadAll([0, 1, 2, 3]));
        Assert.Same(manager, TmDataInfoManager.Instance);
        Assert.Equal("kept", Assert.Single(TmDataInfoManager.QuizDatas[3]).QuestionCode);
    }

    [Fact]
    public void TablesWrittenByBinaryFormatterElsewhereAreLoaded()
    {
        TmDataInfoManager.LoadAll(File.ReadAllBytes(Fixture("bf-quiz-table.bin")));

        Assert.Equal(new[] { 3, 4, 5, 6 }, TmDataInfoManager.QuizDatas.Keys.Order());
        var grade6 = TmDataInfoManager.QuizDatas[6];
        Assert.Equal(new[] { "BF-6-0", "BF-6-1", "BF-6-2" }, grade6.Select(q => q.QuestionCode));
        Assert.Equal((6, 2, 11, "맞춤법", 0), (grade6[1].Grade, grade6[1].Difficulty, grade6[1].Type, grade6[1].Title, grade6[1].Guid));
        Assert.EndsWith("#6학년 문장 1", grade6[1].Question);
        // Written before the record had an explanation: the member reads as empty, never null.
        Assert.All(TmDataInfoManager.QuizDatas.Values.SelectMany(l => l), q => Assert.Equal("", q.Explanation));

        TmNetDataCenter.InitVirtualDatas();
        Assert.Equal(12, TmNetDataCenter.Quizzes.Count);
        Assert.All(TmNetDataCenter.Quizzes, q => Assert.Equal("", q.Explanation));
    }

    [Fact]
    public void TheShippedTableLoadsWithEveryGrade()
    {
        TmDataInfoManager.LoadAll(new TextResource("99. DataInfo/TmQuizTable", File.ReadAllBytes(ShippedTable)));
        foreach (var grade in new[] { 3, 4, 5, 6 })
        {
            var list = TmDataInfoManager.QuizDatas[grade];
            Assert.True(list.Count >= 60, $"grade {grade} has {list.Count} questions");
            Assert.All(list, q => Assert.Equal(grade, q.Grade));
        }
    }
}
