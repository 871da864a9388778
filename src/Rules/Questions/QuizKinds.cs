namespace Tollmere.Rules.Questions;

/// <summary>The kinds of question the bank knows. A question's type, title and header must agree with one of them.</summary>
public static class QuizKinds
{
    public static IReadOnlyList<QuizKind> All { get; } =
    [
        new(1, "띄어쓰기", "다음 문장의 띄어쓰기가 올바른지 O, X로 답하시오."),
        new(2, "높임 표현", "다음 문장의 높임 표현이 올바른지 O, X로 답하시오."),
        new(3, "속담", "다음 속담의 뜻이 올바른지 O, X로 답하시오."),
        new(4, "관용 표현", "다음 관용 표현의 뜻이 올바른지 O, X로 답하시오."),
        new(5, "낱말의 뜻", "다음 낱말의 뜻이 올바른지 O, X로 답하시오."),
        new(6, "맞춤법", "다음 문장의 맞춤법이 올바른지 O, X로 답하시오.", "다음 문장에 낱말이 바르게 쓰였는지 O, X로 답하시오."),
        new(7, "대화 예절", "다음 행동이 대화 예절에 맞는지 O, X로 답하시오.", "다음 상황에서 한 말이 대화 예절에 맞는지 O, X로 답하시오."),
        new(8, "줄임말", "다음 줄임말이 올바른지 O, X로 답하시오."),
        new(9, "기본형", "다음 낱말의 기본형이 올바른지 O, X로 답하시오."),
        new(10, "호응 관계", "다음 문장의 호응 관계가 올바른지 O, X로 답하시오."),
        new(11, "추론", "다음 글을 읽고 추론한 내용이 올바른지 O, X로 답하시오."),
        new(12, "표준 발음", "다음 낱말의 표준 발음이 올바른지 O, X로 답하시오."),
        new(13, "문장 부호", "다음 문장의 문장 부호가 올바른지 O, X로 답하시오."),
        new(14, "흉내 내는 말", "다음 문장에 흉내 내는 말이 바르게 쓰였는지 O, X로 답하시오."),
        new(15, "표준어와 방언", "다음 문장이 표준어로만 쓰였는지 O, X로 답하시오.", "다음 방언과 표준어의 짝이 올바른지 O, X로 답하시오."),
        new(16, "낱말 관계", "다음 낱말 관계가 올바른지 O, X로 답하시오."),
        new(17, "고유어·한자어·외래어", "다음 낱말의 갈래가 올바른지 O, X로 답하시오."),
        new(18, "외래어 표기", "다음 외래어 표기가 올바른지 O, X로 답하시오."),
    ];

    public static QuizKind? Of(int type) => All.FirstOrDefault(k => k.Type == type);
}
