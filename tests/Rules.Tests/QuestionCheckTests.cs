using Tollmere.Rules.Questions;
using Xunit;

namespace Rules.Tests;

public class QuestionCheckTests
{
    private const string Header = "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.";

    private static QuestionRow Good => new("", "4", "2", "2", "높임 표현", Header + "#할머니께서 진지를 드신다.", "", "'드시다'는 '먹다'의 높임말이에요.", "0");

    public static TheoryData<QuestionRow, QuestionFault, int> Faults => new()
    {
        { Good with { Grade = "7" }, QuestionFault.BadGrade, QuestionColumns.Grade },
        { Good with { Answer = "O" }, QuestionFault.BadAnswer, QuestionColumns.Answer },
        { Good with { Question = "" }, QuestionFault.EmptyQuestion, QuestionColumns.Question },
        { Good with { Question = "할머니께서 진지를 드신다." }, QuestionFault.NoHeader, QuestionColumns.Question },
        { Good with { Difficulty = "0" }, QuestionFault.BadDifficulty, QuestionColumns.Difficulty },
        { Good with { Type = "x" }, QuestionFault.UnknownKind, QuestionColumns.Type },
        { Good with { Title = "속담" }, QuestionFault.WrongTitle, QuestionColumns.Title },
        { Good with { Question = "맞는지 고르시오.#할머니께서 진지를 드신다." }, QuestionFault.WrongHeader, QuestionColumns.Question },
        { Good with { Question = Header + "#할머니께서 <b>진지</b>를 드신다." }, QuestionFault.Markup, QuestionColumns.Question },
        { Good with { Question = Header + "#할머니께서 X를 드신다." }, QuestionFault.LatinOX, QuestionColumns.Question },
        { Good with { Explanation = "" }, QuestionFault.NoExplanation, QuestionColumns.Explanation },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsNamedWithItsColumn(QuestionRow row, QuestionFault fault, int column)
    {
        var problems = QuestionCheck.Form(row).Concat(QuestionCheck.Content(row, null, requireRule: false)).ToList();
        var problem = Assert.Single(problems);
        Assert.Equal((fault, column), (problem.Fault, problem.Column));
        Assert.False(string.IsNullOrWhiteSpace(problem.Message));
    }

    [Fact]
    public void AGoodQuestionPassesAndTheRuleIsAskedForOnlyWhenRequired()
    {
        Assert.Empty(QuestionCheck.Form(Good));
        Assert.Empty(QuestionCheck.Content(Good, null, requireRule: false));
        Assert.Equal(QuestionFault.NoRule, Assert.Single(QuestionCheck.Content(Good, null)).Fault);
    }

    [Fact]
    public void TheSameStatementIsFoundWhateverItsBlanksAndLineBreaks()
    {
        var seen = new QuestionDuplicates();
        Assert.Empty(seen.Add(Header + "#할머니께서 진지를 드신다.", "row 2"));
        var again = Assert.Single(seen.Add(Header + "#할머니께서  진지를#드신다.", "row 3"));
        Assert.Equal((QuestionFault.RepeatedStatement, "row 2"), (again.Fault, again.OtherPlace));
        var same = Assert.Single(seen.Add(Header + "#할머니께서 진지를 드신다.", "row 4"));
        Assert.Equal(QuestionFault.RepeatedQuestion, same.Fault);
    }

    [Theory]
    [InlineData("다음 문장의 띄어쓰기가 올바른지 O, X로 답하시오.#나는 학교에 간다.", "나는^학교에^간다.")]
    [InlineData("머리#첫 줄#둘째 줄", "첫 줄\n둘째 줄")]
    [InlineData("머리만 있어요", "머리만 있어요")]
    public void TheBodyReadsAsTheGameShowsIt(string question, string shown)
    {
        Assert.Equal(shown, QuestionText.DisplayedBody(question));
    }
}
