namespace Tollmere.LearningService;

/// <summary>One row per finished level, as the game reports them; the newest row is the pupil's last grade and stage.</summary>
public sealed class ProgressStore(LearningDatabase db)
{
    private const string Columns = "progress_no, user_no, grade, stage, level, finished_at";

    /// <summary>The level report the pupil sent under this report id, if any.</summary>
    public Task<ProgressRecord?> FindAsync(long userNo, string reportId, CancellationToken ct = default) =>
        db.ReadAsync(work => work.FirstAsync($"SELECT {Columns} FROM progress WHERE user_no = $no AND report_id = $rid;",
            Read, ("$no", userNo), ("$rid", reportId)), ct);

    /// <summary>
    /// Adds a finished level, remembering the session it came through; a report id the pupil has sent before adds
    /// nothing and gives the first record.
    /// </summary>
    public Task<ProgressRecord> AddAsync(long userNo, int grade, int stage, int level, long nowMs, string? reportId = null, long? sessionId = null,
        CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            if (reportId != null && await work.FirstAsync($"SELECT {Columns} FROM progress WHERE user_no = $no AND report_id = $rid;",
                    Read, ("$no", userNo), ("$rid", reportId)) is { } seen)
                return seen;
            var id = Convert.ToInt64(await work.ScalarAsync(
                "INSERT INTO progress (user_no, grade, stage, level, finished_at, report_id, session_id) VALUES ($no, $grade, $stage, $level, $now, $rid, $session) RETURNING progress_no;",
                ("$no", userNo), ("$grade", grade), ("$stage", stage), ("$level", level), ("$now", nowMs), ("$rid", reportId), ("$session", sessionId)),
                System.Globalization.CultureInfo.InvariantCulture);
            return new ProgressRecord(id, userNo, grade, stage, level, nowMs);
        }, ct);

    public Task<ProgressRecord?> LatestAsync(long userNo, CancellationToken ct = default) =>
        db.ReadAsync(work => work.FirstAsync($"SELECT {Columns} FROM progress WHERE user_no = $no ORDER BY progress_no DESC LIMIT 1;",
            Read, ("$no", userNo)), ct);

    public async Task<IReadOnlyList<ProgressRecord>> ForUserAsync(long userNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync($"SELECT {Columns} FROM progress WHERE user_no = $no ORDER BY progress_no;", Read, ("$no", userNo)), ct);

    private static ProgressRecord Read(System.Data.Common.DbDataReader r) =>
        new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt64(5));
}
