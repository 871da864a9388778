using System.Text.Json;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// Reports on their way to the learning service, one file each in the "outbox" folder of the user's data folder.
/// A report is written before it is sent and removed when the service has acknowledged it, so one that a fault, an
/// offline session or the end of the program kept from the service is sent again once its pupil has a session with
/// the same service on a later login. The service is recognised by the id it names itself by (or, for a service that
/// names none, by scheme, host and path), so a service moved to another port still gets its reports. Reports older
/// than <see cref="MaxAge"/> and unreadable files are set aside in <see cref="SetAsideFolder"/> with a log line,
/// never deleted. Files are written and removed on a worker of their own, one after another, never on the frame.
/// </summary>
public sealed class ReportOutbox
{
    /// <summary>The form field that makes a resent report recognisable to the service.</summary>
    public const string ReportIdField = "reportId";

    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(30);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    private readonly Func<string> _root;
    private readonly object _lock = new();
    private Task _tail = Task.CompletedTask;

    /// <summary>An outbox in the data folder that <paramref name="root"/> names when asked (the pupils' folder may move between runs).</summary>
    public ReportOutbox(Func<string> root) => _root = root;

    /// <summary>An outbox in a fixed data folder.</summary>
    public ReportOutbox(string root) : this(() => root) { }

    /// <summary>The outbox folder: "outbox" beside the pupils' profiles in the user's data folder.</summary>
    public string Folder => System.IO.Path.Combine(_root(), "outbox");

    /// <summary>Where reports too old to send and unreadable files are moved: beside the outbox.</summary>
    public string SetAsideFolder => System.IO.Path.Combine(_root(), "outbox-set-aside");

    /// <summary>The current time in UTC; replaceable so that ageing can be checked.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Keeps a new report: the form gets a fresh <see cref="ReportIdField"/> after its own fields, followed by
    /// <paramref name="afterId"/> where the report's form has fields after the id. The file is written on the outbox's
    /// worker; one that cannot be written (a full disk, a read-only folder) is logged, and the report is still sent.
    /// </summary>
    public OutboxReport Add(string path, string service, string userNo, IEnumerable<KeyValuePair<string, string>> form,
        IEnumerable<KeyValuePair<string, string>>? afterId = null, string serviceId = "")
    {
        var report = new OutboxReport
        {
            Id = Guid.NewGuid().ToString("N"),
            Path = path,
            Service = service,
            ServiceId = serviceId,
            UserNo = userNo,
            CreatedUtc = UtcNow(),
        };
        report.Fields = form.Select(f => new[] { f.Key, f.Value }).ToList();
        report.Fields.Add(new[] { ReportIdField, report.Id });
        if (afterId != null) report.Fields.AddRange(afterId.Select(f => new[] { f.Key, f.Value }));
        var folder = Folder;
        Enqueue(() =>
        {
            try { Write(folder, report); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Report {path} could not be kept in the outbox ({e.Message}); it is sent without a copy");
            }
        });
        return report;
    }

