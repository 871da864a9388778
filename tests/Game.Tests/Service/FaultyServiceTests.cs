using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>The client against a scripted server: the requests it sends, and what it does with failures and odd replies.</summary>
public class FaultyServiceTests
{
    /// <summary>
    /// The two replies carry different identifiers, so NetworkManager.uuid or the uuid field of a
    /// later request shows which reply the client took it from.
    /// </summary>
    private const string SessionFromLogin = "session-from-login";
    private const string SessionFromInfo = "session-from-info";

    /// <summary>
    /// The extra text is spliced in unescaped next to "data", not inside it, so it must be one or
    /// more complete JSON members without a leading or trailing comma. It replaces the default
    /// members as a whole: a caller that passes only lastGrade and lastStage sends no startTime or
    /// endTime at all.
    /// </summary>
    private static string UserInfo(string extra = "\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0") =>
        $"{{\"code\":1,\"error\":\"\",\"data\":{{\"userNo\":77,\"uuid\":\"{SessionFromInfo}\",\"isGuest\":false,\"name\":\"김\"}},{extra}}}";

    /// <summary>A service that answers everything well; <paramref name="odd"/> answers <paramref name="oddPath"/> instead.</summary>
    private static Func<Request, Reply> Service(string? oddPath = null, Reply? odd = null, string? userInfo = null) => r =>
    {
        // oddPath is written without the "/api/" prefix, as in FaultServer.Count. It needs a reply
        // with it: a null one would pass here and end the connection unanswered, after the request
        // had been recorded.
        if (oddPath != null && r.Path == "/api/" + oddPath) return odd!;
        return r.Path switch
        {
            "/api/game/login" => Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"uuid\":\"{SessionFromLogin}\"}}}}"),
            "/api/game/userInfo" => Reply.Json(userInfo ?? UserInfo()),
            "/api/game/prog/save" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1}}"),
            "/api/game/over" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"creditedSeconds\":0}}"),
            _ => new Reply(404, "{\"timestamp\":\"\",\"status\":404,\"error\":\"Not Found\",\"path\":\"" + r.Path + "\"}"),
        };
    };

    /// <summary>
    /// The body is valid JSON but has no "code" member, so it differs from the service's own error
    /// replies, which come with status 200 and a negative code and count as delivered.
    /// </summary>
    private static readonly Reply ServerError = new(500, "{\"timestamp\":\"2025-03-10T10:00:00Z\",\"status\":500,\"error\":\"Internal Server Error\",\"path\":\"/api/game\"}");

    /// <summary>
    /// The limit of 2 splits at the first "=" only: "loginPw=p&amp;w=1+2 한" gives the key loginPw
    /// and the value "p&amp;w=1+2 한". Values are written decoded, as FaultServer records them; a
    /// pair without "=" throws.
    /// </summary>
    private static KeyValuePair<string, string>[] Form(params string[] pairs) =>
        pairs.Select(p => p.Split('=', 2)).Select(p => KeyValuePair.Create(p[0], p[1])).ToArray();

    [Fact]
    public void EveryRequestIsAFormPostWithItsFieldsInOrder()
    {
        using var server = new FaultServer(Service());
        using var g = new GameHarness(serviceUrl: server.Url);
        LogIn(g, "kim 01", "p&w=1+2 한");
        Start(g);
        FinishALevel(g);
        Settle();
        g.Window.OnClickRetry_Close();
        g.Step();
        g.Lobby.OnClick_Exit();
        Settle();

        var sent = server.Requests;
        Assert.All(sent, r => Assert.Equal(("POST", "application/x-www-form-urlencoded"), (r.Method, r.ContentType)));
        Assert.Equal(Form("gameNo=1", "loginId=kim 01", "loginPw=p&w=1+2 한", "deviceId=" + PupilAccounts.DeviceId), sent.Single(r => r.Path == "/api/game/login").Form);
        Assert.Equal(Form("gameNo=1", "uuid=" + SessionFromLogin), sent.Single(r => r.Path == "/api/game/userInfo").Form);
        var save = sent.Single(r => r.Path == "/api/game/prog/save");
        Assert.Equal(Form("userNo=77", "gameNo=1", "grade=3", "stageNum=1", "level=2", "reportId=" + save["reportId"]), save.Form);
        // The user-info reply's identifier replaces the login's; the quit report carries its report id last.
        var overs = sent.Where(r => r.Path == "/api/game/over").ToArray();
        Assert.All(overs[..^1], r => Assert.Equal(Form("userNo=77", "gameNo=1", "uuid=" + SessionFromInfo), r.Form));
        Assert.Equal(Form("userNo=77", "gameNo=1", "uuid=" + SessionFromInfo, "reportId=" + overs[^1]["reportId"]), overs[^1].Form);
        Assert.NotEqual(save["reportId"], overs[^1]["reportId"]);
        Assert.True(server.Count("game/over") >= 2, "the first play-time report and the exit button's");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void TheGuestButtonSendsTheConfiguredGuestAccount()
    {
        using var server = new FaultServer(Service());
        using var g = new GameHarness(service: new ServiceSettings { BaseUrl = server.Url, GuestId = "school-guest", GuestPassword = "school-guest-pw" });
        LogIn(g, null);
        Assert.Equal(Form("gameNo=1", "loginId=school-guest", "loginPw=school-guest-pw", "deviceId=" + PupilAccounts.DeviceId),
            server.Requests.Single(r => r.Path == "/api/game/login").Form);
    }

    [Fact]
    public void TheTestEndpointGetsTheFirstAttemptAndTheServiceTheRetries()
    {
        using var testEndpoint = new FaultServer(_ => ServerError);
        using var server = new FaultServer(Service());
        using var g = new GameHarness(service: new ServiceSettings { BaseUrl = server.Url, TestUrl = testEndpoint.Url + "/api/" });
        string? reply = null;
        var form = Form("userNo=77", "gameNo=1", "uuid=u").ToList();
        NetworkManager.Instance.StartRoutine(NetworkManager.Instance.TempGameConnect("game/over", form, body => reply = body, null));

        Assert.True(RunUntil(g, () => reply != null));
        Assert.Equal(1, testEndpoint.Count("game/over"));
        Assert.Equal(form, server.Requests.Single(r => r.Path == "/api/game/over").Form);
    }

    [Fact]
    public void ALevelsReportMetByHttpErrorsIsRetriedSixtyTimesWithAGrowingPauseThenKept()
    {
        using var server = new FaultServer(Service("game/prog/save", ServerError));
        using var g = new GameHarness(serviceUrl: server.Url);
        LogIn(g, null);
        Start(g);
        FinishALevel(g);
        const string path = "game/prog/save";

        // Fine frames while the pauses are short, coarse ones through the 30-second pauses.
        static float Frame(int arrived) => arrived < 7 ? 0.05f : 1f;
        var arrivals = new List<double>();
        var until = Time.UnscaledNow + 2000;
        while (arrivals.Count < 61 && Time.UnscaledNow < until)
        {
            Settle();
            while (arrivals.Count < server.Count(path)) arrivals.Add(Time.UnscaledNow);
            g.Host.Step(Frame(arrivals.Count));
        }
        RunFor(g, 120f, 1f);
        Assert.Equal(61, server.Count(path));

        var gaps = arrivals.Zip(arrivals.Skip(1), (a, b) => b - a).ToArray();
        var pauses = new[] { 0.5, 1, 2, 4, 8, 16 }.Concat(Enumerable.Repeat(30.0, 54)).ToArray();
        for (int i = 0; i < gaps.Length; i++) Assert.InRange(gaps[i], pauses[i], pauses[i] + 3 * Frame(i + 1));
        Assert.Contains(g.Log.Messages, m => m.Contains("game/prog/save given up after 61 attempts", StringComparison.Ordinal));
        // Kept for the next start, and nothing shown to the pupil.
        g.Service.Outbox.Flush();
        Assert.Single(Directory.GetFiles(g.Service.Outbox.Folder, "*.json"));
        Assert.False(PopupManager.Instance.IsOpen);
    }

    [Theory]
    [InlineData("game/login")]
    [InlineData("game/userInfo")]
    public void AReplyThatIsNotJsonIsLoggedNotRetriedAndTheGuestPlaysOffline(string path)
    {
        using var server = new FaultServer(Service(path, Reply.Json("<html>busy</html>")));
        using var g = new GameHarness(serviceUrl: server.Url);
        OpenLogin(g);
        g.Click(GuestButton);
        RunFor(g, 5f);

        Assert.Equal(1, server.Count(path));
        Assert.Contains(g.Errors, l => l.Contains(path + " reply could not be", StringComparison.Ordinal));
        Assert.False(NetworkManager.isLogin);
        Assert.False(PopupManager.Instance.IsOpen);
        // The guest need not wait for a service that gives no usable answer: the game goes on offline.
        Assert.True(NetworkManager.offlineSession);
        Assert.True(NetworkManager.isGuestLogin);
        Assert.False(NetworkManager.isLoginning);
        Assert.Null(NetworkManager.uuid);
        Assert.False(Engine.FindNodeAnyState(LoginPanel)!.ActiveSelf);
    }

    [Theory]
    [InlineData("game/login", -1, "아이디 또는 비밀번호가 맞지 않습니다.", "panel")]
    [InlineData("game/login", -2, "지금은 이용 시간이 아닙니다.", "quit")]
    [InlineData("game/userInfo", -1, "로그인 정보가 없거나 만료되었습니다. 다시 로그인해 주세요.", "quit")]
    public void ServiceErrorCodesShowTheServiceMessage(string path, int code, string error, string outcome)
    {
        // The invariant culture keeps the minus sign a plain "-", as JSON requires, whatever the
        // machine's culture.
        var reply = Reply.Json($"{{\"code\":{code.ToString(CultureInfo.InvariantCulture)},\"error\":\"{error}\",\"data\":null}}");
        using var server = new FaultServer(Service(path, reply));
        using var g = new GameHarness(serviceUrl: server.Url);
        OpenLogin(g);
        EnterAccount(g, "kim", "pw");
        if (path == "game/userInfo")
        {
            Assert.True(RunUntil(g, () => NetworkManager.uuid == SessionFromLogin));
            g.Click(TmLayout.LoginStartButton);
        }
        RunFor(g, 5f);
        // A reply with an error code is a delivered reply: no retries.
        Assert.Equal(1, server.Count(path));
        Assert.False(NetworkManager.isLogin);

        var popup = PopupManager.Instance;
        if (outcome == "panel")
        {
            var panel = Engine.Find<LogInPanel>()!;
            Assert.Equal(error, panel.errorText!.Value);
            Assert.True(panel.errorObject!.ActiveInHierarchy);
            Assert.False(popup.IsOpen);
            // A second press must send a new request, which shows that the refused login no longer
            // blocks the button.
            g.Click(LoginButton);
            Settle();
            Assert.Equal(2, server.Count(path));
        }
        else
        {
            Assert.True(popup.IsOpen);
            Assert.Equal(error, popup.message!.Value);
            Assert.False(popup.cancelButton!.ActiveSelf);
            // Checked on both sides of the confirm click: showing the message must not quit by
            // itself, only confirming it does.
            Assert.False(Engine.QuitRequested);
            popup.OnClickConfirm();
            Assert.True(Engine.QuitRequested);
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void WhileAServerNeverAnswersTheFramesGoOnAndFurtherLoginPressesAreIgnored()
    {
        using var server = new FaultServer(Service("game/login", Reply.NeverAnswer));
        using var g = new GameHarness(serviceUrl: server.Url);
        OpenLogin(g);
        EnterAccount(g, "kim", "pw");
        g.Click(LoginButton);
        g.Click(GuestButton);
        int frame = Time.FrameCount;
        g.Step(600);

        Assert.Equal(frame + 600, Time.FrameCount);
        Assert.Equal(1, g.Service.Transport.PendingRequests);
        // The request is on its way on the network's own thread: its arrival is a matter of real time, not of frames.
        Assert.True(SpinWait.SpinUntil(() => server.Count("game/login") > 0, TimeSpan.FromSeconds(20)), "the login never reached the server");
        Assert.Equal(1, server.Count("game/login"));
        Assert.True(NetworkManager.isLoginning);
        // The lobby still answers the pupil.
        g.Lobby.OnClickLogin_Close();
        g.Click(TmLayout.LobbyWindow + "/Main/ButtonMenu");
        Assert.True(g.Lobby.LobbyPopup.Root!.ActiveSelf);
    }

    private static X509Certificate2 SelfSignedCertificate()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        // With the loopback address named and the dates spanning today, the missing trust in the
        // issuer is the only thing left for the client to object to.
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again ties the private key to the certificate in a form SslStream
        // can serve with; on Windows it cannot use the in-memory key that CreateSelfSigned leaves.
        // The caller owns and disposes the result.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }

    [Fact]
    public void AServiceWhoseCertificateIsNotTrustedNeverSeesTheLogin()
    {
        using var certificate = SelfSignedCertificate();
        using var server = new FaultServer(Service(), certificate);
        using var g = new GameHarness(serviceUrl: server.Url);
        OpenLogin(g);
        EnterAccount(g, "kim", "pw");
        // The connection is broken off before anything is sent: the pupil hears of it at once, with the way on offline.
        Assert.True(RunUntil(g, () => server.Connections >= 1 && !NetworkManager.isLoginning, 60f));
        Assert.Contains(g.Log.Messages, m => m.StartsWith("Service request game/login given up after", StringComparison.Ordinal)
                                              && m.Contains("The SSL connection could not be established", StringComparison.Ordinal));

        Assert.Empty(server.Requests);
        Assert.Null(NetworkManager.uuid);
        Assert.Equal(ServiceLogin.CannotConnectMessage, Engine.Find<LogInPanel>()!.errorText!.Value);
    }

    [Theory]
    [InlineData("\"lastGrade\":4,\"lastStage\":0", 5, 6, false)]
    [InlineData("\"lastGrade\":0,\"lastStage\":3", 5, 6, false)]
    [InlineData("\"startTime\":null,\"endTime\":\"06:00\",\"lastGrade\":4,\"lastStage\":3", 4, 3, false)]
    [InlineData("\"startTime\":\"9:00\",\"endTime\":\"10:00\",\"lastGrade\":4,\"lastStage\":3", 5, 6, true)]
    public void UserInfoWithoutAFullLastStageOrClosingWindowChangesOnlyWhatItNames(string members, int grade, int stage, bool logged)
    {
        using var server = new FaultServer(Service(userInfo: UserInfo(members)));
        using var g = new GameHarness(serviceUrl: server.Url);
        TmNetDataCenter.Grade = 5;
        TmNetDataCenter.Stage = 6;
        LogIn(g, null);
        Start(g);
        g.Step();

        Assert.Equal("77", NetworkManager.userNo);
        Assert.Equal((grade, stage), (TmNetDataCenter.Grade, TmNetDataCenter.Stage));
        // The last stage played only presets the choice: the pupil still sees the grade choice.
        Assert.Equal("Popup_Grade",
            g.Lobby.Node.Children.Single(c => c.Name.StartsWith("Popup_", StringComparison.Ordinal) && c.ActiveSelf).Name);
        Assert.Equal(logged, g.Errors.Any(l => l.Contains("game/userInfo reply could not be used", StringComparison.Ordinal)));
        foreach (var hour in new[] { 0, 6, 9, 10, 23 })
        {
            g.Service.Now = () => DateTime.Today.AddHours(hour);
            g.Step();
            Assert.False(PopupManager.Instance.IsOpen, $"closed at {hour}:00");
        }
    }
}
