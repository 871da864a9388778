using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>A real service on a free loopback port with its own database file, spoken to over HTTP like the game does.</summary>
public sealed class TestService : IAsyncDisposable
{
    public const string GuestId = "guest-test";
    public const string GuestPassword = "guest-pass";

    private readonly string _folder;

    public WebApplication App { get; }
    public HttpClient Http { get; }
    public FakeClock Clock { get; }
    public string DbPath { get; }

    private TestService(WebApplication app, FakeClock clock, string folder, string dbPath)
    {
        App = app;
        Clock = clock;
        _folder = folder;
        DbPath = dbPath;
        Http = new HttpClient { BaseAddress = new Uri(LearningServiceApp.ListeningAddress(app)) };
    }

    /// <summary>
    /// Starts with a test guest account and without the demo pupils (tests add the pupils they need), or with the
    /// accounts of the shipped settings file. Later settings win over earlier ones.
    /// </summary>
    public static async Task<TestService> StartAsync(FakeClock? clock = null, bool shippedAccounts = false, params string[] settings)
    {
        clock ??= new FakeClock();
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "service.db");
        string[] accounts = shippedAccounts ? [] : ["--Seed:DemoPupils=false", $"--Guest:Id={GuestId}", $"--Guest:Password={GuestPassword}"];
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--db", db,
            "--Security:Pbkdf2Iterations=1000", "--Logging:LogLevel:Default=Warning",
            .. accounts, .. settings,
        ];
        var app = await LearningServiceApp.StartAsync(args, clock);
        return new TestService(app, clock, folder, db);
    }

    public long AddPupil(string loginId, string password, string name = "학생")
    {
        var hasher = App.Services.GetRequiredService<PasswordHasher>();
        return App.Services.GetRequiredService<AccountStore>().Create(loginId, name, hasher.Hash(password), false, Clock.GetUtcNow().ToUnixTimeMilliseconds())
               ?? throw new InvalidOperationException("login id taken");
    }

    /// <summary>Posts form fields in the given order and returns the parsed JSON reply; any status but 200 fails the test.</summary>
    public async Task<JsonNode> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var response = await Http.PostAsync("/api/" + path, content);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {body}");
        return JsonNode.Parse(body)!;
    }

    public Task<JsonNode> LoginReplyAsync(string id, string password) =>
        PostAsync("game/login", ("gameNo", "1"), ("loginId", id), ("loginPw", password));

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
        return (info["data"]!["userNo"]!.ToJsonString(), uuid);
    }

    public Task<JsonNode> SaveAsync(string userNo, int grade, int stage, int level) =>
        PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "1"), ("grade", $"{grade}"), ("stageNum", $"{stage}"), ("level", $"{level}"));

    public Task<JsonNode> OverAsync(string userNo, string uuid) =>
        PostAsync("game/over", ("userNo", userNo), ("gameNo", "1"), ("uuid", uuid));

    public async Task<JsonNode> AdminAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {body}");
        return JsonNode.Parse(body)!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
