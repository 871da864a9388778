namespace Tollmere.LearningService;

/// <summary>
/// Play-time reports. The game sends one when the user info arrives, then every minute per running report loop and
/// once on quitting, all identical. Each report credits the time since the previous one of the same session, capped
/// so that a long silence (a lost connection, a suspended laptop) is not counted as play, and never a stretch already
/// credited to the same pupil through another session: two windows open at once count the time once.
/// </summary>
public sealed class PlayTimeStore(LearningDatabase db)
{
    public readonly record struct Report(long CreditedMs, long SessionPlayMs);

    /// <summary>
    /// Records one report; a report id that the pupil has sent before is not counted again and gets its first answer.
    /// </summary>
    public Task<Report> RecordReportAsync(long sessionId, long userNo, long nowMs, long maxGapMs, string? reportId, CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            if (reportId != null && await work.FirstAsync<Report?>("""
                    SELECT p.credited_ms, s.play_ms FROM play_reports p LEFT JOIN sessions s ON s.session_id = p.session_id
                    WHERE p.user_no = $no AND p.report_id = $rid;
                    """, r => new Report(r.GetInt64(0), r.IsDBNull(1) ? 0 : r.GetInt64(1)), ("$no", userNo), ("$rid", reportId)) is { } seen)
                return seen;

            // A session deleted since it was found (a logout and another login's clean-up) credits nothing.
            if (await work.FirstAsync<(long, long)?>("""
                    SELECT COALESCE(s.last_report_at, s.info_at, s.created_at), a.play_until
                    FROM sessions s JOIN accounts a ON a.user_no = s.user_no WHERE s.session_id = $id;
                    """, r => (r.GetInt64(0), r.GetInt64(1)), ("$id", sessionId)) is not { } times)
                return new Report(0, 0);
            var (since, until) = times;
            var from = Math.Max(nowMs - Math.Clamp(nowMs - since, 0, maxGapMs), until);
            var credited = Math.Max(0, nowMs - from);

            var total = await work.CountAsync(db.Sql("""
                UPDATE sessions SET play_ms = play_ms + $credit, reports = reports + 1,
                    last_report_at = MAX(COALESCE(last_report_at, 0), $now), last_seen_at = MAX(last_seen_at, $now)
                WHERE session_id = $id RETURNING play_ms;
                """, """
                UPDATE sessions SET play_ms = play_ms + $credit, reports = reports + 1,
                    last_report_at = GREATEST(COALESCE(last_report_at, 0), $now), last_seen_at = GREATEST(last_seen_at, $now)
                WHERE session_id = $id RETURNING play_ms;
                """), ("$credit", credited), ("$now", nowMs), ("$id", sessionId));
            await work.ExecuteAsync(db.Sql(
                "UPDATE accounts SET play_until = MAX(play_until, $now) WHERE user_no = $no;",
                "UPDATE accounts SET play_until = GREATEST(play_until, $now) WHERE user_no = $no;"), ("$now", nowMs), ("$no", userNo));
            await work.ExecuteAsync(
                "INSERT INTO play_reports (session_id, user_no, reported_at, credited_ms, report_id) VALUES ($id, $no, $now, $credit, $rid);",
                ("$id", sessionId), ("$no", userNo), ("$now", nowMs), ("$credit", credited), ("$rid", reportId));
            return new Report(credited, total);
        }, ct);

    public Task<(long TotalMs, long Reports)> TotalForAsync(long userNo, CancellationToken ct = default) =>
        db.ReadAsync(work => work.FirstAsync(
            db.Sql("SELECT COALESCE(SUM(credited_ms), 0), COUNT(*) FROM play_reports WHERE user_no = $no;",
                "SELECT COALESCE(SUM(credited_ms), 0)::bigint, COUNT(*) FROM play_reports WHERE user_no = $no;"),
            r => (r.GetInt64(0), r.GetInt64(1)), ("$no", userNo)), ct);
}
