using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using LoadTest;
using Tollmere.LearningService;

// Load on the reference learning service: K instances run as their own processes on loopback on one database (a
// fresh SQLite file, or a throwaway PostgreSQL cluster), and N simulated pupils, each from its own loopback address,
// log in and send M finished levels, each as a level report and a judgement report with report ids, resending a
// report until it is acknowledged, as the game's outbox does. Each pupil starts on one instance and moves to the next
// when a request gets no answer, as behind a load balancer. With --kill-one the first instance is killed (SIGKILL)
// once half of the reports are acknowledged, and its pupils carry on against the others. At the end every
// acknowledged report must be stored, and stored once.
//
//   LoadTest --pupils N --reports M --instances K --db sqlite|postgres [--kill-one] [--seconds 600]
//            [--service PATH/Tollmere.LearningService.dll]
//   LoadTest login-flood ...   (logins under a flood from many addresses: see LoginFlood)

if (args.Length > 0 && args[0] == "login-flood") return await LoginFlood.RunAsync(args[1..]);

var pupils = Math.Clamp(Option("--pupils", 200), 1, 250 * 250);
var reports = Math.Max(1, Option("--reports", 50));
var instances = Math.Clamp(Option("--instances", 1), 1, 32);
var seconds = Math.Max(1, Option("--seconds", 600));
var killOne = args.Contains("--kill-one");
var backend = Text("--db") ?? "sqlite";
if (backend is not ("sqlite" or "postgres"))
{
    Console.Error.WriteLine("--db must be sqlite or postgres");
    return 2;
}
if (backend == "postgres" && !OperatingSystem.IsLinux())
{
    Console.Error.WriteLine("--db postgres makes its throwaway cluster with Debian's postgresql package, on Linux only");
    return 2;
}
if (killOne && instances < 2)
{
    Console.Error.WriteLine("--kill-one needs --instances 2 or more: the pupils of the killed instance carry on against the others");
    return 2;
}
var serviceDll = Text("--service") ?? Path.Combine(AppContext.BaseDirectory, "Tollmere.LearningService.dll");

var folder = Directory.CreateTempSubdirectory("tollmere-load-").FullName;
using var cluster = backend == "postgres" && OperatingSystem.IsLinux() ? new PostgreSqlCluster() : null;
var dbPath = Path.Combine(folder, "load.db");
LearningDatabase OpenDatabase() => cluster != null ? LearningDatabase.ForPostgreSql(cluster.ConnectionString) : new LearningDatabase(dbPath);
// The connection string holds the cluster's password: it goes to the instances in their environment, out of the
// process list.
string[] databaseArgs = cluster != null ? [$"--Dashboard:KeysFolder={Path.Combine(folder, "dashboard-keys")}"] : ["--db", dbPath];

const string password = "load-pw";
// The inspection's token, for the thread pool's figures; it reaches the instances in their environment.
var adminToken = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
static string LoginId(int i) => $"load{i:00000}";

