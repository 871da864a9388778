using System.Globalization;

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

    public string Start(long teacherNo, long nowMs)
    {
        var id = SessionIds.NewId();
        db.Write("DELETE FROM teacher_sessions WHERE last_seen_at < $before;", ("$before", nowMs - IdleMs));
        db.Write("INSERT INTO teacher_sessions (session_hash, teacher_no, created_at, last_seen_at) VALUES ($hash, $no, $now, $now);",
            ("$hash", SessionIds.HashOf(id)), ("$no", teacherNo), ("$now", nowMs));
        return id;
    }

    /// <summary>True while the session is the teacher's and has neither ended nor lapsed.</summary>
    public bool IsLive(string? sessionId, long teacherNo, long nowMs)
    {
        if (sessionId is not { Length: > 0 and <= 256 }) return false;
        var hash = SessionIds.HashOf(sessionId);
        long seen;
        using (var connection = db.Open())
        using (var command = LearningDatabase.Command(connection,
                   "SELECT last_seen_at FROM teacher_sessions WHERE session_hash = $hash AND teacher_no = $no;", ("$hash", hash), ("$no", teacherNo)))
        {
            if (command.ExecuteScalar() is not { } value) return false;
            seen = Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
        if (seen < nowMs - IdleMs) return false;
        if (nowMs - seen >= TouchEveryMs)
            db.Write("UPDATE teacher_sessions SET last_seen_at = $now WHERE session_hash = $hash;", ("$now", nowMs), ("$hash", hash));
        return true;
    }

    public void End(string? sessionId)
    {
        if (sessionId is { Length: > 0 and <= 256 })
            db.Write("DELETE FROM teacher_sessions WHERE session_hash = $hash;", ("$hash", SessionIds.HashOf(sessionId)));
    }

    public void EndAll(long teacherNo) => db.Write("DELETE FROM teacher_sessions WHERE teacher_no = $no;", ("$no", teacherNo));
}
