using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Tollmere.LearningService;

namespace Game.Tests.Service;

/// <summary>
/// The reference learning service on a free loopback port with a database of its own and the shipped accounts (the
/// demo pupils and the guest the game's settings name). Blocking calls only: the tests run on the engine's thread,
/// whose synchronization context moves on only when a frame is stepped.
/// </summary>
public sealed class ReferenceService : IDisposable
{
    private readonly string _folder;
    private readonly bool _ownsFolder;
    private readonly HttpClient _http;
    private const string AdminToken = "admin-token-of-the-game-tests-0123";

    public WebApplication App { get; }
    public string Url { get; }

    private ReferenceService(WebApplication app, string folder, bool ownsFolder = true)
    {
        App = app;
        _folder = folder;
        _ownsFolder = ownsFolder;
        Url = LearningServiceApp.ListeningAddress(app).TrimEnd('/');
        _http = new HttpClient { BaseAddress = new Uri(Url) };
        _http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AdminToken);
    }

    public static ReferenceService Start(TimeProvider? clock = null, params string[] settings) => Start(null, clock, settings);

    /// <summary>
    /// The service on the database in <paramref name="folder"/>, which it leaves in place when it stops, so a later
    /// start (on another port) is the same service.
    /// </summary>
    public static ReferenceService Start(string? folder, TimeProvider? clock, params string[] settings)
    {
        var owns = folder == null;
        folder ??= Directory.CreateTempSubdirectory("tollmere-game-ls-").FullName;
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder, "service.db"),
            "--Security:Pbkdf2Iterations=1000", "--Logging:LogLevel:Default=Warning", $"--Admin:Token={AdminToken}", .. settings,
        ];
        var app = Task.Run(() => LearningServiceApp.StartAsync(args, clock)).GetAwaiter().GetResult();
        return new ReferenceService(app, folder, owns);
    }

    public JsonNode Admin(string pathAndQuery) =>
        Task.Run(() => _http.GetFromJsonAsync<JsonNode>(pathAndQuery)).GetAwaiter().GetResult()!;

    public long UserNo(string loginId) =>
        Admin("/admin/pupils").AsArray().Single(p => (string)p!["loginId"]! == loginId)!["userNo"]!.GetValue<long>();

    public (int Grade, int Stage, int Level)[] Progress(string loginId) =>
        Admin($"/admin/progress?userNo={UserNo(loginId)}")["records"]!.AsArray()
            .Select(r => ((int)r!["grade"]!, (int)r["stageNum"]!, (int)r["level"]!)).ToArray();

    public int PlayTimeReports(string loginId) => (int)Admin($"/admin/playtime?userNo={UserNo(loginId)}")["reports"]!;

    /// <summary>Logs in over HTTP as another program would and returns the session identifier.</summary>
    public string SessionFor(string loginId, string password)
    {
        var form = new FormUrlEncodedContent([new("gameNo", "1"), new("loginId", loginId), new("loginPw", password)]);
        var reply = Task.Run(async () =>
        {
            using var response = await _http.PostAsync("/api/game/login", form);
            return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        }).GetAwaiter().GetResult();
        return (string)reply["data"]!["uuid"]!;
    }

    public void Dispose()
    {
        _http.Dispose();
        Task.Run(async () =>
        {
            await App.StopAsync();
            await App.DisposeAsync();
        }).GetAwaiter().GetResult();
        if (_ownsFolder) try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
