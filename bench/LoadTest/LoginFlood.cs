using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tollmere.LearningService;

namespace LoadTest;

/// <summary>
/// Logins under a flood: one service instance with the real password work factor; from A loopback addresses, C
/// clients at once send logins of ids that do not exist (each costs the service one password check, as guesses at
/// many ids do), while one real pupil logs in again and again from a computer that logged in before. Prints what the
/// flood got answered per second and the pupil's login times beside it, before and during the flood, and how many
/// worker threads the service's thread pool had meanwhile.
///
///   LoadTest login-flood [--seconds 15] [--addresses 60] [--clients 60] [--hashes N] [--db sqlite|postgres] [--service PATH]
///
/// --hashes sets Security:ConcurrentHashes (the bound on password checks at once); leave it out for the default.
/// </summary>
public static class LoginFlood
{
    public static async Task<int> RunAsync(string[] args)
    {
        int Option(string name, int fallback) =>
            Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        string? Text(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var seconds = Math.Clamp(Option("--seconds", 15), 2, 600);
        var addresses = Math.Clamp(Option("--addresses", 60), 1, 250 * 250);
        var clients = Math.Clamp(Option("--clients", 60), 1, 10_000);
        var hashes = Option("--hashes", 0);
        var serviceDll = Text("--service") ?? Path.Combine(AppContext.BaseDirectory, "Tollmere.LearningService.dll");
        var backend = Text("--db") ?? "sqlite";
        if (backend is not ("sqlite" or "postgres") || (backend == "postgres" && !OperatingSystem.IsLinux()))
        {
            Console.Error.WriteLine("--db must be sqlite or postgres (postgres on Linux only)");
            return 2;
        }

        var folder = Directory.CreateTempSubdirectory("tollmere-login-flood-").FullName;
        using var cluster = backend == "postgres" && OperatingSystem.IsLinux() ? new PostgreSqlCluster() : null;
        var url = $"http://127.0.0.1:{FreePort()}";
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                serviceDll, "--urls", url, "--Seed:DemoPupils=true",
                // The per-address request budget is lifted: the figures show the password checks, not the budget.
                "--RateLimits:LoginsPerMinute=0", "--Logging:LogLevel:Default=Warning", "--Logging:Requests=false",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (hashes > 0) start.ArgumentList.Add($"--Security:ConcurrentHashes={hashes}");
        // The cluster's connection string and the inspection's token (for the thread pool's figures) go to the service in
        // its environment.
        var adminToken = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Admin__Token"] = adminToken;
        if (cluster != null)
        {
            start.ArgumentList.Add($"--Dashboard:KeysFolder={Path.Combine(folder, "dashboard-keys")}");
            start.Environment[$"{LearningServiceApp.EnvironmentPrefix}Database__PostgreSql"] = cluster.ConnectionString;
        }
        else
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(Path.Combine(folder, "flood.db"));
        }
        using var service = Process.Start(start)!;
        try
        {
            while (service.StandardOutput.ReadLine() is { } line && !line.StartsWith("Listening on", StringComparison.Ordinal)) { }
            if (service.HasExited) throw new InvalidOperationException($"the service ended at start-up ({service.ExitCode})");
            _ = service.StandardError.ReadToEndAsync();
            _ = service.StandardOutput.ReadToEndAsync();

            using var pupil = Client(url, IPAddress.Loopback);
            var first = await LoginAsync(pupil, "demo3", "tollmere3", null);
            var deviceToken = (string?)first?["data"]?["deviceToken"];
            if (deviceToken == null) throw new InvalidOperationException("the pupil's first login failed");

            var quiet = await PupilAsync(pupil, deviceToken, TimeSpan.FromSeconds(3));

            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            long wrong = 0, busy = 0, other = 0;
            var flood = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                var local = new IPAddress([127, (byte)(2 + c % addresses / 250), (byte)(1 + c % addresses % 250), 7]);
                using var http = Client(url, local);
                for (var n = 0; !stop.IsCancellationRequested; n++)
                {
                    var reply = await LoginAsync(http, $"nobody-{c}-{n}", "guess", null);
                    var error = (string?)reply?["error"];
                    if (error == ErrorTexts.WrongCredentials) Interlocked.Increment(ref wrong);
                    else if (error == ErrorTexts.TooManyRequests) Interlocked.Increment(ref busy);
                    else Interlocked.Increment(ref other);
                }
            })).ToList();
            var clock = Stopwatch.StartNew();
            List<double> loud;
            string threads;
            var sampler = new ThreadSampler(service.Id, url, adminToken);
            await using (sampler)
            {
                loud = await PupilAsync(pupil, deviceToken, TimeSpan.FromSeconds(seconds - 0.5));
                await Task.WhenAll(flood);
                threads = sampler.Summary();
            }
            var elapsed = clock.Elapsed.TotalSeconds;

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"login-flood: db={backend} hashes={(hashes > 0 ? hashes.ToString(CultureInfo.InvariantCulture) : "default")} addresses={addresses} clients={clients} " +
                $"flood={(wrong + busy) / elapsed:F1} logins/s (checked and refused {wrong / elapsed:F1}/s, busy {busy / elapsed:F1}/s, other {other}) " +
                $"pupil quiet p50={P(quiet, 0.5):F0} ms, flooded p50={P(loud, 0.5):F0} p99={P(loud, 0.99):F0} max={loud.DefaultIfEmpty(0).Max():F0} ms (n={loud.Count}, failed {loud.Count(double.IsNaN)}); {threads}"));
            return loud.Count > 0 && !loud.Any(double.IsNaN) ? 0 : 1;
        }
        finally
        {
            if (!service.HasExited) service.Kill(entireProcessTree: true);
            await service.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The pupil logs in again and again (its game's computer, with its device token) for the given time; each login's milliseconds, NaN for a refused one.</summary>
    private static async Task<List<double>> PupilAsync(HttpClient pupil, string deviceToken, TimeSpan length)
    {
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < length)
        {
            var one = Stopwatch.StartNew();
            var reply = await LoginAsync(pupil, "demo3", "tollmere3", deviceToken);
            times.Add((int?)reply?["code"] == 1 ? one.Elapsed.TotalMilliseconds : double.NaN);
            await Task.Delay(200);
        }
        return times;
    }

    private static async Task<JsonNode?> LoginAsync(HttpClient http, string id, string password, string? deviceToken)
    {
        List<KeyValuePair<string, string>> form = [new("gameNo", "1"), new("loginId", id), new("loginPw", password)];
        if (deviceToken != null) form.Add(new("deviceToken", deviceToken));
        try
        {
            using var response = await http.PostAsync("/api/game/login", new FormUrlEncodedContent(form));
            return JsonNode.Parse(await response.Content.ReadAsStringAsync());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static HttpClient Client(string url, IPAddress local) =>
        new(new SocketsHttpHandler { UseCookies = false, ConnectCallback = LocalAddress.Connect(local) })
        { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };

    private static double P(List<double> values, double q)
    {
        var ok = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return ok.Count == 0 ? double.NaN : ok[Math.Min(ok.Count - 1, (int)(q * ok.Count))];
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
