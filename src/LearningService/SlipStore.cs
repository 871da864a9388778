using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.DataProtection;

namespace Tollmere.LearningService;

/// <summary>
/// New passwords on their way to the teacher's screen. A page that makes passwords seals them here (encrypted with
/// the dashboard's keys, under a random id of which only the hash is stored) and redirects to the slip page, which
/// takes them out: shown once, then gone, so a reload re-sends nothing and no password stays in the database. Slips
/// never opened are deleted after <see cref="LifetimeMs"/>. Another teacher's slip id finds nothing.
/// </summary>
public sealed class SlipStore(LearningDatabase db, IDataProtectionProvider protection, ServiceClock clock)
{
    public const long LifetimeMs = 30 * 60_000;

    private readonly IDataProtector _protector = protection.CreateProtector("Tollmere.LearningService.Slips");

    /// <summary>Seals the slips for the teacher; gives the id the slip page is opened with.</summary>
    public async Task<string> SealAsync(long teacherNo, Slips slips, CancellationToken ct = default)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var payload = _protector.Protect(JsonSerializer.Serialize(slips));
        var now = clock.NowMs;
        await db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync("DELETE FROM sealed_slips WHERE created_at < $old;", ("$old", now - LifetimeMs));
            await work.ExecuteAsync("INSERT INTO sealed_slips (slip_hash, teacher_no, payload, created_at) VALUES ($hash, $t, $payload, $now);",
                ("$hash", HashOf(id)), ("$t", teacherNo), ("$payload", payload), ("$now", now));
        }, ct);
        return id;
    }

    /// <summary>The teacher's slips under that id, taken out for good; null when opened before, lapsed or not hers.</summary>
    public async Task<Slips?> TakeAsync(long teacherNo, string id, CancellationToken ct = default)
    {
        if (id.Length != 64 || !id.All(char.IsAsciiHexDigitLower)) return null;
        var payload = await db.InTransactionAsync(work => work.ScalarAsync(
            "DELETE FROM sealed_slips WHERE slip_hash = $hash AND teacher_no = $t AND created_at >= $old RETURNING payload;",
            ("$hash", HashOf(id)), ("$t", teacherNo), ("$old", clock.NowMs - LifetimeMs)), ct) as string;
        if (payload == null) return null;
        try
        {
            return JsonSerializer.Deserialize<Slips>(_protector.Unprotect(payload));
        }
        catch (CryptographicException)
        {
            return null; // sealed with keys that are gone
        }
    }

    private static string HashOf(string id) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(id)));
}
