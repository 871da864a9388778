using System.Security.Cryptography;

namespace Tollmere.LearningService;

/// <summary>
/// What this service is, whatever address it is reached at: a random id made once per database and kept in it. The
/// game sends a kept report only to a service with the id it was made for, so a service moved to another port or
/// host still receives the reports made for it.
/// </summary>
public sealed class ServiceIdentity(LearningDatabase db)
{
    private const string Key = "service_id";
    private string? _id;

    /// <summary>The id, read (or made) once and kept.</summary>
    public async Task<string> IdAsync(CancellationToken ct = default) => _id ??= await ReadOrCreateAsync(ct);

    private async Task<string> ReadOrCreateAsync(CancellationToken ct)
    {
        // Two instances starting on one database make the id once between them: the first insert wins.
        await db.InTransactionAsync(work => work.ExecuteAsync("INSERT INTO service_meta (name, value) VALUES ($name, $value) ON CONFLICT (name) DO NOTHING;",
            ("$name", Key), ("$value", RandomNumberGenerator.GetHexString(32, lowercase: true))), ct);
        return (string)(await db.ReadAsync(work => work.ScalarAsync("SELECT value FROM service_meta WHERE name = $name;", ("$name", Key)), ct))!;
    }
}
