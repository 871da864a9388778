namespace Tollmere.LearningService;

/// <summary>
/// Tokens the service gives a computer once it has logged in as a pupil or a teacher, so that the next logins from
/// there are not held to the account's ceiling of failed logins (a flood of guesses from elsewhere then cannot lock
/// the pupil out where they usually play). A token proves nothing else: the password is still checked, and the delay
/// per address still holds. Only the tokens' SHA-256 is kept; a token unused for half a year lapses, and an account
/// keeps its most recently used tokens only.
/// </summary>
public sealed class DeviceTokens(LearningDatabase db)
{
    public const string Pupil = "pupil";
    public const string Teacher = "teacher";
    public const int MaxPerAccount = 20;
    public static readonly long LifetimeMs = (long)TimeSpan.FromDays(180).TotalMilliseconds;

    /// <summary>True when <paramref name="token"/> was given to a computer for this account and has not lapsed; it is then used anew.</summary>
    public async Task<bool> IsKnownAsync(string kind, long ownerNo, string? token, long nowMs, CancellationToken ct = default)
    {
        if (token is not { Length: > 0 and <= 256 }) return false;
        return await db.InTransactionAsync(work => work.ExecuteAsync(
            "UPDATE device_tokens SET last_used_at = $now WHERE token_hash = $hash AND kind = $kind AND owner_no = $owner AND last_used_at >= $since;",
            ("$now", nowMs), ("$hash", SessionIds.HashOf(token)), ("$kind", kind), ("$owner", ownerNo), ("$since", nowMs - LifetimeMs)), ct) == 1;
    }

    /// <summary>A new token for the computer that has just logged in.</summary>
    public async Task<string> IssueAsync(string kind, long ownerNo, long nowMs, CancellationToken ct = default)
    {
        var token = SessionIds.NewId();
        await db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync("INSERT INTO device_tokens (token_hash, kind, owner_no, created_at, last_used_at) VALUES ($hash, $kind, $owner, $now, $now);",
                ("$hash", SessionIds.HashOf(token)), ("$kind", kind), ("$owner", ownerNo), ("$now", nowMs));
            await work.ExecuteAsync($"""
                DELETE FROM device_tokens WHERE kind = $kind AND owner_no = $owner AND (last_used_at < $since OR token_hash NOT IN
                    (SELECT token_hash FROM device_tokens WHERE kind = $kind AND owner_no = $owner ORDER BY last_used_at DESC, created_at DESC LIMIT {MaxPerAccount}));
                """, ("$kind", kind), ("$owner", ownerNo), ("$since", nowMs - LifetimeMs));
        }, ct);
        return token;
    }
}
