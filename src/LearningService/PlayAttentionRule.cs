using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// The reasons the play history gives to look at a pupil first: stuck at a level (at least
/// <see cref="StuckTries"/> tries of it in the last seven days without a second star), not playing for seven days or
/// never, a right-answer share that fell from the seven days before to the last seven by at least
/// <see cref="FallPoints"/> points, and a kind of question answered right less than half the time over at least
/// <see cref="WeakKindMinimum"/> judgements. The sentences never put a particle after a name.
/// </summary>
public sealed class PlayAttentionRule : IAttentionRule
{
    public const int StuckTries = 3;
    public const int IdleDays = 7;
    public const int FallPoints = 15;
    public const int FallMinimum = 10;
    public const int WeakKindMinimum = 10;
    public const int WeakKindsShown = 2;

    public IEnumerable<AttentionReason> ReasonsFor(PupilSummary pupil, ClassSnapshot snapshot)
    {
        foreach (var level in pupil.Levels.Where(l => l.RecentTries >= StuckTries && (l.RecentBest ?? 0) < 2).OrderByDescending(l => l.RecentTries))
        {
            var place = LevelName(level.Grade, level.Stage, level.Level, pupil.Pupil.Grade != level.Grade);
            var best = level.RecentBest is > 0 and var b ? $"가장 좋은 기록은 별 {b}개예요." : "아직 별을 받지 못했어요.";
            yield return new AttentionReason("stuck", AttentionReason.StuckRank, level.RecentTries,
                $"{place}을 최근 7일 동안 {level.RecentTries}번 시도했어요. {best}");
        }

        if (pupil.LastPlayedMs is not { } last)
            yield return new AttentionReason("idle", AttentionReason.IdleRank, double.MaxValue, "아직 한 번도 하지 않았어요.");
        else
        {
            var days = (int)((snapshot.NowMs - last) / ClassSnapshot.DayMs);
            if (days >= IdleDays)
                yield return new AttentionReason("idle", AttentionReason.IdleRank, days, $"{days}일 동안 하지 않았어요.");
        }

        if (pupil.TotalWeek >= FallMinimum && pupil.TotalBefore >= FallMinimum)
        {
            var before = Percent(pupil.RightBefore, pupil.TotalBefore);
            var now = Percent(pupil.RightWeek, pupil.TotalWeek);
            if (before - now >= FallPoints)
                yield return new AttentionReason("falling", AttentionReason.FallingRank, before - now,
                    $"맞힌 비율이 그 전 7일 {before}%에서 최근 7일 {now}%로 떨어졌어요.");
        }

        foreach (var kind in pupil.Kinds.Values.Where(k => k.Total >= WeakKindMinimum && k.Right * 2 < k.Total)
                     .OrderBy(k => k.Share).ThenBy(k => k.Kind, StringComparer.Ordinal).Take(WeakKindsShown))
            yield return new AttentionReason("weak-kind", AttentionReason.WeakKindRank, 1 - kind.Share!.Value,
                $"{kind.Kind} 문제를 {kind.Total}번 중 {kind.Right}번만 맞혔어요 ({Percent(kind.Right, kind.Total)}%).");
    }

    public static int Percent(long part, long whole) =>
        whole == 0 ? 0 : (int)Math.Round(100.0 * part / whole, MidpointRounding.AwayFromZero);

    /// <summary>"2단계 3번째 문", with the grade in front when it is not the pupil's own.</summary>
    public static string LevelName(int grade, int stage, int level, bool withGrade) =>
        string.Create(CultureInfo.InvariantCulture, $"{(withGrade ? $"{grade}학년 " : "")}{stage}단계 {level}번째 문");
}
