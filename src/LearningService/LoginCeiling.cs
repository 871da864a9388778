namespace Tollmere.LearningService;

/// <summary>
/// Failed logins of one typed login id from anywhere, whether or not the id exists: the ceiling beside the delay per
/// id and address (<see cref="LoginThrottle"/>), so that guesses spread over many addresses cannot go on unchecked.
/// Failures are counted per hour; past the hour's allowance each further check waits a delay that doubles from the
/// first delay up to the longest, and attempts within the delay are refused unchecked. Every attempt is reserved as a
/// failure before its password is checked, inside one write transaction, so parallel guesses count one by one. A
/// computer that has logged in as that pupil or teacher before (a device token) is not held to the ceiling.
/// </summary>
public sealed class LoginCeiling(LearningDatabase db, string table)
{
    public const long WindowMs = 3600_000;

    public static LoginCeiling ForPupils(LearningDatabase db) => new(db, "login_ceiling");
    public static LoginCeiling ForTeachers(LearningDatabase db) => new(db, "teacher_ceiling");

    /// <summary>Counts an attempt; true when its password may be checked.</summary>
    public Task<bool> ReserveAsync(string loginKey, long nowMs, int maxFailures, long firstDelayMs, long maxDelayMs, CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            var row = await work.FirstAsync<(long, long, long)?>(
                $"SELECT window_start, failures, blocked_until FROM {table} WHERE login_key = $key;",
                r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("$key", loginKey));
            var (windowStart, failures, blockedUntil) = row ?? (nowMs, 0, 0);
            if (nowMs - windowStart >= WindowMs) (windowStart, failures) = (nowMs, 0);
            var allowed = blockedUntil <= nowMs;
            if (allowed)
            {
                failures++;
                if (failures >= maxFailures)
                    blockedUntil = nowMs + Math.Min(maxDelayMs, firstDelayMs << (int)Math.Min(failures - maxFailures, 30));
            }
            await work.ExecuteAsync($"""
                INSERT INTO {table} (login_key, window_start, failures, blocked_until, last_at)
                VALUES ($key, $start, $failures, $until, $now)
                ON CONFLICT(login_key) DO UPDATE SET
                    window_start = $start, failures = $failures, blocked_until = $until, last_at = $now;
                """, ("$key", loginKey), ("$start", windowStart), ("$failures", failures), ("$until", blockedUntil), ("$now", nowMs));
            return allowed;
        }, ct);

    /// <summary>When the id may next be tried (Unix milliseconds; 0 when it is not held back).</summary>
    public Task<long> BlockedUntilAsync(string loginKey, CancellationToken ct = default) =>
        db.ReadAsync(work => work.CountAsync($"SELECT blocked_until FROM {table} WHERE login_key = $key;", ("$key", loginKey)), ct);

    /// <summary>A right password from a computer not known yet: the id starts afresh.</summary>
    public Task ClearAsync(string loginKey, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync($"DELETE FROM {table} WHERE login_key = $key;", ("$key", loginKey)), ct);

    /// <summary>Failures counted for the id in its current hour (inspection and tests).</summary>
    public Task<long> FailuresAsync(string loginKey, CancellationToken ct = default) =>
        db.ReadAsync(work => work.CountAsync($"SELECT failures FROM {table} WHERE login_key = $key;", ("$key", loginKey)), ct);

    /// <summary>Forgets ids quiet for longer than an hour and not held back.</summary>
    public Task PruneAsync(long nowMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync(
            $"DELETE FROM {table} WHERE last_at < $before AND blocked_until < $now;", ("$before", nowMs - WindowMs), ("$now", nowMs)), ct);
}
