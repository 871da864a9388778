using Tollmere.Rules.Questions;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

public class QuizMarkupTests
{
    [Theory]
    [InlineData("다음 문장의 띄어쓰기가 올바른지 O, X로 답하시오.#나는 학교에 간다",
        "다음 문장의 <color=red>띄어쓰기</color>가 <color=red><color=red>올바른</color>지</color> <color=green>O</color>, <color=red>X</color>로 답하시오.#나는<color=blue>^</color>학교에<color=blue>^</color>간다")]
    [InlineData("속담의 뜻을 고르시오.", "<color=red><color=red>속담</color>의 뜻</color>을 고르시오.")]
    [InlineData("대화 예절 띄어쓰기", "<color=red>대화<color=blue>^</color>예절</color><color=blue>^</color><color=red>띄어쓰기</color>")]
    [InlineData("다음 문장에 흉내 내는 말이 바르게 쓰였는지#비가 주룩주룩 내린다.",
        "다음 문장에 <color=red>흉내 내는 말</color>이 <color=red>바르게</color> 쓰였는지#비가 주룩주룩 내린다.")]
    [InlineData("표준 발음 문장 부호 표준어 낱말 관계 낱말의 갈래 외래어 표기",
        "<color=red>표준 발음</color> <color=red>문장 부호</color> <color=red>표준어</color> <color=red>낱말 관계</color> <color=red>낱말의 갈래</color> <color=red>외래어 표기</color>")]
    [InlineData("다음 문장의 높임 표현이#다음 관용 표현의 뜻이#다음 문장의 맞춤법이#다음 줄임말이",
        "다음 문장의 <color=red>높임 표현</color>이#다음 <color=red>관용 표현</color>의 뜻이#다음 문장의 <color=red>맞춤법</color>이#다음 <color=red>줄임말</color>이")]
    [InlineData("높임표현 관용표현 대화예절", "높임표현 관용표현 대화예절")]
    [InlineData("평범한 문장", "평범한 문장")]
    public void KeywordsAreColouredAndSpacingIsShown(string question, string expected)
    {
        var text = question;
        TmWindow_MainGame.EmphasizeKeyword(ref text);
        Assert.Equal(expected, text);
    }

    public static TheoryData<string, string> KindHeaders()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in QuizKinds.All)
            foreach (var header in kind.Headers) data.Add(kind.Title, header);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindHeaders))]
    public void EveryKindsHeaderNamesItsKindInColour(string kind, string header)
    {
        // "올바른지", O and X aside, the header still colours a word of its own: the name of its kind, or 바르게 for a word used rightly
        var text = header;
        foreach (var shared in new[] { "올바른지", "바른지", "올바른", "O", "X" }) text = text.Replace(shared, "", StringComparison.Ordinal);
        TmWindow_MainGame.EmphasizeKeyword(ref text);
        Assert.True(text.Contains("<color=red>", StringComparison.Ordinal), $"the header of {kind} colours no keyword: {header}");
    }

    [Theory]
    [InlineData("A#B#C", "A", "B\nC")]
    [InlineData("머리#몸", "머리", "몸")]
    [InlineData("가름표 없음", "정답을 고르시오.", "가름표 없음")]
    public void HeaderAndBodyAreSplitAtTheFirstHash(string quiz, string header, string body)
    {
        TmWindow_MainGame.SaperateQuiz(quiz, out var q1, out var q2);
        Assert.Equal((header, body), (q1, q2));
    }
}
