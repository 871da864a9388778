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

    private static QuestionRow Explained(string explanation, string body = "할머니께서 진지를 드신다.") =>
        Good with { Question = Header + "#" + body, Explanation = explanation };

    public static TheoryData<QuestionRow, QuestionFault?, string> Explanations => new()
    {
        // the explanation, and the refusal it earns (null: none) with the part the refusal names
        { Explained("'드시다'는 '먹다'의 높임말이에요."), null, "" },
        { Explained("할머니께서 진지를 드시니 맞아요."), QuestionFault.ExplanationRepeatsStatement, "할머니께서 진지를" },
        { Explained("밖에 비가 왔을 거예요.", "민수가 젖은 우산을 접었다.#(추론) 밖에 비가 왔을 것이다."), QuestionFault.ExplanationRepeatsStatement, "밖에 비가 왔을" },
        { Explained("우산이 젖었으니 비가 왔다고 짐작해요.", "민수가 젖은 우산을 접었다.#(추론) 밖에 비가 왔을 것이다."), null, "" },
        { Explained("'금세'는 '지금 바로'라는 뜻이에요.", "'금세'는 '지금 바로'라는 뜻이다."), QuestionFault.ExplanationRepeatsStatement, "'금세'는 '지금 바로'라는" },
        { Explained("'출발'의 반대말은 '도착'이에요.", "'출발'의 반대말은 '시작'이다."), QuestionFault.ExplanationRepeatsStatement, "'출발'의 반대말은" },
        { Explained("'시작'은 '출발'과 뜻이 비슷한 말이고, '출발'의 반대말은 '도착'이에요.", "'출발'의 반대말은 '시작'이다."), null, "" },
        { Explained("'드신다'로 써요."), QuestionFault.ExplanationOnlyTheForm, "'드신다'로 써요." },
        { Explained("'진지'예요."), QuestionFault.ExplanationOnlyTheForm, "'진지'예요." },
        { Explained("'께서'는 조사라서 앞말에 붙여 써요."), QuestionFault.ExplanationTerm, "조사" },
        { Explained("'때문'은 의존 명사라 띄어 써요."), QuestionFault.ExplanationTerm, "의존 명사" },
        { Explained("'-ㄹ게'는 끝말이라 붙여 써요."), QuestionFault.ExplanationTerm, "끝말" },
        { Explained("[달글]처럼 된소리가 나지 않아요."), QuestionFault.ExplanationTerm, "된소리" },
        { Explained("끝말잇기에서 '진지'와 '지구'를 이어 보아요."), null, "" },
        { Explained("숲을 조사하던 할머니께 '드신다'로 높여요."), null, "" },
    };

    [Theory]
    [MemberData(nameof(Explanations))]
    public void AnExplanationGivesTheReasonInThePupilsWords(QuestionRow row, QuestionFault? fault, string named)
    {
        var problems = QuestionCheck.Explanation(row);
        if (fault == null)
        {
            Assert.Empty(problems);
            return;
        }
        var problem = Assert.Single(problems);
        Assert.Equal((fault.Value, QuestionColumns.Explanation, named), (problem.Fault, problem.Column, problem.Value));
        Assert.Contains(named, problem.Message);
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
