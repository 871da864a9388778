using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Tollmere.LearningService;

// Load on the reference learning service, run as its own process on a fresh database: N pupils each log in and
// send M finished-level reports with report ids, resending a report until it is acknowledged, as the game's outbox
// does. With --kill-at F the service is killed (SIGKILL) once that share of the reports is acknowledged and started
// again on the same port. At the end every acknowledged report must be stored, and stored once.
//
// With --instances K, K services share the database and each pupil starts on one of them, moving to the next when a
// request gets no answer (as behind a load balancer); --kill-at then kills the first instance for good, and its
// pupils carry on against the others. With --postgres the services run on that PostgreSQL database (a connection
// string; its tables must not hold pupils yet) instead of a fresh SQLite file.
//
//   ServiceLoad [--clients 50] [--reports 200] [--kill-at 0.5] [--service PATH/Tollmere.LearningService.dll]
//               [--instances 1] [--postgres CONNECTION_STRING]

var clients = Option("--clients", 50);
var reports = Option("--reports", 200);
var instances = Math.Max(1, Option("--instances", 1));
var killAt = args.SkipWhile(a => a != "--kill-at").Skip(1).Select(a => double.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(-1);
var serviceDll = args.SkipWhile(a => a != "--service").Skip(1).FirstOrDefault()
                 ?? Path.Combine(AppContext.BaseDirectory, "Tollmere.LearningService.dll");

var postgres = args.SkipWhile(a => a != "--postgres").Skip(1).FirstOrDefault();
var folder = Directory.CreateTempSubdirectory("tollmere-load-").FullName;
var dbPath = Path.Combine(folder, "load.db");
LearningDatabase OpenDatabase() => postgres != null ? LearningDatabase.ForPostgreSql(postgres) : new LearningDatabase(dbPath);
string[] databaseArgs = postgres != null
    ? [$"--Database:PostgreSql={postgres}", $"--Dashboard:KeysFolder={Path.Combine(folder, "dashboard-keys")}"]
    : ["--db", dbPath];
using (var db = OpenDatabase())
{
    db.Initialize();
    var hasher = new PasswordHasher(PasswordHasher.MinIterations);
    var accounts = new AccountStore(db);
    var hash = hasher.Hash("load-pw");
    for (var i = 0; i < clients; i++) accounts.Create($"load{i:000}", $"부하 {i}", hash, false, 0);
}

var urls = Enumerable.Range(0, instances).Select(_ => $"http://127.0.0.1:{FreePort()}").ToArray();
Process Start(string url)
{
    var start = new ProcessStartInfo("dotnet")
    {
        ArgumentList =
        {
            serviceDll, "--urls", url, "--Seed:DemoPupils=false", "--Security:Pbkdf2Iterations=1000",
            "--RateLimits:LoginsPerMinute=0", "--RateLimits:GameRequestsPerMinute=0", "--Logging:LogLevel:Default=Warning",
        },
        RedirectStandardOutput = true,
        UseShellExecute = false,
    };
    foreach (var a in databaseArgs) start.ArgumentList.Add(a);
    var p = Process.Start(start)!;
    while (p.StandardOutput.ReadLine() is { } line && !line.StartsWith("Listening on", StringComparison.Ordinal)) { }
    _ = p.StandardOutput.ReadToEndAsync();
    return p;
}

var services = urls.Select(Start).ToArray();
var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(string User, string ReportId)>();
var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
long acks = 0, retries = 0;
var total = clients * reports;
var killed = 0;
var restart = new SemaphoreSlim(1);

async Task Client(int i)
{
    var cookies = new CookieContainer();
    using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = cookies, MaxConnectionsPerServer = 2 })
    { Timeout = TimeSpan.FromSeconds(15) };
    var current = i % instances;
    async Task<JsonNode?> Post(string path, params (string, string)[] fields)
    {
        try
        {
            var url = urls[current];
            using var response = await http.PostAsync(url + "/api/game/" + path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return response.IsSuccessStatusCode ? JsonNode.Parse(await response.Content.ReadAsStringAsync()) : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            current = (current + 1) % instances; // no answer: the balancer sends the next request elsewhere
            return null;
        }
    }
    JsonNode? login = null;
    while ((login = await Post("login", ("gameNo", "1"), ("loginId", $"load{i:000}"), ("loginPw", "load-pw"))) is not { } l || (int)l["code"]! != 1)
        await Task.Delay(200);
    var uuid = (string)login["data"]!["uuid"]!;
    JsonNode? info;
    while ((info = await Post("userInfo", ("gameNo", "1"), ("uuid", uuid))) == null) await Task.Delay(200);
    var userNo = info["data"]!["userNo"]!.ToString();
    for (var r = 0; r < reports; r++)
    {
        var reportId = $"load-{i:000}-{r:0000}-{Guid.NewGuid():N}";
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var reply = await Post("prog/save", ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", $"{1 + r % 6}"), ("level", $"{1 + r % 5}"), ("reportId", reportId));
            if (reply != null && (int)reply["code"]! == 1) break;
            Interlocked.Increment(ref retries);
            await Task.Delay(100);
        }
        latencies.Add(clock.Elapsed.TotalMilliseconds);
        acknowledged.Add((userNo, reportId));
        var n = Interlocked.Increment(ref acks);
        if (killAt > 0 && n >= total * killAt && Interlocked.Exchange(ref killed, 1) == 0)
        {
            await restart.WaitAsync();
            services[0].Kill(entireProcessTree: true); // SIGKILL: no shutdown, no flush
            await services[0].WaitForExitAsync();
            if (instances == 1)
            {
                Console.WriteLine($"killed the service after {n} acknowledged reports; starting it again");
                services[0] = Start(urls[0]);
            }
            else Console.WriteLine($"killed instance 1 of {instances} after {n} acknowledged reports; the others carry on");
            restart.Release();
        }
    }
}

