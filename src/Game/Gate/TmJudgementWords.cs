using System.Globalization;

namespace Vell.Tollmere;

/// <summary>The words a pupil reads about a judgement: at the click, in the review and in the guided first play.</summary>
public static class TmJudgementWords
{
    public const string RightHeadline = "맞았어요!";
    public const string WrongHeadline = "앗, 틀렸어요";

    /// <summary>Every letter the feedback at the click can show, for making its glyphs while the level loads.</summary>
    public static string FeedbackLetters =>
        RightHeadline + WrongHeadline + WhoItWas(true) + WhoItWas(false) + "[통과체포] 버튼을 눌러야 했어요." + "점수체력시간초 ·+-";

    public static string Headline(TmJudgementRecord r) => r.Right ? RightHeadline : WrongHeadline;

    /// <summary>Who the visitor really was, and why its answer gave it away.</summary>
    public static string WhoItWas(TmJudgementRecord r) => WhoItWas(r.IsMonster);

    private static string WhoItWas(bool monster) => monster
        ? "변장한 몬스터였어요. 몬스터는 늘 틀리게 대답해요."
        : "진짜 시민이었어요. 시민은 늘 바르게 대답해요.";

    /// <summary>The button that was right for the visitor.</summary>
    public static string RightButton(TmJudgementRecord r) => r.IsMonster ? "체포" : "통과";

    /// <summary>What the pupil did, as the review says it.</summary>
    public static string WhatYouDid(TmJudgementRecord r) => r.Approved ? "통과시켰어요" : "체포했어요";

    /// <summary>The line under the headline at the click: who it was and, when wrong, the right button.</summary>
    public static string AtTheClick(TmJudgementRecord r) => r.Right
        ? WhoItWas(r)
        : WhoItWas(r) + "\n[" + RightButton(r) + "] 버튼을 눌러야 했어요.";

    /// <summary>The change a judgement made: "점수 +10", or "체력 -10 · 시간 -5초".</summary>
    public static string Change(int score, int health, float seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        if (health == 0 && seconds <= 0f) return string.Format(inv, "점수 +{0}", score);
        var parts = new List<string>();
        if (health != 0) parts.Add(string.Format(inv, "체력 {0}", health));
        if (seconds > 0f) parts.Add(string.Format(inv, "시간 -{0:0.#}초", seconds));
        return string.Join(" · ", parts);
    }

    /// <summary>The review's line for visitors never met because the time ran out.</summary>
    public static string TimeOut(int unjudged) =>
        string.Format(CultureInfo.InvariantCulture, "시간이 다 됐어요: 손님 {0}명을 만나지 못했어요", unjudged);

    /// <summary>One page of the review: a heading line (kind and statement), the lines about the judgement and the explanation.</summary>
    public sealed record Page(string Head, string Body, string Explanation)
    {
        public string Main => Head + "\n" + Body;
        public string Text => Explanation.Length == 0 ? Main : Main + "\n" + Explanation;
    }

    /// <summary>The short kind of a quiz: the table's kind, or its header without the instruction's ending.</summary>
    public static string Kind(TmNetData_Quiz quiz)
    {
        if (quiz.Kind.Length > 0) return quiz.Kind;
        TmWindow_MainGame.SaperateQuiz(quiz.Question, out var header, out _);
        foreach (var ending in new[] { " O, X로 답하시오.", " O,X로 답하시오.", " 답하시오." })
            if (header.EndsWith(ending, StringComparison.Ordinal)) return header[..^ending.Length];
        return header;
    }

    /// <summary>The review's page for one quiz of a wrong judgement.</summary>
    public static Page ReviewPage(TmJudgementRecord r, int quizIndex)
    {
        var quiz = r.Quizzes[quizIndex];
        var marked = quiz.Question;
        TmWindow_MainGame.EmphasizeKeyword(ref marked);
        TmWindow_MainGame.SaperateQuiz(marked, out _, out var statement);
        statement = statement.Replace('\n', ' ');
        var kind = "<color=#B4660C>[" + Kind(quiz) + "]</color>";
        if (r.Quizzes.Count > 1)
            kind += string.Format(CultureInfo.InvariantCulture, " <color=#6B5340>손님의 퀴즈 {0}/{1}</color>", quizIndex + 1, r.Quizzes.Count);
        var head = kind + "\n<b>" + statement + "</b>";

        var said = TmJudgementRecord.Mark(r.VisitorAnswer(quiz));
        var right = TmJudgementRecord.Mark(quiz.Answer);
        var body = "<color=#C0392B>" + WhatYouDid(r) + ".</color> 그런데 " + WhoItWas(r) + "\n" +
                   (r.IsMonster ? "몬스터는 " + said + "라고 틀리게 대답했어요. " : "시민은 " + said + "라고 바르게 대답했어요. ") +
                   "정답은 <color=#2A8A45><b>" + right + "</b></color>예요. [" + RightButton(r) + "]를 눌러야 했어요.";
        var explanation = quiz.Explanation.Length == 0 ? "" : "<color=#2C6E9B>왜 그럴까요?</color> " + quiz.Explanation;
        return new Page(head, body, explanation);
    }
}
