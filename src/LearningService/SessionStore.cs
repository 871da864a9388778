using System.Data.Common;

namespace Tollmere.LearningService;

/// <summary>Login sessions. A session lapses after a stretch without any request; the game reports every minute while it runs.</summary>
public sealed class SessionStore(LearningDatabase db)
{
    private const string Columns = "session_id, user_no, created_at, last_seen_at, info_at, last_report_at, play_ms, reports";

    public long Create(long userNo, string tokenHash, long nowMs)
    {
        return (long)db.WriteScalar(
            "INSERT INTO sessions (token_hash, user_no, created_at, last_seen_at) VALUES ($hash, $no, $now, $now) RETURNING session_id;",
            ("$hash", tokenHash), ("$no", userNo), ("$now", nowMs))!;
    }

    public PupilSession? FindActive(string tokenHash, long nowMs, long idleMs)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT {Columns} FROM sessions WHERE token_hash = $hash AND last_seen_at >= $since;",
            ("$hash", tokenHash), ("$since", nowMs - idleMs));
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    /// <summary>Marks that the game has fetched the pupil's info with this session; play time counts from the first time.</summary>
    public void MarkInfo(long sessionId, long nowMs)
    {
        db.Write(db.Sql(
                "UPDATE sessions SET info_at = COALESCE(info_at, $now), last_seen_at = MAX(last_seen_at, $now) WHERE session_id = $id;",
                "UPDATE sessions SET info_at = COALESCE(info_at, $now), last_seen_at = GREATEST(last_seen_at, $now) WHERE session_id = $id;"),
            ("$now", nowMs), ("$id", sessionId));
    }

    /// <summary>A request through the session: it stays alive for another idle stretch.</summary>
    public void Touch(long sessionId, long nowMs)
    {
        db.Write(db.Sql(
                "UPDATE sessions SET last_seen_at = MAX(last_seen_at, $now) WHERE session_id = $id;",
                "UPDATE sessions SET last_seen_at = GREATEST(last_seen_at, $now) WHERE session_id = $id;"),
            ("$now", nowMs), ("$id", sessionId));
    }

    /// <summary>Ends a session at once (a logout): it is no longer live; its play time stays.</summary>
    public void End(string tokenHash) =>
        db.Write("UPDATE sessions SET last_seen_at = -1 WHERE token_hash = $hash;", ("$hash", tokenHash));

    /// <summary>Deletes sessions without a request since <paramref name="beforeMs"/>; their play time stays in the reports.</summary>
    public int PruneExpired(long beforeMs)
    {
        return db.Write("DELETE FROM sessions WHERE last_seen_at < $before;", ("$before", beforeMs));
    }

    public long Count()
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, "SELECT COUNT(*) FROM sessions;");
        return (long)command.ExecuteScalar()!;
    }

    public IReadOnlyList<PupilSession> ForUser(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT {Columns} FROM sessions WHERE user_no = $no AND (info_at IS NOT NULL OR reports > 0) ORDER BY session_id;",
            ("$no", userNo));
        using var reader = command.ExecuteReader();
        var list = new List<PupilSession>();
        while (reader.Read()) list.Add(Read(reader));
        return list;
    }

    internal static PupilSession Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3),
        r.IsDBNull(4) ? null : r.GetInt64(4), r.IsDBNull(5) ? null : r.GetInt64(5), r.GetInt64(6), r.GetInt32(7));
}
