namespace Tollmere.LearningService;

/// <summary>
/// Failed logins per typed login id and client address, whether or not the id exists, so that the answers tell
/// nothing about which ids are real. Every attempt is reserved before its password is checked, inside one write
/// transaction, so parallel guesses count one by one. After <c>maxFailures</c> checked failures each further check
/// waits a delay that doubles from <c>firstDelayMs</c> up to <c>maxDelayMs</c>; attempts within the delay are refused
/// unchecked and do not lengthen it. The delay holds only for that id from that address, so a pupil at home or on the
/// guest account is unaffected, and a right password clears it.
/// </summary>
public sealed class LoginThrottle(LearningDatabase db, string table = "login_throttle")
{
    /// <summary>The teachers' logins, counted apart from the pupils'.</summary>
    public static LoginThrottle ForTeachers(LearningDatabase db) => new(db, "teacher_throttle");

    public static string KeyOf(string loginId) => loginId.Trim().ToLowerInvariant();

    /// <summary>Counts an attempt; true when its password may be checked.</summary>
    public Task<bool> ReserveAsync(string loginKey, string address, long nowMs, int maxFailures, long firstDelayMs, long maxDelayMs,
        CancellationToken ct = default) =>
        db.InTransactionAsync(async work =>
        {
            var (failures, blockedUntil) = await work.FirstAsync(
                $"SELECT failures, blocked_until FROM {table} WHERE login_key = $key AND address = $address;",
                r => (r.GetInt64(0), r.GetInt64(1)), ("$key", loginKey), ("$address", address));
            var allowed = blockedUntil <= nowMs;
            if (allowed)
            {
                // Counted as failed until the password proves right; the attempt that reaches the limit starts the
                // delay before its password is even checked, so guesses sent alongside it are already held back.
                failures++;
                if (failures >= maxFailures)
                    blockedUntil = nowMs + Math.Min(maxDelayMs, firstDelayMs << (int)Math.Min(failures - maxFailures, 30));
            }
            await work.ExecuteAsync(db.Sql($"""
                INSERT INTO {table} (login_key, address, attempts, failures, blocked_until, last_at)
                VALUES ($key, $address, 1, $failures, $until, $now)
                ON CONFLICT(login_key, address) DO UPDATE SET
                    attempts = attempts + 1, failures = $failures, blocked_until = $until, last_at = $now;
                """, $"""
                INSERT INTO {table} (login_key, address, attempts, failures, blocked_until, last_at)
                VALUES ($key, $address, 1, $failures, $until, $now)
                ON CONFLICT(login_key, address) DO UPDATE SET
                    attempts = {table}.attempts + 1, failures = $failures, blocked_until = $until, last_at = $now;
                """), ("$key", loginKey), ("$address", address), ("$failures", failures), ("$until", blockedUntil), ("$now", nowMs));
            return allowed;
        }, ct);

    /// <summary>When the id may next be tried from that address (Unix milliseconds; 0 when it is not held back).</summary>
    public Task<long> BlockedUntilAsync(string loginKey, string address, CancellationToken ct = default) =>
        db.ReadAsync(work => work.CountAsync(
            $"SELECT blocked_until FROM {table} WHERE login_key = $key AND address = $address;", ("$key", loginKey), ("$address", address)), ct);

    /// <summary>A right password: the id starts afresh from that address.</summary>
    public Task ClearAsync(string loginKey, string address, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync(
            $"DELETE FROM {table} WHERE login_key = $key AND address = $address;", ("$key", loginKey), ("$address", address)), ct);

    /// <summary>Attempts counted for the id from the address (inspection and tests).</summary>
    public Task<long> AttemptsAsync(string loginKey, string address, CancellationToken ct = default) =>
        db.ReadAsync(work => work.CountAsync(
            $"SELECT attempts FROM {table} WHERE login_key = $key AND address = $address;", ("$key", loginKey), ("$address", address)), ct);

    /// <summary>Forgets rows quiet for longer than the longest delay.</summary>
    public Task PruneAsync(long beforeMs, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync(
            $"DELETE FROM {table} WHERE last_at < $before AND blocked_until < $before;", ("$before", beforeMs)), ct);
}
