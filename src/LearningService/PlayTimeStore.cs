namespace Tollmere.LearningService;

/// <summary>
/// Play-time reports. The game sends one when the user info arrives, then every minute per running report loop and
/// once on quitting, all identical; each report credits the time since the previous one of the same session, capped
/// so that a long silence (a lost connection, a suspended laptop) is not counted as play.
/// </summary>
public sealed class PlayTimeStore(LearningDatabase db)
{
    /// <summary>Records one report; returns the milliseconds credited and the session's new total.</summary>
    public (long CreditedMs, long SessionPlayMs) RecordReport(long sessionId, long userNo, long nowMs, long maxGapMs)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        long since;
        using (var read = LearningDatabase.Command(connection,
                   "SELECT COALESCE(last_report_at, info_at, created_at) FROM sessions WHERE session_id = $id;", ("$id", sessionId)))
        {
            read.Transaction = transaction;
            since = (long)read.ExecuteScalar()!;
        }
        var credited = Math.Clamp(nowMs - since, 0, maxGapMs);
        long total;
        using (var update = LearningDatabase.Command(connection, """
                   UPDATE sessions SET play_ms = play_ms + $credit, reports = reports + 1,
                       last_report_at = MAX(COALESCE(last_report_at, 0), $now), last_seen_at = MAX(last_seen_at, $now)
                   WHERE session_id = $id RETURNING play_ms;
                   """, ("$credit", credited), ("$now", nowMs), ("$id", sessionId)))
        {
            update.Transaction = transaction;
            total = (long)update.ExecuteScalar()!;
        }
        using (var insert = LearningDatabase.Command(connection,
                   "INSERT INTO play_reports (session_id, user_no, reported_at, credited_ms) VALUES ($id, $no, $now, $credit);",
                   ("$id", sessionId), ("$no", userNo), ("$now", nowMs), ("$credit", credited)))
        {
            insert.Transaction = transaction;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        return (credited, total);
    }

    public (long TotalMs, long Reports) TotalFor(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "SELECT COALESCE(SUM(credited_ms), 0), COUNT(*) FROM play_reports WHERE user_no = $no;", ("$no", userNo));
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0), reader.GetInt64(1));
    }
}
