using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// Renewal tokens: what lets a game log its pupil in again, without the password, after the session lapsed (a laptop
/// closed over lunch). A token belongs to one pupil on one computer (the game's device id), is used once (each renewal
/// hands out the next), lapses after a stretch unused and ends with a logout. Only hashes are stored, of the token
/// and of the device id.
/// </summary>
public sealed class RenewalTokenStore(LearningDatabase db)
{
    /// <summary>Hands out a fresh token for the pupil on this device; an earlier one of the same pupil and device ends.</summary>
    public string Issue(long userNo, string deviceId, long nowMs, long lifetimeMs)
    {
        var token = SessionIds.NewId();
        var device = SessionIds.HashOf(deviceId);
        db.InTransaction((connection, transaction) =>
        {
            void Run(string sql, params (string, object?)[] p)
            {
                using var command = LearningDatabase.Command(connection, sql, p);
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            Run("DELETE FROM renewal_tokens WHERE (user_no = $no AND device_hash = $device) OR expires_at < $now;",
                ("$no", userNo), ("$device", device), ("$now", nowMs));
            Run("INSERT INTO renewal_tokens (token_hash, user_no, device_hash, created_at, expires_at) VALUES ($hash, $no, $device, $now, $until);",
                ("$hash", SessionIds.HashOf(token)), ("$no", userNo), ("$device", device), ("$now", nowMs), ("$until", nowMs + lifetimeMs));
            return 0;
        });
        return token;
    }

    /// <summary>
    /// Uses a token up: the pupil's number when it is live and was handed to this device, and the token is gone
    /// either way a live one was found (a copy taken elsewhere does not work after the game has renewed).
    /// </summary>
    public long? Redeem(string token, string deviceId, long nowMs)
    {
        var hash = SessionIds.HashOf(token);
        var device = SessionIds.HashOf(deviceId);
        return db.InTransaction<long?>((connection, transaction) =>
        {
            using var find = LearningDatabase.Command(connection,
                "SELECT user_no, device_hash, expires_at FROM renewal_tokens WHERE token_hash = $hash;", ("$hash", hash));
            find.Transaction = transaction;
            long userNo, expires;
            string owner;
            using (var reader = find.ExecuteReader())
            {
                if (!reader.Read()) return null;
                userNo = reader.GetInt64(0);
                owner = reader.GetString(1);
                expires = reader.GetInt64(2);
            }
            if (owner != device) return null;
            using var delete = LearningDatabase.Command(connection, "DELETE FROM renewal_tokens WHERE token_hash = $hash;", ("$hash", hash));
            delete.Transaction = transaction;
            delete.ExecuteNonQuery();
            return expires >= nowMs ? userNo : null;
        });
    }

    /// <summary>Ends a token (a logout); unknown tokens change nothing.</summary>
    public void Revoke(string token) =>
        db.Write("DELETE FROM renewal_tokens WHERE token_hash = $hash;", ("$hash", SessionIds.HashOf(token)));

    /// <summary>Whether this device holds a live token of the pupil: it has logged in as that pupil before.</summary>
    public bool IsKnownDevice(long userNo, string deviceId, long nowMs)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "SELECT COUNT(*) FROM renewal_tokens WHERE user_no = $no AND device_hash = $device AND expires_at >= $now;",
            ("$no", userNo), ("$device", SessionIds.HashOf(deviceId)), ("$now", nowMs));
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }
}
