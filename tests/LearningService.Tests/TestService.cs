using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>
/// A real service on a free loopback port with its own database file, spoken to over HTTP like the game does. The
/// session cookie is sent explicitly: the one of the pupil a report names, as the pupil's own game would.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    public const string GuestId = "guest-test";
    public const string GuestPassword = "guest-pass";
    public const string AdminToken = "admin-token-for-tests-0123456789";

    private readonly string _folder;
    private readonly Dictionary<string, string> _sessionOf = new();

    public WebApplication App { get; }
    public HttpClient Http { get; }
    public FakeClock Clock { get; }
    public string DbPath { get; }
    public Uri BaseAddress { get; }

    /// <summary>The PostgreSQL database of this service (null on SQLite); dropped at the end.</summary>
    public string? PostgreSql { get; }

    private TestService(WebApplication app, FakeClock clock, string folder, string dbPath, string? postgreSql = null)
    {
        PostgreSql = postgreSql;
        App = app;
        Clock = clock;
        _folder = folder;
        DbPath = dbPath;
        BaseAddress = new Uri(LearningServiceApp.ListeningAddress(app));
        Http = NewClient();
    }

    /// <summary>A client that keeps no cookies of its own, connecting from another loopback address when one is given.</summary>
    public HttpClient NewClient(string? fromAddress = null)
    {
        var handler = new SocketsHttpHandler { UseCookies = false };
        if (fromAddress != null)
        {
            handler.ConnectCallback = async (context, ct) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse(fromAddress), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        return new HttpClient(handler) { BaseAddress = BaseAddress };
    }

    /// <summary>
    /// Starts with a test guest account and without the demo pupils (tests add the pupils they need), or with the
    /// accounts of the shipped settings file. Later settings win over earlier ones.
    /// </summary>
    public static Task<TestService> StartAsync(FakeClock? clock = null, bool shippedAccounts = false, params string[] settings) =>
        StartAsync(Backend.sqlite, clock, shippedAccounts, settings);

    /// <summary>As above, on the given backend: a SQLite file of its own, or a PostgreSQL database of its own.</summary>
    public static async Task<TestService> StartAsync(Backend backend, FakeClock? clock = null, bool shippedAccounts = false, params string[] settings)
    {
        clock ??= new FakeClock();
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "service.db");
        // A database of the test's own unless the settings name one (see TestDatabase).
        var named = settings.Any(s => s == "--db" || s.StartsWith("--Database:PostgreSql=", StringComparison.Ordinal));
        var postgreSql = backend == Backend.postgres && !named ? PostgreSqlServer.CreateDatabase() : null;
        string[] database = named ? [] : postgreSql == null
            ? ["--db", db]
            : [$"--Database:PostgreSql={postgreSql}", $"--Dashboard:KeysFolder={Path.Combine(folder, "dashboard-keys")}"];
        string[] accounts = shippedAccounts ? [] : ["--Seed:DemoPupils=false", $"--Guest:Id={GuestId}", $"--Guest:Password={GuestPassword}"];
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", .. database,
            "--Security:Pbkdf2Iterations=1000", "--Logging:LogLevel:Default=Error", $"--Admin:Token={AdminToken}",
            .. accounts, .. settings,
        ];
        try
        {
            var app = await LearningServiceApp.StartAsync(args, clock);
            return new TestService(app, clock, folder, db, postgreSql);
        }
        catch
        {
            if (postgreSql != null) PostgreSqlServer.DropDatabase(postgreSql);
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public async Task<long> AddPupilAsync(string loginId, string password, string name = "학생")
    {
        var hasher = App.Services.GetRequiredService<PasswordHasher>();
        return await App.Services.GetRequiredService<AccountStore>().CreateAsync(loginId, name, hasher.Hash(password), false, Clock.GetUtcNow().ToUnixTimeMilliseconds())
               ?? throw new InvalidOperationException("login id taken");
    }

    /// <summary>Posts form fields in the given order and returns the parsed JSON reply; any status but 200 fails the test.</summary>
    public Task<JsonNode> PostAsync(string path, params (string Name, string Value)[] fields) => PostWithCookieAsync(path, null, fields);

    /// <summary>As <see cref="PostAsync"/>, with <paramref name="session"/> as the session cookie (none when null).</summary>
    public async Task<JsonNode> PostWithCookieAsync(string path, string? session, params (string Name, string Value)[] fields)
    {
        using var response = await SendAsync(path, session, fields);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {body}");
        return JsonNode.Parse(body)!;
    }

    public Task<HttpResponseMessage> SendAsync(string path, string? session, params (string Name, string Value)[] fields)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/" + path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        if (session != null) request.Headers.Add("Cookie", $"{GameApi.SessionCookie}={session}");
        return Http.SendAsync(request);
    }

    public Task<JsonNode> LoginReplyAsync(string id, string password) =>
        PostAsync("game/login", ("gameNo", "1"), ("loginId", id), ("loginPw", password));

    /// <summary>A login through another client, e.g. one connecting from another address.</summary>
    public static async Task<JsonNode> LoginReplyAsync(HttpClient client, string id, string password)
    {
        using var response = await client.PostAsync("/api/game/login",
            new FormUrlEncodedContent([new("gameNo", "1"), new("loginId", id), new("loginPw", password)]));
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}");
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    public async Task<string> LoginAsync(string id, string password)
    {
        var reply = await LoginReplyAsync(id, password);
        Assert.Equal(1, (int)reply["code"]!);
        return (string)reply["data"]!["uuid"]!;
    }

    public Task<JsonNode> UserInfoAsync(string uuid) => PostAsync("game/userInfo", ("gameNo", "1"), ("uuid", uuid));

    /// <summary>Logs in and fetches the user info, as the game does before play; returns the user number and session.</summary>
    public async Task<(string UserNo, string Uuid)> EnterAsync(string id, string password)
    {
        var uuid = await LoginAsync(id, password);
        var info = await UserInfoAsync(uuid);
        Assert.Equal(1, (int)info["code"]!);
        var userNo = info["data"]!["userNo"]!.ToJsonString();
        _sessionOf[userNo] = uuid;
        return (userNo, uuid);
    }

    /// <summary>The session cookie the pupil's game would send: the latest session <see cref="EnterAsync"/> gave that user.</summary>
    public string? SessionOf(string userNo) => _sessionOf.GetValueOrDefault(userNo);

    public Task<JsonNode> SaveAsync(string userNo, int grade, int stage, int level, string? reportId = null) =>
        PostWithCookieAsync("game/prog/save", SessionOf(userNo),
            [("userNo", userNo), ("gameNo", "1"), ("grade", $"{grade}"), ("stageNum", $"{stage}"), ("level", $"{level}"), .. ReportId(reportId)]);

    public Task<JsonNode> OverAsync(string userNo, string uuid, string? reportId = null) =>
        PostWithCookieAsync("game/over", uuid, [("userNo", userNo), ("gameNo", "1"), ("uuid", uuid), .. ReportId(reportId)]);

    private static (string, string)[] ReportId(string? reportId) => reportId == null ? [] : [("reportId", reportId)];

    public async Task<JsonNode> AdminAsync(string pathAndQuery)
    {
        using var response = await AdminResponseAsync(pathAndQuery);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {body}");
        return JsonNode.Parse(body)!;
    }

    /// <summary>An inspection request with the given token (none when null) and Host header (the real one when null).</summary>
    public Task<HttpResponseMessage> AdminResponseAsync(string pathAndQuery, string? token = AdminToken, string? host = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (host != null) request.Headers.Host = host;
        return Http.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        if (PostgreSql != null) PostgreSqlServer.DropDatabase(PostgreSql);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
