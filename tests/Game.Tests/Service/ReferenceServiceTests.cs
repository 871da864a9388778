using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>The client against the reference learning service over real HTTP on loopback.</summary>
public class ReferenceServiceTests
{
    private static string[] OpenPopups(GameHarness g) =>
        g.Lobby.Node.Children.Where(c => c.Name.StartsWith("Popup_", StringComparison.Ordinal) && c.ActiveSelf).Select(c => c.Name).ToArray();

    [Theory]
    [InlineData("demo4", "tollmere4", false, "Popup_Grade", 4, 2)]
    [InlineData("demo3", "tollmere3", false, "Popup_Grade", 0, 0)]
    [InlineData(null, null, true, "Popup_Grade", 0, 0)]
    public void ALoginThroughThePanelFetchesTheUserInfoAndTheStartButtonOpensTheChoice(string? id, string? password, bool guest, string shown, int lastGrade, int lastStage)
    {
        using var service = ReferenceService.Start();
        using var g = new GameHarness(serviceUrl: service.Url);
        TmNetDataCenter.Grade = 5;
        TmNetDataCenter.Stage = 6;

        LogIn(g, id, password);
        Assert.False(Engine.FindNodeAnyState(LoginPanel)!.ActiveSelf);
        // The ready screen greets the pupil by the name the service gave.
        Assert.True(NetworkManager.isLogin);
        var greeting = Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_Login/Panel/Welcome")!.GetComponent<Tollmere.Platform.UI.Text>()!.Value;
        Assert.EndsWith(guest ? "손님, 반가워요!" : " 친구, 반가워요!", greeting);
        Start(g);

        Assert.Equal(service.UserNo(id ?? "guest").ToString(System.Globalization.CultureInfo.InvariantCulture), NetworkManager.userNo);
        Assert.Equal(guest, NetworkManager.isGuestLogin);
        Assert.Equal(new[] { shown }, OpenPopups(g));
        Assert.Equal(lastGrade == 0 ? (5, 6) : (lastGrade, lastStage), (TmNetDataCenter.Grade, TmNetDataCenter.Stage));
        Assert.False(PopupManager.Instance.IsOpen);
        if (password != null) Assert.DoesNotContain(g.Log.Lines, l => l.Contains(password, StringComparison.Ordinal));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void AWrongPasswordShowsTheServiceMessageAndTheNextTryLogsIn()
    {
        using var service = ReferenceService.Start();
        using var g = new GameHarness(serviceUrl: service.Url);
        OpenLogin(g);
        EnterAccount(g, "demo5", "not-the-password");
        Assert.True(RunUntil(g, () => !NetworkManager.isLoginning));
        var panel = Engine.Find<LogInPanel>()!;
        Assert.True(panel.errorObject!.ActiveSelf);
        Assert.Equal("아이디 또는 비밀번호가 맞지 않습니다.", panel.errorText!.Value);

        panel.passwordInput!.Text = "";
        g.Host.TypeInto(PasswordInput, "tollmere5");
        g.Click(LoginButton);
        Assert.True(RunUntil(g, () => !string.IsNullOrEmpty(NetworkManager.uuid)));
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains("tollmere5", StringComparison.Ordinal) || l.Contains("not-the-password", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryFinishedLevelIsReportedUnlessThePupilIsAGuest(bool guest)
    {
        using var service = ReferenceService.Start();
        using var g = new GameHarness(serviceUrl: service.Url);
        LogIn(g, guest ? null : "demo3", "tollmere3");
        Start(g);

        FinishALevel(g);
        g.Window.CloseAllPopups();
        FinishALevel(g);
        // The last reply's handler runs in the frame after it arrives.
        Settle();
        g.Step();

        var reports = g.Log.Messages.Count(m => m.StartsWith("game/prog/save:", StringComparison.Ordinal));
        if (guest)
        {
            Assert.Equal(0, reports);
            Assert.Empty(service.Progress("guest"));
        }
        else
        {
            Assert.Equal(2, reports);
            Assert.Equal(new[] { (3, 1, 2), (3, 1, 2) }, service.Progress("demo3"));
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void PlayTimeIsReportedAtOnceThenEveryMinuteAndOnceMorePerUserInfoReply()
    {
        using var service = ReferenceService.Start();
        using var g = new GameHarness(serviceUrl: service.Url);
        LogIn(g, "demo5", "tollmere5");
        Start(g);
        Settle();
        Assert.Equal(1, service.PlayTimeReports("demo5"));

        RunFor(g, 59.5f, 0.25f);
        Assert.Equal(1, service.PlayTimeReports("demo5"));
        RunFor(g, 1f, 0.25f);
        Assert.Equal(2, service.PlayTimeReports("demo5"));
        RunFor(g, 60f, 0.25f);
        Assert.Equal(3, service.PlayTimeReports("demo5"));

        // A second user-info reply starts a second loop of its own.
        NetworkManager.Login();
        Assert.True(RunUntil(g, () => service.PlayTimeReports("demo5") == 4));
        RunFor(g, 60f, 0.25f);
        Assert.Equal(6, service.PlayTimeReports("demo5"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void TheExitButtonAndTheApplicationsQuitEachSendAQuitReport()
    {
        using var service = ReferenceService.Start();
        using var g = new GameHarness(serviceUrl: service.Url);
        LogIn(g, "demo6", "tollmere6");
        Start(g);
        Settle();
        Assert.Equal(1, service.PlayTimeReports("demo6"));

        g.Lobby.CloseAllPopup();
        g.Click(TmLayout.LobbyWindow + "/Main/ButtonExit");
        // The lobby asks before quitting.
        Assert.False(Engine.QuitRequested);
        g.Click(TmLayout.LobbyWindow + "/Popup_Quit/Panel/ButtonConfirm");
        Assert.True(Engine.QuitRequested);
        Settle();
        Assert.Equal(2, service.PlayTimeReports("demo6"));

        // The host's last step: the quit report waits for nothing but its own answer.
        Engine.Shutdown();
        Assert.Equal(3, service.PlayTimeReports("demo6"));
    }

    [Fact]
    public void BeforeTheLoginQuittingSendsNothing()
    {
        using var service = ReferenceService.Start();
        using var g = new GameHarness(serviceUrl: service.Url);
        OpenLogin(g);
        NetworkManager.QuitGame(true);
        Engine.Shutdown();
        Assert.Equal(0, g.Service.Transport.PendingRequests);
        Assert.Equal(0, service.PlayTimeReports("demo6"));
    }

    /// <summary>Cases are "day offset, HH:mm, open or closed", the day counted from the one the user info arrived on.</summary>
    [Theory]
    [InlineData("22:00", "06:00", "0 05:59 closed", "0 06:00 closed", "0 06:01 open", "0 21:59 open", "0 22:00 closed", "1 03:00 closed", "1 12:00 closed")]
    [InlineData("12:00", "13:00", "0 11:59 open", "0 12:00 closed", "0 12:30 closed", "0 13:00 closed", "0 13:01 open", "1 12:30 open", "-1 12:30 open")]
    [InlineData("", "", "0 00:00 open", "0 12:00 open", "0 23:59 open", "1 03:00 open")]
    public void TheClosingWindowOfTheUserInfoEndsTheGame(string start, string end, params string[] cases)
    {
        var day = new DateTime(2025, 3, 10, 0, 0, 0, DateTimeKind.Local);
        // The service judges its own hours at 10:00 (open in both windows) and lets the pupil in.
        using var service = ReferenceService.Start(new FixedClock(new DateTimeOffset(2025, 3, 10, 10, 0, 0, TimeSpan.Zero)),
            $"--ClosingWindow:Start={start}", $"--ClosingWindow:End={end}");
        using var g = new GameHarness(serviceUrl: service.Url);
        g.Service.Now = () => day.AddHours(10);
        LogIn(g, "demo3", "tollmere3");
        Start(g);

        foreach (var c in cases)
        {
            var parts = c.Split(' ');
            var time = TimeSpan.ParseExact(parts[1], @"hh\:mm", System.Globalization.CultureInfo.InvariantCulture);
            var now = day.AddDays(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)) + time;
            g.Service.Now = () => now;
            g.Step();
            var popup = PopupManager.Instance;
            Assert.True(popup.IsOpen == (parts[2] == "closed"), $"at {now:yyyy-MM-dd HH:mm} the game should be {parts[2]}");
            if (popup.IsOpen)
            {
                Assert.Equal(ServiceLogin.ClosingMessage, popup.message!.Value);
                popup.ClosePopup();
            }
        }
        Assert.False(Engine.QuitRequested);

        if (start.Length > 0)
        {
            // Asked for every frame, the message opens once and the game ends when the pupil confirms.
            g.Service.Now = () => NetworkManager.shutDownStartDateTime;
            g.Step(3);
            PopupManager.Instance.OnClickConfirm();
            Assert.True(Engine.QuitRequested);
        }
    }

    [Fact]
    public void AnIdentifierFromTheLaunchLinkSkipsTheLoginPanelAndTheLinksStageTheStageChoice()
    {
        using var service = ReferenceService.Start();
        var uuid = service.SessionFor("demo3", "tollmere3");
        using var g = new GameHarness(serviceUrl: service.Url);
        Settings.Set("Cli.link", "tollmere://launch?uuid=" + Uri.EscapeDataString(uuid) + "&stage=2");
        new Node("DeepLink").AddComponent<DeepLinkManager>();
        Assert.Equal(uuid, NetworkManager.uuid);

        OpenLogin(g);
        Assert.False(Engine.FindNodeAnyState(LoginPanel)!.ActiveInHierarchy);
        Start(g);
        Assert.Equal(service.UserNo("demo3").ToString(System.Globalization.CultureInfo.InvariantCulture), NetworkManager.userNo);
        g.Click(TmLayout.GradeButton(4));
        Assert.Equal(new[] { "Popup_Level" }, OpenPopups(g));
        Assert.Equal((4, 2), (TmNetDataCenter.Grade, TmNetDataCenter.Stage));
        Assert.Empty(g.Errors);
    }
}

/// <summary>
/// The reference service behind a proxy that fails as real networks do: what the game reports reaches the service's
/// store once, whichever fault met it and also when only the next start of the game gets it through.
/// </summary>
public class ReferenceServiceBehindFaultsTests
{
    private static readonly HttpClient Forwarder = new(new SocketsHttpHandler { UseCookies = false });

    /// <summary>Forwards a request to the service, cookies and all, and brings its reply back.</summary>
    private static FaultServer.Reply Forward(ReferenceService service, FaultServer.Request r)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, service.Url + r.Path) { Content = new FormUrlEncodedContent(r.Form) };
        if (r.Cookie.Length > 0) message.Headers.TryAddWithoutValidation("Cookie", r.Cookie);
        using var response = Forwarder.Send(message);
        var body = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        var cookies = response.Headers.TryGetValues("Set-Cookie", out var set) ? set.Select(c => "Set-Cookie: " + c).ToArray() : Array.Empty<string>();
        return new FaultServer.Reply((int)response.StatusCode, body) { Headers = cookies };
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("500")]
    [InlineData("hung")]
    public async Task ALevelAndItsJudgementsAreStoredOnceAfterFaultsAndARestart(string fault)
    {
        using var service = ReferenceService.Start();
        bool healed = false;
        FaultServer.Reply Script(FaultServer.Request r)
        {
            bool report = r.Path is "/api/game/prog/save" or "/api/game/judgements";
            if (!report || Volatile.Read(ref healed)) return Forward(service, r);
            return fault switch
            {
                // Stored by the service, but the answer never arrives whole.
                "truncated" => FaultServer.Reply.Truncate(Forward(service, r).Body),
                "500" => new FaultServer.Reply(500, "{\"status\":500}"),
                _ => FaultServer.Reply.NeverAnswer,
            };
        }
        using var proxy = new FaultServer(Script);
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            using (var g = new GameHarness(serviceUrl: proxy.Url, profileFolder: profile))
            {
                g.Service.Settings.RequestTimeout = TimeSpan.FromSeconds(1);
                LogIn(g, "demo6", "tollmere6");
                Start(g);
                FinishALevel(g);
                RunFor(g, 20f, 0.5f);
            }
            Assert.Equal(2, Directory.GetFiles(Path.Combine(profile, "outbox"), "*.json").Length);
            Assert.True(proxy.Count("game/prog/save") > 1, "retried in the first run");

            Volatile.Write(ref healed, true);
            using (var next = new GameHarness(serviceUrl: proxy.Url, profileFolder: profile))
            {
                LogIn(next, "demo6", "tollmere6");
                Start(next);
                // The kept reports are read on the outbox's worker, then sent.
                Assert.True(RunUntil(next, () => Directory.GetFiles(Path.Combine(profile, "outbox"), "*.json").Length == 0 &&
                                                 service.Progress("demo6").Length > 0, 60f));
                RunFor(next, 5f);
            }

            Assert.Single(service.Progress("demo6"), p => p == (3, 1, 2));
            var judgements = service.App.Services.GetService(typeof(Tollmere.LearningService.JudgementStore)) as Tollmere.LearningService.JudgementStore;
            Assert.Equal(1, await judgements!.CountForAsync(service.UserNo("demo6")));
            Assert.Empty(Directory.GetFiles(Path.Combine(profile, "outbox"), "*.json"));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
