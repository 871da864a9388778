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
    public async Task<string> IssueAsync(long userNo, string deviceId, long nowMs, long lifetimeMs, CancellationToken ct = default)
    {
        var token = SessionIds.NewId();
        var device = SessionIds.HashOf(deviceId);
        await db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync("DELETE FROM renewal_tokens WHERE (user_no = $no AND device_hash = $device) OR expires_at < $now;",
                ("$no", userNo), ("$device", device), ("$now", nowMs));
            await work.ExecuteAsync("INSERT INTO renewal_tokens (token_hash, user_no, device_hash, created_at, expires_at) VALUES ($hash, $no, $device, $now, $until);",
                ("$hash", SessionIds.HashOf(token)), ("$no", userNo), ("$device", device), ("$now", nowMs), ("$until", nowMs + lifetimeMs));
        }, ct);
        return token;
    }

    /// <summary>
    /// Uses a token up: the pupil's number when it is live and was handed to this device, and the token is gone
    /// either way a live one was found (a copy taken elsewhere does not work after the game has renewed).
    /// </summary>
    public Task<long?> RedeemAsync(string token, string deviceId, long nowMs, CancellationToken ct = default)
    {
        var hash = SessionIds.HashOf(token);
        var device = SessionIds.HashOf(deviceId);
        return db.InTransactionAsync<long?>(async work =>
        {
            var found = await work.FirstAsync<(long UserNo, string Owner, long Expires)?>(
                "SELECT user_no, device_hash, expires_at FROM renewal_tokens WHERE token_hash = $hash;",
                r => (r.GetInt64(0), r.GetString(1), r.GetInt64(2)), ("$hash", hash));
            if (found is not { } row || row.Owner != device) return null;
            await work.ExecuteAsync("DELETE FROM renewal_tokens WHERE token_hash = $hash;", ("$hash", hash));
            return row.Expires >= nowMs ? row.UserNo : null;
        }, ct);
    }

    /// <summary>Ends a token (a logout); unknown tokens change nothing.</summary>
    public Task RevokeAsync(string token, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("DELETE FROM renewal_tokens WHERE token_hash = $hash;", ("$hash", SessionIds.HashOf(token))), ct);

    /// <summary>Whether this device holds a live token of the pupil: it has logged in as that pupil before.</summary>
    public async Task<bool> IsKnownDeviceAsync(long userNo, string deviceId, long nowMs, CancellationToken ct = default) =>
        await db.ReadAsync(work => work.CountAsync(
            "SELECT COUNT(*) FROM renewal_tokens WHERE user_no = $no AND device_hash = $device AND expires_at >= $now;",
            ("$no", userNo), ("$device", SessionIds.HashOf(deviceId)), ("$now", nowMs)), ct) > 0;
}