// The first instance makes the pupils' accounts with the service's own seeding, before it starts listening; the
// seeded pupils are given from index 1000 on, after the shipped demo pupils.
var serviceFailures = new ConcurrentQueue<string>();
var readers = new List<Task>();
var urls = Enumerable.Range(0, instances).Select(_ => $"http://127.0.0.1:{FreePort()}").ToArray();
Process Start(string url, bool seed)
{
    var start = new ProcessStartInfo("dotnet")
    {
        ArgumentList =
        {
            serviceDll, "--urls", url, $"--Seed:DemoPupils={(seed ? "true" : "false")}", "--Security:Pbkdf2Iterations=1000",
            // Every pupil has an address of its own, so a school's per-address budgets would hold; they are lifted
            // anyway so that the figures show the service and its database, not the budgets.
            "--RateLimits:LoginsPerMinute=0", "--RateLimits:GameRequestsPerMinute=0", "--Reports:LevelsPerMinute=0", "--Reports:LevelsPerDay=0",
            "--Connections:PerAddress=0", "--Logging:LogLevel:Default=Warning",
        },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    foreach (var a in databaseArgs) start.ArgumentList.Add(a);
    if (cluster != null) start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Database__PostgreSql"] = cluster.ConnectionString;
    start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Admin__Token"] = adminToken;
    if (seed)
        for (var i = 0; i < pupils; i++)
        {
            start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Seed__Pupils__{1000 + i}__LoginId"] = LoginId(i);
            start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Seed__Pupils__{1000 + i}__Name"] = $"부하 {i}";
            start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Seed__Pupils__{1000 + i}__Password"] = password;
        }
    var p = Process.Start(start)!;
    readers.Add(Task.Run(async () =>
    {
        while (await p.StandardError.ReadLineAsync() is { } line)
            if (line.Contains("fail:", StringComparison.Ordinal) || line.Contains("crit:", StringComparison.Ordinal)) serviceFailures.Enqueue(line);
    }));
    while (p.StandardOutput.ReadLine() is { } line && !line.StartsWith("Listening on", StringComparison.Ordinal)) { }
    if (p.HasExited) throw new InvalidOperationException($"the service at {url} ended at start-up ({p.ExitCode})");
    // What the service logs (warnings and failures) is kept for the summary.
    readers.Add(Task.Run(async () =>
    {
        while (await p.StandardOutput.ReadLineAsync() is { } line)
            if (line.Contains("fail:", StringComparison.Ordinal) || line.Contains("crit:", StringComparison.Ordinal)) serviceFailures.Enqueue(line);
    }));
    return p;
}

var services = new List<Process>();
var acknowledged = new ConcurrentBag<(long UserNo, string ReportId, bool Judgement)>();
var latencies = new ConcurrentBag<double>();
var kinds = new ConcurrentDictionary<string, int>(); // what the errors were, for the summary
long acks = 0, errors = 0;
var total = 2L * pupils * reports;
var killed = 0;
var deadline = Stopwatch.StartNew();
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));

async Task Pupil(int i)
{
    // Each pupil sends from 127.0.x.y of its own, so the service sees a class of separate machines.
    var local = new IPAddress([127, (byte)(1 + i / 250), (byte)(2 + i % 250), 1]);
    var handler = new SocketsHttpHandler
    {
        CookieContainer = new CookieContainer(), // keeps the pupil's tollmere_session
        MaxConnectionsPerServer = 2,
        ConnectCallback = LocalAddress.Connect(local),
    };
    using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(15) };
    var current = i % instances;
    async Task<JsonNode?> Post(string path, params (string, string)[] fields)
    {
        try
        {
            using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
            using var response = await http.PostAsync(urls[current] + "/api/game/" + path, content, stop.Token);
            var reply = response.IsSuccessStatusCode ? JsonNode.Parse(await response.Content.ReadAsStringAsync(stop.Token)) : null;
            if (reply?["code"]?.GetValue<int>() == 1) return reply;
            kinds.AddOrUpdate(reply == null ? $"{path}: HTTP {(int)response.StatusCode}" : $"{path}: {reply["error"]}", 1, (_, n) => n + 1);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
        {
            kinds.AddOrUpdate($"{path}: {e.GetType().Name}", 1, (_, n) => n + 1);
            current = (current + 1) % instances; // no answer: the balancer sends the next request elsewhere
        }
        Interlocked.Increment(ref errors);
        return null;
    }
    async Task<JsonNode> Until(string path, params (string, string)[] fields)
    {
        while (true)
        {
            if (await Post(path, fields) is { } reply) return reply;
            await Task.Delay(100, stop.Token);
        }
    }

    var login = await Until("login", ("gameNo", "1"), ("loginId", LoginId(i)), ("loginPw", password));
    var uuid = (string)login["data"]!["uuid"]!;
    var info = await Until("userInfo", ("gameNo", "1"), ("uuid", uuid));
    var userNo = info["data"]!["userNo"]!.ToString();
    for (var r = 0; r < reports; r++)
    {
        var level = new (string, string)[] { ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", $"{1 + r % 6}"), ("level", $"{1 + r % 5}") };
        // Three judgements: a report holds at most one per quiz of the level, and every level brings three or more.
        var judgements = new JsonArray(Enumerable.Range(0, 3).Select(k => (JsonNode)new JsonObject
        {
            ["code"] = $"G3-{1 + (r * 3 + k) % 120:000}",
            ["action"] = k % 2 == 0 ? "pass" : "arrest",
            ["right"] = k != 1,
            ["visitor"] = k % 2 == 0 ? "citizen" : "monster",
            ["seconds"] = 1.5 + k * 0.3,
        }).ToArray()).ToJsonString();
        foreach (var (path, isJudgement) in new[] { ("prog/save", false), ("judgements", true) })
        {
            var reportId = Guid.NewGuid().ToString("N");
            (string, string)[] fields = isJudgement ? [.. level, ("reportId", reportId), ("judgements", judgements)] : [.. level, ("reportId", reportId)];
            var clock = Stopwatch.StartNew();
            await Until(path, fields);
            latencies.Add(clock.Elapsed.TotalMilliseconds);
            acknowledged.Add((long.Parse(userNo, CultureInfo.InvariantCulture), reportId, isJudgement));
            var n = Interlocked.Increment(ref acks);
            if (killOne && n >= total / 2 && Interlocked.Exchange(ref killed, 1) == 0)
            {
                services[0].Kill(entireProcessTree: true); // SIGKILL: no shutdown, no flush
                Console.Error.WriteLine($"killed instance 1 of {instances} after {n} acknowledged reports; the others carry on");
            }
        }
    }
}

int exit;
var threads = "pool workers: not sampled";
try
{
    for (var k = 0; k < instances; k++) services.Add(Start(urls[k], seed: k == 0));
    deadline.Restart();
    // The first instance's thread pool while the reports flood in (until it is killed, with --kill-one).
    var sampler = new ThreadSampler(services[0].Id, urls[0], adminToken);
    await using (sampler)
    {
        var runs = Enumerable.Range(0, pupils).Select(i => Task.Run(() => Pupil(i))).ToArray();
        try { await Task.WhenAll(runs); }
        catch (OperationCanceledException) { Console.Error.WriteLine($"stopped after {seconds} s with reports still unacknowledged"); }
        deadline.Stop();
        threads = sampler.Summary();
    }
}
finally
{
    // The survivors are asked to stop (SIGTERM), so that what they logged reaches this side; killed if they linger.
    foreach (var service in services.Where(s => !s.HasExited))
        using (var term = Process.Start("kill", ["-TERM", service.Id.ToString(CultureInfo.InvariantCulture)])) await term.WaitForExitAsync();
    foreach (var service in services)
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try { await service.WaitForExitAsync(wait.Token); }
        catch (OperationCanceledException) { service.Kill(entireProcessTree: true); await service.WaitForExitAsync(); }
    }
    await Task.WhenAny(Task.WhenAll(readers), Task.Delay(5000));
}

