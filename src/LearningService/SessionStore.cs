using System.Data.Common;
using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>Login sessions. A session lapses after a stretch without any request; the game reports every minute while it runs.</summary>
public sealed class SessionStore(LearningDatabase db)
{
    private const string Columns = "session_id, user_no, created_at, last_seen_at, info_at, last_report_at, play_ms, reports";

    public async Task<long> CreateAsync(long userNo, string tokenHash, long nowMs, CancellationToken ct = default) =>
        Convert.ToInt64(await db.InTransactionAsync(work => work.ScalarAsync(
            "INSERT INTO sessions (token_hash, user_no, created_at, last_seen_at) VALUES ($hash, $no, $now, $now) RETURNING session_id;",
            ("$hash", tokenHash), ("$no", userNo), ("$now", nowMs)), ct), CultureInfo.InvariantCulture);

    public Task<PupilSession?> FindActiveAsync(string tokenHash, long nowMs, long idleMs, CancellationToken ct = default) =>
        db.ReadAsync(work => work.FirstAsync($"SELECT {Columns} FROM sessions WHERE token_hash = $hash AND last_seen_at >= $since;",
            Read, ("$hash", tokenHash), ("$since", nowMs - idleMs)), ct);

    /// <summary>Marks that the game has fetched the pupil's info with this session; play time counts from the first time.</summary>
    public Task MarkInfoAsync(long sessionId, long nowMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync(db.Sql(
                "UPDATE sessions SET info_at = COALESCE(info_at, $now), last_seen_at = MAX(last_seen_at, $now) WHERE session_id = $id;",
                "UPDATE sessions SET info_at = COALESCE(info_at, $now), last_seen_at = GREATEST(last_seen_at, $now) WHERE session_id = $id;"),
            ("$now", nowMs), ("$id", sessionId)), ct);

    /// <summary>A request through the session: it stays alive for another idle stretch.</summary>
    public Task TouchAsync(long sessionId, long nowMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync(db.Sql(
                "UPDATE sessions SET last_seen_at = MAX(last_seen_at, $now) WHERE session_id = $id;",
                "UPDATE sessions SET last_seen_at = GREATEST(last_seen_at, $now) WHERE session_id = $id;"),
            ("$now", nowMs), ("$id", sessionId)), ct);

    /// <summary>Ends a session at once (a logout): it is no longer live; its play time stays.</summary>
    public Task EndAsync(string tokenHash, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("UPDATE sessions SET last_seen_at = -1 WHERE token_hash = $hash;", ("$hash", tokenHash)), ct);

    /// <summary>Deletes sessions without a request since <paramref name="beforeMs"/>; their play time stays in the reports.</summary>
    public Task<int> PruneExpiredAsync(long beforeMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("DELETE FROM sessions WHERE last_seen_at < $before;", ("$before", beforeMs)), ct);

    public Task<long> CountAsync(CancellationToken ct = default) => db.ReadAsync(work => work.CountAsync("SELECT COUNT(*) FROM sessions;"), ct);

    public async Task<IReadOnlyList<PupilSession>> ForUserAsync(long userNo, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync(
            $"SELECT {Columns} FROM sessions WHERE user_no = $no AND (info_at IS NOT NULL OR reports > 0) ORDER BY session_id;",
            Read, ("$no", userNo)), ct);

    internal static PupilSession Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3),
        r.IsDBNull(4) ? null : r.GetInt64(4), r.IsDBNull(5) ? null : r.GetInt64(5), r.GetInt64(6), r.GetInt32(7));
}
