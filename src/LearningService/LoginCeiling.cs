using System.Globalization;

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
    public bool Reserve(string loginKey, long nowMs, int maxFailures, long firstDelayMs, long maxDelayMs) =>
        db.InTransaction((connection, transaction) =>
        {
            long windowStart = nowMs, failures = 0, blockedUntil = 0;
            using (var read = LearningDatabase.Command(connection,
                       $"SELECT window_start, failures, blocked_until FROM {table} WHERE login_key = $key;", ("$key", loginKey)))
            {
                read.Transaction = transaction;
                using var reader = read.ExecuteReader();
                if (reader.Read()) (windowStart, failures, blockedUntil) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
            }
            if (nowMs - windowStart >= WindowMs) (windowStart, failures) = (nowMs, 0);
            var allowed = blockedUntil <= nowMs;
            if (allowed)
            {
                failures++;
                if (failures >= maxFailures)
                    blockedUntil = nowMs + Math.Min(maxDelayMs, firstDelayMs << (int)Math.Min(failures - maxFailures, 30));
            }
            using var write = LearningDatabase.Command(connection, $"""
                INSERT INTO {table} (login_key, window_start, failures, blocked_until, last_at)
                VALUES ($key, $start, $failures, $until, $now)
                ON CONFLICT(login_key) DO UPDATE SET
                    window_start = $start, failures = $failures, blocked_until = $until, last_at = $now;
                """, ("$key", loginKey), ("$start", windowStart), ("$failures", failures), ("$until", blockedUntil), ("$now", nowMs));
            write.Transaction = transaction;
            write.ExecuteNonQuery();
            return allowed;
        });

    /// <summary>When the id may next be tried (Unix milliseconds; 0 when it is not held back).</summary>
    public long BlockedUntil(string loginKey)
    {
        using var connection = db.Open();
        using var read = LearningDatabase.Command(connection, $"SELECT blocked_until FROM {table} WHERE login_key = $key;", ("$key", loginKey));
        return read.ExecuteScalar() is long until ? until : 0;
    }

    /// <summary>A right password from a computer not known yet: the id starts afresh.</summary>
    public void Clear(string loginKey) => db.Write($"DELETE FROM {table} WHERE login_key = $key;", ("$key", loginKey));

    /// <summary>Failures counted for the id in its current hour (inspection and tests).</summary>
    public long Failures(string loginKey)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT COALESCE((SELECT failures FROM {table} WHERE login_key = $key), 0);", ("$key", loginKey));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Forgets ids quiet for longer than an hour and not held back.</summary>
    public void Prune(long nowMs) =>
        db.Write($"DELETE FROM {table} WHERE last_at < $before AND blocked_until < $now;", ("$before", nowMs - WindowMs), ("$now", nowMs));
}
