using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>The reasons to look at a pupil first, at the edges of their thresholds.</summary>
public class AttentionTests
{
    private const long Now = 1_800_000_000_000;
    private static readonly SchoolClass Class = new(1, 1, "4학년 2반", 1);

    private static PupilSummary Pupil(long? lastPlayed, IReadOnlyList<LevelStat>? levels = null, (long Right, long Total)? week = null,
        (long Right, long Total)? before = null, params KindTally[] kinds) =>
        new(new ClassPupil(1, "kim01", "김하늘", 4), 4, lastPlayed, levels ?? [], 0, 0, kinds.ToDictionary(k => k.Kind),
            week?.Right ?? 0, week?.Total ?? 0, before?.Right ?? 0, before?.Total ?? 0);

    private static List<string> Reasons(PupilSummary pupil) =>
        new PlayAttentionRule().ReasonsFor(pupil, new ClassSnapshot(Class, Now, [pupil], [], [])).Select(r => r.Sentence).ToList();

    [Theory]
    [InlineData(3, 1, "2단계 3번째 문을 최근 7일 동안 3번 시도했어요. 가장 좋은 기록은 별 1개예요.")]
    [InlineData(4, 0, "2단계 3번째 문을 최근 7일 동안 4번 시도했어요. 아직 별을 받지 못했어요.")]
    [InlineData(2, 0, null)]
    [InlineData(5, 2, null)]
    public void A_pupil_is_stuck_after_three_tries_in_a_week_without_a_second_star(int tries, int best, string? sentence)
    {
        var level = new LevelStat(4, 2, 3, tries, best, best, [], Now - 60_000, tries, best);
        var reasons = Reasons(Pupil(Now - 60_000, [level]));
        if (sentence == null) Assert.Empty(reasons);
        else Assert.Equal([sentence], reasons);
    }

    [Theory]
    [InlineData(null, "아직 한 번도 하지 않았어요.")]
    [InlineData(7L, "7일 동안 하지 않았어요.")]
    [InlineData(6L, null)]
    public void A_pupil_who_has_not_played_for_a_week_or_never_is_listed(long? daysAgo, string? sentence)
    {
        var reasons = Reasons(Pupil(daysAgo is { } d ? Now - d * ClassSnapshot.DayMs - 1 : null));
        if (sentence == null) Assert.Empty(reasons);
        else Assert.Equal([sentence], reasons);
    }

    [Theory]
    [InlineData(8, 10, 6, 10, "맞힌 비율이 그 전 7일 80%에서 최근 7일 60%로 떨어졌어요.")]
    [InlineData(8, 10, 7, 10, null)] // 10 points: not enough
    [InlineData(8, 9, 1, 10, null)] // too few answers the week before
    public void A_share_right_that_fell_by_fifteen_points_is_a_reason(int rightBefore, int totalBefore, int rightWeek, int totalWeek, string? sentence)
    {
        var reasons = Reasons(Pupil(Now - 60_000, week: (rightWeek, totalWeek), before: (rightBefore, totalBefore)));
        if (sentence == null) Assert.Empty(reasons);
        else Assert.Equal([sentence], reasons);
    }

    [Theory]
    [InlineData(4, 10, "높임 표현 문제를 10번 중 4번만 맞혔어요 (40%).")]
    [InlineData(5, 10, null)] // half is not below half
    [InlineData(1, 9, null)] // too few answers
    public void A_kind_answered_right_less_than_half_the_time_over_ten_answers_is_a_reason(int right, int total, string? sentence)
    {
        var reasons = Reasons(Pupil(Now - 60_000, kinds: new KindTally("높임 표현", right, total)));
        if (sentence == null) Assert.Empty(reasons);
        else Assert.Equal([sentence], reasons);
    }

    [Fact]
    public void The_stuck_come_before_the_idle_and_the_idle_before_the_weak()
    {
        var stuck = Pupil(Now - 60_000, [new LevelStat(4, 1, 1, 9, 1, 1, [], Now, 9, 1)]) with { Pupil = new ClassPupil(1, "c-stuck", "가", 4) };
        var idle = Pupil(null) with { Pupil = new ClassPupil(2, "b-idle", "나", 4) };
        var weak = Pupil(Now - 60_000, kinds: new KindTally("속담", 1, 10)) with { Pupil = new ClassPupil(3, "a-weak", "다", 4) };
        var fine = Pupil(Now - 60_000) with { Pupil = new ClassPupil(4, "d-fine", "라", 4) };
        var snapshot = new ClassSnapshot(Class, Now, [weak, fine, idle, stuck], [], []);
        foreach (var p in snapshot.Pupils) p.Reasons.AddRange(new PlayAttentionRule().ReasonsFor(p, snapshot));

        Assert.Equal(["c-stuck", "b-idle", "a-weak"], DashboardData.NeedingAttention(snapshot).Select(p => p.Pupil.LoginId));
    }
}
