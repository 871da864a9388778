using System.Net;
using Tollmere.Platform.Net;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>
/// A kept report leaves the outbox only on the service's own acknowledgement. Every other answer keeps it, and it
/// arrives once later: in the same run (after a renewed session, or on a retry) or at the pupil's next login.
/// </summary>
public class AcknowledgementTests
{
    private const string SaveOk = "{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1}}";

    /// <summary>A service of one pupil (77) whose first answers to a level report are the fault it is made with.</summary>
    private sealed class Service
    {
        private int _faults;
        private readonly string _fault;
        private readonly bool _renewable;
        private int _session = 1;
        public string? RedirectTo;

        public Service(string fault, int faults, bool renewable)
        {
            _fault = fault;
            _faults = faults;
            _renewable = renewable;
        }

        private string Uuid => "session-" + Volatile.Read(ref _session);

        public Reply Answer(Request r)
        {
            switch (r.Path)
            {
                case "/api/game/login":
                    return Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"uuid\":\"{Uuid}\",\"serviceId\":\"school-1\"{(_renewable ? ",\"renewToken\":\"token-1-0123456789abcdef0123456789ab\"" : "")}}}}}")
                        .WithHeaders($"Set-Cookie: tollmere_session=cookie-{Uuid}; Path=/; HttpOnly");
                case "/api/game/renew":
                    Interlocked.Increment(ref _session);
                    return Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"uuid\":\"{Uuid}\",\"serviceId\":\"school-1\",\"renewToken\":\"token-2-0123456789abcdef0123456789ab\"}}}}")
                        .WithHeaders($"Set-Cookie: tollmere_session=cookie-{Uuid}; Path=/; HttpOnly");
                case "/api/game/userInfo":
                    return Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"userNo\":77,\"uuid\":\"{r["uuid"]}\",\"isGuest\":false,\"name\":\"김하늘\",\"serviceId\":\"school-1\"}},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}}");
                case "/api/game/prog/save":
                    if (Interlocked.Decrement(ref _faults) >= 0) return Faulty(r);
                    return Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1,\"reportId\":\"" + r[ReportOutbox.ReportIdField] + "\"}}");
                case "/api/game/over":
                case "/api/game/logout":
                    return Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}");
                default:
                    return new Reply(404, "{}");
            }
        }

        private Reply Faulty(Request r) => _fault switch
        {
            "a captive portal's page" => Reply.Json("<html><body>Log in to the school network</body></html>"),
            "a redirect to another origin" => new Reply(307, "").WithHeaders("Location: " + RedirectTo + r.Path),
            "session expired" => Reply.Json("{\"code\":-1,\"error\":\"로그인 정보가 없거나 만료되었습니다. 다시 로그인해 주세요.\",\"data\":null,\"reason\":\"session\"}"),
            "another report's id" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1,\"reportId\":\"someone-elses-report\"}}"),
            "a JSON list" => Reply.Json("[1]"),
            "a refusal" => Reply.Json("{\"code\":-1,\"error\":\"학습 기록의 학년, 스테이지 또는 레벨 값이 올바르지 않습니다.\",\"data\":null}"),
            _ => throw new ArgumentException(_fault),
        };
    }

    public static TheoryData<string, bool, bool> Kinds => new()
    {
        // kind, a renewal token from the login, kept for the next login (rather than sent again in the same run)
        { "a captive portal's page", false, false },
        { "a redirect to another origin", false, false },
        { "another report's id", false, false },
        { "a JSON list", false, false },
        { "session expired", true, false },
        { "session expired", false, true },
        { "a refusal", false, true },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void EachAnswerThatIsNotTheServicesAcknowledgementKeepsTheReportWhichArrivesOnceLater(string kind, bool renewable, bool nextLogin)
    {
        var service = new Service(kind, 1, renewable);
        using var elsewhere = new FaultServer(_ => Reply.Json(SaveOk));
        service.RedirectTo = elsewhere.Url;
        using var server = new FaultServer(service.Answer);
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            string reportId;
            using (var g = new GameHarness(serviceUrl: server.Url, profileFolder: profile))
            {
                g.Service.Settings.RequestTimeout = TimeSpan.FromSeconds(1);
                LogIn(g, "kim", "pw");
                Start(g);
                FinishALevel(g);
                Assert.True(RunUntil(g, () => server.Count("game/prog/save") >= 1));
                reportId = server.Requests.First(r => r.Path == "/api/game/prog/save")[ReportOutbox.ReportIdField]!;
                RunFor(g, nextLogin ? 10f : 60f, 0.5f);
                g.Service.Outbox.Flush();
                if (nextLogin)
                {
                    // Refused for want of a session that cannot be renewed, or refused outright: kept, not hammered.
                    Assert.Equal(1, server.Count("game/prog/save"));
                    Assert.Single(g.Service.Outbox.Pending(server.Url, "school-1", "77"), r => r.Id == reportId);
                }
            }
            if (nextLogin)
            {
                using var next = new GameHarness(serviceUrl: server.Url, profileFolder: profile);
                LogIn(next, "kim", "pw");
                Start(next);
                Assert.True(RunUntil(next, () => server.Answered.Count(r => r.Path == "/api/game/prog/save") >= 2, 60f));
                RunFor(next, 10f, 0.5f);
            }

            var acknowledged = server.Answered.Where(r => r.Path == "/api/game/prog/save" && r[ReportOutbox.ReportIdField] == reportId)
                .Where(r => !IsFaultyAnswer(kind, r, server)).ToArray();
            Assert.Single(acknowledged);
            Assert.Empty(Directory.GetFiles(Path.Combine(profile, "outbox"), "*.json"));
            // Nothing, and no cookie, went to the other origin.
            Assert.Empty(elsewhere.Requests);
            if (kind == "session expired" && renewable)
            {
                var renew = Assert.Single(server.Requests, r => r.Path == "/api/game/renew");
                Assert.Equal("token-1-0123456789abcdef0123456789ab", renew["renewToken"]);
                Assert.Equal(File.ReadAllText(Path.Combine(profile, PupilAccounts.DeviceFileName)), renew["deviceId"]);
                Assert.Equal("tollmere_session=cookie-session-2", acknowledged[0].Cookie);
            }
            Assert.DoesNotContain(server.Requests, r => r.Form.Any(f => f.Value == "pw") && r.Path != "/api/game/login");
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    // The scripted server counts every 2xx it wrote as answered; the first, faulty one (all but the redirect) is not
    // an acknowledgement.
    private static bool IsFaultyAnswer(string kind, Request r, FaultServer server) =>
        kind != "a redirect to another origin" && ReferenceEquals(r, server.Answered.First(a => a.Path == "/api/game/prog/save"));

    [Theory]
    [InlineData(RedirectPolicy.Follow)]
    [InlineData(RedirectPolicy.SameOrigin)]
    public void TheCookieNeverReachesAnotherOriginThroughARedirect(RedirectPolicy policy)
    {
        using var other = new FaultServer(_ => Reply.Json("{}"));
        using var server = new FaultServer(r => r.Path == "/same"
            ? Reply.Json("{\"code\":1}")
            : new Reply(307, "").WithHeaders("Location: " + (r.Path == "/away" ? other.Url + "/taken" : "/same")));
        var jar = new CookieContainer();
        jar.Add(new Uri(server.Url), new Cookie("tollmere_session", "secret-of-kim"));

        HttpRequest Send(string path)
        {
            var r = HttpRequest.PostForm(server.Url + path, [new("a", "b")]);
            r.Cookies = jar;
            r.Redirects = policy;
            r.Send();
            Assert.True(r.Wait(TimeSpan.FromSeconds(10)));
            return r;
        }

        using var sameOrigin = Send("/here");
        using var away = Send("/away");

        // A redirect within the service is followed with its cookie and the body (307 repeats the POST).
        Assert.Equal(HttpResult.Success, sameOrigin.Result);
        Assert.Equal(server.Url + "/same", sameOrigin.FinalUri!.ToString());
        var repeated = Assert.Single(server.Requests, r => r.Path == "/same");
        Assert.Equal("tollmere_session=secret-of-kim", repeated.Cookie);
        Assert.Equal("b", repeated["a"]);
        if (policy == RedirectPolicy.SameOrigin)
        {
            Assert.Equal(HttpResult.ProtocolError, away.Result);
            Assert.Empty(other.Requests);
        }
        else
        {
            var taken = Assert.Single(other.Requests);
            Assert.Equal("", taken.Cookie);
        }
    }
}
