using System.Globalization;

namespace Vell.Tollmere;

/// <summary>The words a pupil reads about a judgement: at the click, in the review and in the guided first play.</summary>
public static class TmJudgementWords
{
    public const string RightHeadline = "맞았어요!";
    public const string WrongHeadline = "앗, 틀렸어요";

    public static string Headline(TmJudgementRecord r) => r.Right ? RightHeadline : WrongHeadline;

    /// <summary>Who the visitor really was, and why its answer gave it away.</summary>
    public static string WhoItWas(TmJudgementRecord r) => r.IsMonster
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
}