var wall = Stopwatch.StartNew();
try
{
    await Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i))));
}
finally
{
    wall.Stop();
    foreach (var service in services)
    {
        service.Kill(entireProcessTree: true);
        await service.WaitForExitAsync();
    }
}

long stored, distinct, missing = 0;
using (var db = OpenDatabase())
{
    using var connection = db.Open();
    using (var c = LearningDatabase.Command(connection, "SELECT COUNT(*), COUNT(DISTINCT user_no || '/' || report_id) FROM progress;"))
    using (var reader = c.ExecuteReader()) { reader.Read(); stored = reader.GetInt64(0); distinct = reader.GetInt64(1); }
    foreach (var (user, reportId) in acknowledged)
    {
        using var c = LearningDatabase.Command(connection, "SELECT COUNT(*) FROM progress WHERE user_no = $u AND report_id = $r;", ("$u", long.Parse(user)), ("$r", reportId));
        if ((long)c.ExecuteScalar()! != 1) missing++;
    }
}
var sorted = latencies.Order().ToArray();
double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
Console.WriteLine(FormattableString.Invariant(
    $"{clients} clients x {reports} reports on {instances} instance(s): acknowledged {acks}, stored {stored} ({distinct} distinct), acknowledged but not stored once {missing}, resends {retries}"));
Console.WriteLine(FormattableString.Invariant(
    $"wall {wall.Elapsed.TotalSeconds:0.0} s, {acks / wall.Elapsed.TotalSeconds:0} reports/s, acknowledgement p50 {P(0.5):0.0} ms, p99 {P(0.99):0.0} ms, max {sorted[^1]:0.0} ms"));
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
return missing == 0 && stored == acks && distinct == stored ? 0 : 1;

int Option(string name, int fallback) =>
    args.SkipWhile(a => a != name).Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(fallback);

static int FreePort()
{
    var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    var port = ((IPEndPoint)listener.LocalEndpoint).Port;
    listener.Stop();
    return port;
}