    /// <summary>Forgets an acknowledged report (after its file is written, if that is still on its way).</summary>
    public void Remove(OutboxReport report)
    {
        var file = FileOf(Folder, report.Id);
        Enqueue(() =>
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Acknowledged report {report.Path} could not be removed from the outbox: {e.Message}");
            }
        });
    }

    /// <summary>Waits until every file written or removed so far is done (quitting, tests); false when time ran out.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        Task tail;
        lock (_lock) tail = _tail;
        try { return tail.Wait(timeout ?? TimeSpan.FromSeconds(30)); }
        catch (AggregateException) { return true; }
    }

    private void Enqueue(Action work)
    {
        lock (_lock)
            _tail = _tail.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) { Log.Warn("The outbox could not be updated: " + e.Message); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Whether a kept report is meant for the service of this session.</summary>
    public static bool SameService(OutboxReport report, string baseUrl, string serviceId)
    {
        if (report.ServiceId.Length > 0) return report.ServiceId == serviceId;
        return SameAddressButPort(report.Service, baseUrl);
    }

    /// <summary>Same scheme, host and path: the address of a service that names no id, whatever port it is on.</summary>
    public static bool SameAddressButPort(string a, string b)
    {
        if (!Uri.TryCreate(a, UriKind.Absolute, out var x) || !Uri.TryCreate(b, UriKind.Absolute, out var y)) return false;
        return string.Equals(x.Scheme, y.Scheme, StringComparison.OrdinalIgnoreCase)
               && string.Equals(x.IdnHost, y.IdnHost, StringComparison.OrdinalIgnoreCase)
               && string.Equals(x.AbsolutePath.TrimEnd('/'), y.AbsolutePath.TrimEnd('/'), StringComparison.Ordinal);
    }

    /// <summary>
    /// The kept reports of one pupil of one service, oldest first, read on the outbox's worker after every write before
    /// it. On the way reports that are too old or unreadable are set aside with a log line.
    /// </summary>
    public Task<IReadOnlyList<OutboxReport>> PendingAsync(string baseUrl, string serviceId, string userNo)
    {
        var folder = Folder;
        var aside = SetAsideFolder;
        var done = new TaskCompletionSource<IReadOnlyList<OutboxReport>>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                done.SetResult(ReadAll(folder, aside).Where(r => r.UserNo == userNo && SameService(r, baseUrl, serviceId))
                    .OrderBy(r => r.CreatedUtc).ToList());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>As <see cref="PendingAsync"/>, waited for (tests and tools).</summary>
    public IReadOnlyList<OutboxReport> Pending(string baseUrl, string serviceId, string userNo) =>
        PendingAsync(baseUrl, serviceId, userNo).GetAwaiter().GetResult();

    /// <summary>Sets aside every report that is too old or unreadable (at start-up, on the outbox's worker).</summary>
    public void Prune()
    {
        var folder = Folder;
        var aside = SetAsideFolder;
        Enqueue(() => _ = ReadAll(folder, aside).Count);
    }

    private List<OutboxReport> ReadAll(string folder, string aside)
    {
        var kept = new List<OutboxReport>();
        if (!Directory.Exists(folder)) return kept;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The outbox {folder} cannot be read: {e.Message}");
            return kept;
        }
        var now = UtcNow();
        foreach (var file in files)
        {
            OutboxReport? report;
            try { report = JsonSerializer.Deserialize<OutboxReport>(File.ReadAllText(file), Json); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            catch (JsonException e)
            {
                SetAside(file, aside, $"an unreadable report {System.IO.Path.GetFileName(file)} was set aside: {e.Message}");
                continue;
            }
            if (report == null || report.Id.Length == 0 || report.Path.Length == 0 || report.Fields.Any(f => f is not { Length: 2 }))
            {
                SetAside(file, aside, $"an incomplete report {System.IO.Path.GetFileName(file)} was set aside");
                continue;
            }
            report.ServiceId ??= "";
            if (now - report.CreatedUtc > MaxAge)
            {
                SetAside(file, aside, $"Report {report.Path} of {report.CreatedUtc:yyyy-MM-dd HH:mm} UTC was set aside: older than {MaxAge.TotalDays:0} days");
                continue;
            }
            kept.Add(report);
        }
        return kept;
    }

    private static void SetAside(string file, string aside, string why)
    {
        try
        {
            Directory.CreateDirectory(aside);
            var target = System.IO.Path.Combine(aside, System.IO.Path.GetFileName(file));
            for (int n = 2; File.Exists(target); n++)
                target = System.IO.Path.Combine(aside, System.IO.Path.GetFileNameWithoutExtension(file) + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json");
            File.Move(file, target);
            Log.Warn(char.ToUpperInvariant(why[0]) + why[1..] + " in " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn(char.ToUpperInvariant(why[0]) + why[1..] + $", but could not be moved ({e.Message}); it stays in the outbox");
        }
    }

    private static string FileOf(string folder, string id) => System.IO.Path.Combine(folder, id + ".json");

    // Written beside its final name and moved over it, so a crash never leaves half a report. The file holds the
    // pupil's number and session identifier, so only the user may read it.
    private static void Write(string folder, OutboxReport report)
    {
        Directory.CreateDirectory(folder);
        var final = FileOf(folder, report.Id);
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
