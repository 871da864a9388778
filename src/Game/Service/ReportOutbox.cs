using System.Text.Json;
using System.Text.Json.Serialization;
using Tollmere.Platform;

/// <summary>A report kept until the service acknowledges it: where it goes, for whom, and its form fields in order.</summary>
public sealed class OutboxReport
{
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    /// <summary>The request path under the service's "/api/", e.g. "game/prog/save".</summary>
    [JsonPropertyName("path")] public string Path { get; set; } = "";
    /// <summary>The service base URL the report was made for.</summary>
    [JsonPropertyName("service")] public string Service { get; set; } = "";
    [JsonPropertyName("userNo")] public string UserNo { get; set; } = "";
    [JsonPropertyName("created")] public DateTime CreatedUtc { get; set; }
    [JsonPropertyName("form")] public List<string[]> Fields { get; set; } = new();

    [JsonIgnore]
    public List<KeyValuePair<string, string>> Form => Fields.Select(f => KeyValuePair.Create(f[0], f[1])).ToList();
}

/// <summary>
/// Reports on their way to the learning service, one file each in the "outbox" folder of the user's data folder.
/// A report is written before it is sent and removed when the service has answered it, so one that a fault or the end
/// of the program kept from the service is sent again once its pupil has a session on a later start. Reports older
/// than <see cref="MaxAge"/> or made for another service address are dropped with a log line.
/// </summary>
public static class ReportOutbox
{
    /// <summary>The form field that makes a resent report recognisable to the service.</summary>
    public const string ReportIdField = "reportId";

    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(7);

    private static readonly object s_lock = new();

    /// <summary>The outbox folder: "outbox" beside the pupils' profiles in the user's data folder.</summary>
    public static string Folder => System.IO.Path.Combine(Vell.Tollmere.TmPupilStore.RootFolder, "outbox");

    /// <summary>The current time in UTC; replaceable so that ageing can be checked.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    /// <summary>
    /// Keeps a new report: the form gets a fresh <see cref="ReportIdField"/> after its own fields, followed by
    /// <paramref name="afterId"/> where the report's form has fields after the id. A report that cannot be written (a
    /// full disk, a read-only folder) is still returned, so it is sent at least once.
    /// </summary>
    public static OutboxReport Add(string path, string service, string userNo, IEnumerable<KeyValuePair<string, string>> form,
        IEnumerable<KeyValuePair<string, string>>? afterId = null)
    {
        var report = new OutboxReport
        {
            Id = Guid.NewGuid().ToString("N"),
            Path = path,
            Service = service,
            UserNo = userNo,
            CreatedUtc = UtcNow(),
        };
        report.Fields = form.Select(f => new[] { f.Key, f.Value }).ToList();
        report.Fields.Add(new[] { ReportIdField, report.Id });
        if (afterId != null) report.Fields.AddRange(afterId.Select(f => new[] { f.Key, f.Value }));
        try { Write(report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Report {path} could not be kept in the outbox ({e.Message}); it is sent once without a copy");
        }
        return report;
    }

    /// <summary>Forgets an acknowledged report.</summary>
    public static void Remove(OutboxReport report)
    {
        try { File.Delete(FileOf(report.Id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Acknowledged report {report.Path} could not be removed from the outbox: {e.Message}");
        }
    }

    /// <summary>
    /// The kept reports of one pupil of one service, oldest first. On the way every report that is too old, made for
    /// another service or unreadable is dropped with a log line.
    /// </summary>
    public static IReadOnlyList<OutboxReport> Pending(string service, string userNo)
    {
        var mine = new List<OutboxReport>();
        foreach (var report in ReadAll(service))
            if (report.UserNo == userNo) mine.Add(report);
        return mine.OrderBy(r => r.CreatedUtc).ToList();
    }

    /// <summary>Drops every report that is too old or made for another service (at start-up).</summary>
    public static void Prune(string service) => _ = ReadAll(service).Count;

    private static List<OutboxReport> ReadAll(string service)
    {
        var kept = new List<OutboxReport>();
        string[] files;
        lock (s_lock)
        {
            if (!Directory.Exists(Folder)) return kept;
            try { files = Directory.GetFiles(Folder, "*.json"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"The outbox {Folder} cannot be read: {e.Message}");
                return kept;
            }
        }
        var now = UtcNow();
        foreach (var file in files)
        {
            OutboxReport? report;
            try { report = JsonSerializer.Deserialize<OutboxReport>(File.ReadAllText(file), Json); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            catch (JsonException e)
            {
                Drop(file, $"an unreadable report {System.IO.Path.GetFileName(file)} was dropped from the outbox: {e.Message}");
                continue;
            }
            if (report == null || report.Id.Length == 0 || report.Path.Length == 0 || report.Fields.Any(f => f is not { Length: 2 }))
            {
                Drop(file, $"an incomplete report {System.IO.Path.GetFileName(file)} was dropped from the outbox");
                continue;
            }
            if (now - report.CreatedUtc > MaxAge)
            {
                Drop(file, $"Report {report.Path} of {report.CreatedUtc:yyyy-MM-dd HH:mm} UTC was dropped from the outbox: older than {MaxAge.TotalDays:0} days");
                continue;
            }
            if (!string.Equals(report.Service, service, StringComparison.OrdinalIgnoreCase))
            {
                Drop(file, $"Report {report.Path} of {report.CreatedUtc:yyyy-MM-dd HH:mm} UTC was dropped from the outbox: made for another service address");
                continue;
            }
            kept.Add(report);
        }
        return kept;
    }

    private static void Drop(string file, string why)
    {
        Log.Warn(char.ToUpperInvariant(why[0]) + why[1..]);
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The outbox file could not be removed: {e.Message}"); }
    }

    private static string FileOf(string id) => System.IO.Path.Combine(Folder, id + ".json");

    // Written beside its final name and moved over it, so a crash never leaves half a report. The file holds the
    // pupil's number and session identifier, so only the user may read it.
    private static void Write(OutboxReport report)
    {
        lock (s_lock)
        {
            Directory.CreateDirectory(Folder);
            var final = FileOf(report.Id);
            var temp = final + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, report, Json);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, final, overwrite: true);
        }
    }
}
