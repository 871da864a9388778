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
    public bool Reserve(string loginKey, string address, long nowMs, int maxFailures, long firstDelayMs, long maxDelayMs) =>
        db.InTransaction((connection, transaction) =>
        {
            long failures = 0, blockedUntil = 0;
            using (var read = LearningDatabase.Command(connection,
                       $"SELECT failures, blocked_until FROM {table} WHERE login_key = $key AND address = $address;",
                       ("$key", loginKey), ("$address", address)))
            {
                read.Transaction = transaction;
                using var reader = read.ExecuteReader();
                if (reader.Read()) (failures, blockedUntil) = (reader.GetInt64(0), reader.GetInt64(1));
            }
            var allowed = blockedUntil <= nowMs;
            if (allowed)
            {
                // Counted as failed until the password proves right; the attempt that reaches the limit starts the
                // delay before its password is even checked, so guesses sent alongside it are already held back.
                failures++;
                if (failures >= maxFailures)
                    blockedUntil = nowMs + Math.Min(maxDelayMs, firstDelayMs << (int)Math.Min(failures - maxFailures, 30));
            }
            using var write = LearningDatabase.Command(connection, db.Sql($"""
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
            write.Transaction = transaction;
            write.ExecuteNonQuery();
            return allowed;
        });

    /// <summary>When the id may next be tried from that address (Unix milliseconds; 0 when it is not held back).</summary>
    public long BlockedUntil(string loginKey, string address)
    {
        using var connection = db.Open();
        using var read = LearningDatabase.Command(connection,
            $"SELECT blocked_until FROM {table} WHERE login_key = $key AND address = $address;", ("$key", loginKey), ("$address", address));
        return read.ExecuteScalar() is long until ? until : 0;
    }

    /// <summary>A right password: the id starts afresh from that address.</summary>
    public void Clear(string loginKey, string address)
    {
        db.Write($"DELETE FROM {table} WHERE login_key = $key AND address = $address;", ("$key", loginKey), ("$address", address));
    }

    /// <summary>Attempts counted for the id from the address (inspection and tests).</summary>
    public long Attempts(string loginKey, string address)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            $"SELECT COALESCE((SELECT attempts FROM {table} WHERE login_key = $key AND address = $address), 0);",
            ("$key", loginKey), ("$address", address));
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>Forgets rows quiet for longer than the longest delay.</summary>
    public void Prune(long beforeMs)
    {
        db.Write($"DELETE FROM {table} WHERE last_at < $before AND blocked_until < $before;", ("$before", beforeMs));
    }
}
