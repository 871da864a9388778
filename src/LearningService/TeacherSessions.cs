namespace Tollmere.LearningService;

/// <summary>
/// The teachers' dashboard sessions, kept on the server: the signed cookie names one, and a cookie whose session has
/// ended opens nothing, however long it still has to live. A logout ends its own session; a new password (changed or
/// reset) ends all of the teacher's sessions. A session lapses after the cookie's idle time without a request.
/// </summary>
public sealed class TeacherSessions(LearningDatabase db)
{
    /// <summary>The claim of the teacher's cookie that names its session.</summary>
    public const string SessionClaim = "tollmere:teacher-session";

    public static readonly long IdleMs = (long)Dashboard.CookieLifetime.TotalMilliseconds;

    // Marking a session as seen is a write; once a minute is enough to keep it alive.
    private const long TouchEveryMs = 60_000;

    public async Task<string> StartAsync(long teacherNo, long nowMs, CancellationToken ct = default)
    {
        var id = SessionIds.NewId();
        await db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync("DELETE FROM teacher_sessions WHERE last_seen_at < $before;", ("$before", nowMs - IdleMs));
            await work.ExecuteAsync("INSERT INTO teacher_sessions (session_hash, teacher_no, created_at, last_seen_at) VALUES ($hash, $no, $now, $now);",
                ("$hash", SessionIds.HashOf(id)), ("$no", teacherNo), ("$now", nowMs));
        }, ct);
        return id;
    }

    /// <summary>True while the session is the teacher's and has neither ended nor lapsed.</summary>
    public async Task<bool> IsLiveAsync(string? sessionId, long teacherNo, long nowMs, CancellationToken ct = default)
    {
        if (sessionId is not { Length: > 0 and <= 256 }) return false;
        var hash = SessionIds.HashOf(sessionId);
        var value = await db.ReadAsync(work => work.ScalarAsync(
            "SELECT last_seen_at FROM teacher_sessions WHERE session_hash = $hash AND teacher_no = $no;", ("$hash", hash), ("$no", teacherNo)), ct);
        if (value == null) return false;
        var seen = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        if (seen < nowMs - IdleMs) return false;
        if (nowMs - seen >= TouchEveryMs)
            await db.InTransactionAsync(work => work.ExecuteAsync("UPDATE teacher_sessions SET last_seen_at = $now WHERE session_hash = $hash;",
                ("$now", nowMs), ("$hash", hash)), ct);
        return true;
    }

    public async Task EndAsync(string? sessionId, CancellationToken ct = default)
    {
        if (sessionId is { Length: > 0 and <= 256 })
            await db.InTransactionAsync(work => work.ExecuteAsync("DELETE FROM teacher_sessions WHERE session_hash = $hash;", ("$hash", SessionIds.HashOf(sessionId))), ct);
    }

    public Task EndAllAsync(long teacherNo, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("DELETE FROM teacher_sessions WHERE teacher_no = $no;", ("$no", teacherNo)), ct);
}