// Read back what the database holds: every acknowledged report must be there exactly once.
long stored = 0, lost = 0;
using (var db = OpenDatabase())
{
    await using var work = await db.OpenAsync();
    foreach (var (userNo, reportId, judgement) in acknowledged)
    {
        var table = judgement ? "judgement_reports" : "progress";
        var count = await work.CountAsync($"SELECT COUNT(*) FROM {table} WHERE user_no = $u AND report_id = $r;", ("$u", userNo), ("$r", reportId));
        if (count == 0) lost++;
        else if (count > 1) errors++; // stored twice is a fault too, though not a loss
        stored += Math.Min(count, 1);
    }
}
var sorted = latencies.Order().ToArray();
double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
Console.WriteLine(FormattableString.Invariant(
    $"load: acknowledged={acks} stored={stored} lost={lost} errors={errors} {acks / deadline.Elapsed.TotalSeconds:0} reports/s p50={P(0.5):0.0} ms p99={P(0.99):0.0} ms, instance 1: {threads}"));
Console.Error.WriteLine(FormattableString.Invariant(
    $"{pupils} pupils x {reports} levels (a level and a judgement report each) on {instances} {backend} instance(s) in {deadline.Elapsed.TotalSeconds:0.0} s, {acks / deadline.Elapsed.TotalSeconds:0} reports/s"));
foreach (var line in serviceFailures.Take(3))
    Console.Error.WriteLine($"  service: {(line.Length > 240 ? line[..240] + " ..." : line)}");
foreach (var (kind, n) in kinds.OrderByDescending(k => k.Value)) Console.Error.WriteLine($"  {n} x {kind}");
exit = lost == 0 && (!killOne || acks >= total / 2) ? 0 : 1;
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return exit;

int Option(string name, int fallback) =>
    args.SkipWhile(a => a != name).Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(fallback);

string? Text(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}
