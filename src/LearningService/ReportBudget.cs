using System.Collections.Concurrent;

namespace Tollmere.LearningService;

/// <summary>
/// How many level reports (and so judgements reports, which each stand beside one) a pupil may send in a minute and in
/// a day: far more than any pupil plays, far less than a game changed to flood the class's record. A report past the
/// budget is answered 429 (the game's outbox keeps it and sends it again later, so nothing played is lost) and the
/// refusal is logged, once a minute per pupil at most. Reports sent again under a report id already stored never count.
/// </summary>
public sealed class ReportBudget(LearningDatabase db, ServiceOptions options, ILogger<ReportBudget> log)
{
    public const long MinuteMs = 60_000;
    public const long DayMs = 24 * 3600_000L;

    private readonly ConcurrentDictionary<long, long> _loggedAt = new();
    private long _refused;

    /// <summary>Reports refused so far (inspection and tests).</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>True when the pupil may send one more level report now.</summary>
    public Task<bool> AllowsLevelAsync(long userNo, long nowMs, CancellationToken ct = default) =>
        AllowsAsync("level", "progress", "finished_at", userNo, nowMs, ct);

    /// <summary>True when the pupil may send one more judgements report now.</summary>
    public Task<bool> AllowsJudgementsAsync(long userNo, long nowMs, CancellationToken ct = default) =>
        AllowsAsync("judgements", "judgement_reports", "received_at", userNo, nowMs, ct);

    private async Task<bool> AllowsAsync(string kind, string table, string timeColumn, long userNo, long nowMs, CancellationToken ct)
    {
        int perMinute = options.LevelReportsPerMinute, perDay = options.LevelReportsPerDay;
        if (perMinute <= 0 && perDay <= 0) return true;
        var (minute, day) = await db.ReadAsync(work => work.FirstAsync($"""
            SELECT (SELECT COUNT(*) FROM {table} WHERE user_no = $no AND {timeColumn} > $minute),
                   (SELECT COUNT(*) FROM {table} WHERE user_no = $no AND {timeColumn} > $day);
            """, r => (r.GetInt64(0), r.GetInt64(1)), ("$no", userNo), ("$minute", nowMs - MinuteMs), ("$day", nowMs - DayMs)), ct);
        var over = perMinute > 0 && minute >= perMinute ? $"{minute} in the last minute" : perDay > 0 && day >= perDay ? $"{day} in the last day" : null;
        if (over == null) return true;
        Interlocked.Increment(ref _refused);
        var last = _loggedAt.GetOrAdd(userNo, long.MinValue);
        if (nowMs - last >= MinuteMs && _loggedAt.TryUpdate(userNo, nowMs, last))
            log.ReportOverBudget(kind, userNo, over, Refused);
        return false;
    }
}
