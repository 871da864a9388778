/*
 * Checks that reports put in the outbox survive refused, failing, hanging and oversized replies
 * and reach the service once, and that a login meeting the same faults ends in time with a way on.
 * Scripted decides for each request whether to fail or to give the healthy reply from Ok. The
 * tests then compare server.Requests, which holds every arrival, with server.Answered, which must
 * hold a report only once. Outbox and ShortTimeouts act on the static NetworkManager.Client, so a
 * harness has to exist before they are called.
 */
using System.Diagnostics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>
/// Reports through the outbox against services that fail in the ways real ones do: each report reaches the service
/// once the fault clears, in the same run or on the next start, and the pupil waiting for a login hears of an
/// unreachable service within 20 seconds.
/// </summary>
public class DurableReportTests
{
    private const string Session = "session-1";

    /// <summary>
    /// The userInfo reply names no service id, so reports made here are filed under an empty one.
    /// The login reply sets the cookie that later requests must carry.
    /// </summary>
    private static Reply Ok(string path) => path switch
    {
        "/api/game/login" => Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"uuid\":\"{Session}\"}}}}")
            .WithHeaders("Set-Cookie: tollmere_session=cookie-of-kim; Path=/; HttpOnly"),
        "/api/game/userInfo" => Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"userNo\":77,\"uuid\":\"{Session}\",\"isGuest\":false,\"name\":\"김\"}},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}}"),
        "/api/game/prog/save" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1}}"),
        "/api/game/over" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"creditedSeconds\":0}}"),
        _ => new Reply(404, "{}"),
    };

    private static readonly Reply ServerError = new(500, "{\"timestamp\":\"\",\"status\":500,\"error\":\"Internal Server Error\",\"path\":\"/api/game\"}");

    /// <summary>The faulty reply of each kind; "refused" is made by the server not listening.</summary>
    private static Reply Faulty(string fault) => fault switch
    {
        "500" => ServerError,
        "hung" => Reply.NeverAnswer,
        "truncated" => Reply.Truncate("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1}}"),
        "300 MB" => Reply.Huge(300L * 1024 * 1024),
        "gzip bomb" => Reply.GzipBomb,
        _ => throw new ArgumentException(fault),
    };

    /// <summary>A service whose <see cref="Path"/> fails the given number of times with the <see cref="Fault"/>, then works.</summary>
    private sealed class Scripted
    {
        /// <summary>
        /// Faults still to be given. It is reached from the server's replies and from the test,
        /// hence the interlocked and volatile access, and it goes below zero once the path works.
        /// </summary>
        private int _failures;
        public Scripted(string path, string fault, int times) { Path = path; Fault = fault; _failures = times; }
        public string Path { get; }
        public string Fault { get; }
        public bool Healed => Volatile.Read(ref _failures) <= 0;
        public void Heal() => Volatile.Write(ref _failures, 0);

        public Reply Answer(Request r)
        {
            // The counter moves only for the scripted path. With 3 it falls to 2, 1 and 0, giving
            // three faults, and the fourth request brings it to -1 and gets the healthy reply. A
            // refused fault uses none, since the server makes it by not listening.
            if (r.Path == "/api/" + Path && Fault != "refused" && Interlocked.Decrement(ref _failures) >= 0) return Faulty(Fault);
            return Ok(r.Path);
        }
    }

    /// <summary>
    /// Flushing first matters because the outbox writes on a worker; without it the folder could
    /// lag behind what was added. A missing folder counts as empty.
    /// </summary>
    private static string[] Outbox()
    {
        NetworkManager.Client.Outbox.Flush();
        return Directory.Exists(NetworkManager.Client.Outbox.Folder) ? Directory.GetFiles(NetworkManager.Client.Outbox.Folder, "*.json") : Array.Empty<string>();
    }

    /// <summary>
    /// Keeps the hung cases short: each unanswered request is given up after one second.
    /// </summary>
    private static void ShortTimeouts() => NetworkManager.Client.Settings.RequestTimeout = TimeSpan.FromSeconds(1);

    [Theory]
    [InlineData("refused")]
    [InlineData("500")]
    [InlineData("hung")]
    [InlineData("truncated")]
    [InlineData("300 MB")]
    [InlineData("gzip bomb")]
    public void AFinishedLevelsReportArrivesOnceAfterTheFaultClears(string fault)
    {
        // A 500 is given three times in a row, so the report has to be tried at least four times;
        // the other faults happen once.
        var script = new Scripted("game/prog/save", fault, fault == "500" ? 3 : 1);
        using var server = new FaultServer(script.Answer);
        using var g = new GameHarness(serviceUrl: server.Url);
        ShortTimeouts();
        LogIn(g, "kim", "pw");
        Start(g);
        // Refusal starts only after login and start, which need a listening server.
        if (fault == "refused") server.Refuse();
        FinishALevel(g);
        // The report must already be on disk while its delivery is still failing.
        Assert.Single(Outbox());
        if (fault == "refused")
        {
            RunFor(g, 5f);
            server.Listen();
        }

        Assert.True(RunUntil(g, () => server.Answered.Any(r => r.Path == "/api/game/prog/save"), 120f), "the report never arrived");
        // Two more minutes of game time, in steps of one second, would bring out a repeat sent
        // after the report was accepted.
        RunFor(g, 120f, 1f);

        var sent = server.Requests.Where(r => r.Path == "/api/game/prog/save").ToArray();
        var answered = Assert.Single(server.Answered, r => r.Path == "/api/game/prog/save");
        // A refused connection never reaches the server, so only the other faults can show an
        // earlier attempt in Requests.
        Assert.True(fault == "refused" || sent.Length > 1, "the fault was met first");
        // Each retry must carry the same form, report id included, since that id is what makes a
        // repeat recognisable as the same report.
        Assert.All(sent, r => Assert.Equal(answered.Form, r.Form));
        Assert.Equal(32, answered[ReportOutbox.ReportIdField]!.Length);
        Assert.Equal(ReportOutbox.ReportIdField, answered.Form[^1].Key);
        Assert.Empty(Outbox());
    }

    [Theory]
    [InlineData("500")]
    [InlineData("hung")]
    public void ReportsKeptFromAnEarlierRunAreSentOnceThePupilHasASessionAgain(string fault)
    {
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        var outbox = Path.Combine(profile, "outbox");
        try
        {
            // With int.MaxValue the path keeps failing until Heal sets the counter to zero.
            var failing = new Scripted("game/prog/save", fault, int.MaxValue);
            // The script covers only prog/save, so game/over is made to fail here under the same
            // switch, and one Heal call clears both.
            using var server = new FaultServer(r => r.Path == "/api/game/over" && !failing.Healed ? Faulty(fault) : failing.Answer(r));
            string levelId, quitId;
            using (var g = new GameHarness(serviceUrl: server.Url, profileFolder: profile))
            {
                ShortTimeouts();
                LogIn(g, "kim", "pw");
                Start(g);
                FinishALevel(g);
                g.Window.OnClickRetry_Close();
                g.Step();
                // Leaving through the lobby adds the game/over report behind the level's, which
                // gives the two kept reports their expected order.
                g.Lobby.OnClick_Exit();
                RunFor(g, 3f);
                var kept = g.Service.Outbox.Pending(server.Url, "", "77");
                Assert.Equal(new[] { "game/prog/save", "game/over" }, kept.Select(r => r.Path));
                levelId = kept[0].Id;
                quitId = kept[1].Id;
                // The id kept on disk is the one already sent in the first attempt, so it is not
                // made anew for retries.
                Assert.Equal(levelId, server.Requests.First(r => r.Path == "/api/game/prog/save")[ReportOutbox.ReportIdField]);
            }
            Assert.DoesNotContain(server.Answered, r => r.Path == "/api/game/prog/save");

            failing.Heal();
            using var next = new GameHarness(serviceUrl: server.Url, profileFolder: profile);
            OpenLogin(next);
            // Ten seconds at the login screen with a healthy service must send nothing: a kept
            // report waits for its pupil's session.
            RunFor(next, 10f);
            Assert.DoesNotContain(server.Answered, r => r.Path == "/api/game/prog/save");
            LogIn(next, "kim", "pw");
            Start(next);
            // The kept reports are read on the outbox's worker, then sent.
            Assert.True(RunUntil(next, () => server.Answered.Any(r => r.Path == "/api/game/prog/save") &&
                                             server.Answered.Any(r => r[ReportOutbox.ReportIdField] == quitId), 60f));
            // Leaves time for a duplicate to arrive before the single-delivery checks.
            RunFor(next, 5f);

            var level = Assert.Single(server.Answered, r => r.Path == "/api/game/prog/save");
            Assert.Equal(levelId, level[ReportOutbox.ReportIdField]);
            // The cookie header has the form name=value, so the part after the equals sign is the
            // value set at login.
            Assert.Equal("cookie-of-kim", level.Cookie.Split('=')[1]);
            Assert.Single(server.Answered, r => r[ReportOutbox.ReportIdField] == quitId);
            next.Service.Outbox.Flush();
            Assert.Empty(Directory.GetFiles(outbox, "*.json"));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    [Fact]
    public void KeptReportsOlderThanThirtyDaysAreSetAsideAndThoseOfAnotherServiceOrPupilWait()
    {
        using var server = new FaultServer(r => Ok(r.Path));
        using var g = new GameHarness(serviceUrl: server.Url);
        var form = new[] { KeyValuePair.Create("userNo", "77"), KeyValuePair.Create("gameNo", "1") };
        // The outbox's clock is replaced so that each report is stamped with a chosen age: 31 days
        // falls past the 30-day limit and 29 days within it.
        g.Service.Outbox.UtcNow = () => DateTime.UtcNow.AddDays(-31);
        var old = g.Service.Outbox.Add("game/prog/save", server.Url, "77", form);
        g.Service.Outbox.UtcNow = () => DateTime.UtcNow.AddDays(-29);
        var recent = g.Service.Outbox.Add("game/prog/save", server.Url, "77", form);
        // Back to the real time before the pupil logs in, as ages are judged against this clock.
        g.Service.Outbox.UtcNow = () => DateTime.UtcNow;
        // The same service (it names no id) on the port of an earlier run.
        var otherPort = g.Service.Outbox.Add("game/prog/save", "http://127.0.0.1:1", "77", form);
        var elsewhere = g.Service.Outbox.Add("game/prog/save", "https://other.school.example", "77", form);
        // Address and pupil match here, so the differing service id alone must hold this report
        // back.
        var otherService = g.Service.Outbox.Add("game/prog/save", server.Url, "77", form, serviceId: "another-service");
        var otherPupil = g.Service.Outbox.Add("game/prog/save", server.Url, "78", form);

        LogIn(g, "kim", "pw");
        Start(g);
        // Two are due: the recent report and the one stored under the other port. The run goes on
        // afterwards so that a wrong third one would be seen.
        Assert.True(RunUntil(g, () => server.Count("game/prog/save") >= 2, 60f));
        RunFor(g, 5f);
        g.Service.Outbox.Flush();

        Assert.Equal(new[] { recent.Id, otherPort.Id }.Order(),
            server.Requests.Where(r => r.Path == "/api/game/prog/save").Select(r => r[ReportOutbox.ReportIdField]!).Order());
        // Reports of others stay in the outbox folder itself; only the overdue one moves to the
        // set-aside folder.
        Assert.Equal(new[] { elsewhere.Id, otherService.Id, otherPupil.Id }.Select(id => id + ".json").Order(), Outbox().Select(Path.GetFileName).Order());
        Assert.Equal(new[] { old.Id + ".json" }, Directory.GetFiles(g.Service.Outbox.SetAsideFolder).Select(Path.GetFileName));
        Assert.Contains(g.Log.Messages, m => m.Contains("was set aside: older than 30 days", StringComparison.Ordinal));
        Assert.DoesNotContain(old.Id, server.Requests.SelectMany(r => r.Form.Select(f => f.Value)));
    }

    [Fact]
    public void AnUnreadableOutboxFileIsSetAsideWithALogLineAndTheRestAreSent()
    {
        using var server = new FaultServer(r => Ok(r.Path));
        using var g = new GameHarness(serviceUrl: server.Url);
        var good = g.Service.Outbox.Add("game/prog/save", server.Url, "77", new[] { KeyValuePair.Create("userNo", "77") });
        // The good report is on disk before the damaged files are written beside it, and all three
        // are there before login lets the outbox send.
        g.Service.Outbox.Flush();
        // This text breaks off in the middle, so it cannot be parsed, while the next file is valid
        // JSON with no report in it. The two are logged differently, as unreadable and as
        // incomplete.
        File.WriteAllText(Path.Combine(g.Service.Outbox.Folder, "broken.json"), "{\"id\":\"x\",\"path\":");
        File.WriteAllText(Path.Combine(g.Service.Outbox.Folder, "empty.json"), "{}");

        LogIn(g, "kim", "pw");
        Start(g);
        Assert.True(RunUntil(g, () => server.Answered.Any(r => r.Path == "/api/game/prog/save"), 60f));
        RunFor(g, 2f);
        g.Service.Outbox.Flush();

        Assert.Equal(good.Id, server.Requests.Single(r => r.Path == "/api/game/prog/save")[ReportOutbox.ReportIdField]);
        Assert.Empty(Outbox());
        Assert.Equal(new[] { "broken.json", "empty.json" }, Directory.GetFiles(g.Service.Outbox.SetAsideFolder).Select(Path.GetFileName).Order());
        Assert.Contains(g.Log.Messages, m => m.Contains("unreadable report broken.json was set aside", StringComparison.Ordinal));
        Assert.Contains(g.Log.Messages, m => m.Contains("incomplete report empty.json was set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void TheServicesCookieGoesBackToItAndToNoOtherAddress()
    {
        using var testEndpoint = new FaultServer(r => Ok(r.Path));
        using var server = new FaultServer(r => Ok(r.Path));
        using var g = new GameHarness(service: new ServiceSettings { BaseUrl = server.Url, TestUrl = testEndpoint.Url + "/api/" });
        LogIn(g, "kim", "pw");
        Start(g);
        FinishALevel(g);
        string? reply = null;
        // TempGameConnect goes to TestUrl rather than BaseUrl, so this one request lands on the
        // other server, where a leaked cookie would show.
        NetworkManager.Instance.StartRoutine(NetworkManager.Instance.TempGameConnect("game/over", new() { new("userNo", "77") }, body => reply = body, null));
        Assert.True(RunUntil(g, () => reply != null));

        Assert.Equal("", server.Requests.Single(r => r.Path == "/api/game/login").Cookie);
        // The first request is the login, sent before any cookie was set, so it is left out.
        Assert.All(server.Requests.Skip(1), r => Assert.Equal("tollmere_session=cookie-of-kim", r.Cookie));
        Assert.Contains(server.Requests, r => r.Path == "/api/game/prog/save");
        Assert.Equal("", testEndpoint.Requests.Single().Cookie);
    }

    [Theory]
    [InlineData("game/login", "refused")]
    [InlineData("game/login", "500")]
    [InlineData("game/login", "hung")]
    [InlineData("game/login", "truncated")]
    [InlineData("game/login", "300 MB")]
    [InlineData("game/login", "gzip bomb")]
    [InlineData("game/userInfo", "500")]
    [InlineData("game/userInfo", "hung")]
    public void ThePupilHearsOfAnUnreachableServiceWithinTwentySecondsIsOfferedOfflinePlayAndMayTryAgain(string path, string fault)
    {
        // The fault never clears, so the login can only end by giving up.
        var script = new Scripted(path, fault, int.MaxValue);
        using var server = new FaultServer(script.Answer);
        // For a refused connection the game gets an address where nothing listens, and the
        // scripted server goes unused.
        using var g = new GameHarness(serviceUrl: fault == "refused" ? RefusingUrl() : server.Url);
        OpenLogin(g);
        g.Host.TypeInto(IdInput, "kim");
        g.Host.TypeInto(PasswordInput, "pw");

        // Waiting is measured on both the real clock and the game's, and the longer one counts,
        // because steps of 0.1 seconds can run faster or slower than real time.
        var realClock = Stopwatch.StartNew();
        var pressed = Time.UnscaledNow;
        g.Click(LoginButton);
        // While the login is on its way, both buttons show that they cannot be pressed again.
        g.Step();
        var panel = Engine.Find<LogInPanel>()!;
        Assert.False(panel.guestButton!.IsInteractable());
        Assert.False(panel.loginButton!.IsInteractable());
        // The limit of 60 lies far above the promised 20 seconds, so a late message is caught by
        // the range check with its measured time.
        Assert.True(RunUntil(g, () => panel.errorObject!.ActiveSelf, 60f, dt: 0.1f));

        var waited = Math.Max(realClock.Elapsed.TotalSeconds, Time.UnscaledNow - pressed);
        Assert.InRange(waited, 0, fault == "refused" ? 2 : 20);
        Assert.Equal(ServiceLogin.CannotConnectMessage, panel.errorText!.Value);
        Assert.True(panel.offlineButton!.Node.ActiveInHierarchy, "the way on offline is offered");
        Assert.False(NetworkManager.isLoginning);
        // In the userInfo cases the login itself was accepted, yet the pupil must not count as
        // identified without the information that follows.
        Assert.False(NetworkManager.IsIdentified);
        g.Click(LoginButton);
        Assert.True(NetworkManager.isLoginning, "the button works again");
    }
}
