using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tollmere.LearningService;

/// <summary>
/// "먼저 살펴볼 학생": a pupil who has not met the goal of an assignment whose due date has passed. It comes after a
/// pupil who is stuck and one who does not play, before one whose results fall.
/// </summary>
public sealed class AssignmentAttentionRule(AssignmentStore assignments, ServiceOptions options) : IAttentionRule
{
    public const string Kind = "late";
    public const int Rank = 15;

    // The class's late work, worked out once per class page rather than once per pupil.
    private readonly ConditionalWeakTable<ClassSnapshot, IReadOnlyDictionary<long, IReadOnlyList<Assignment>>> _late = new();

    public async Task PrepareAsync(ClassSnapshot snapshot, CancellationToken ct)
    {
        var zone = options.ClosingTimeZone ?? TimeZoneInfo.Local;
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(snapshot.NowMs), zone).DateTime);
        _late.AddOrUpdate(snapshot, await assignments.PastDueNotDoneAsync(snapshot.Class.ClassNo, snapshot.Pupils.Select(p => p.Pupil).ToList(), today, ct));
    }

    public IEnumerable<AttentionReason> ReasonsFor(PupilSummary pupil, ClassSnapshot snapshot)
    {
        if (!_late.TryGetValue(snapshot, out var late) || !late.TryGetValue(pupil.Pupil.UserNo, out var list) || list.Count == 0) yield break;
        var first = list[0];
        var due = string.Format(CultureInfo.InvariantCulture, "{0}월 {1}일 마감", first.Due.Month, first.Due.Day);
        yield return new AttentionReason(Kind, Rank, list.Count, list.Count == 1
            ? $"마감이 지난 과제를 하지 않았어요: {first.Title} ({due})"
            : $"마감이 지난 과제 {list.Count}개를 하지 않았어요: {string.Join(", ", list.Select(a => a.Title))}");
    }
}
