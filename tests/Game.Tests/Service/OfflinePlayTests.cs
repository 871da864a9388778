using System.Diagnostics;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>
/// Play never waits on the service: a refused connection is known at once, a silent one offers the way on after a few
/// seconds; the guest can always start, and a pupil who has logged in on this computer plays offline as themselves,
/// their levels kept for their next login.
/// </summary>
public class OfflinePlayTests
{
    private static Reply Good(Request r) => r.Path switch
    {
        "/api/game/login" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"session-kim\",\"serviceId\":\"school-1\"}}"),
        "/api/game/userInfo" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"userNo\":77,\"uuid\":\"session-kim\",\"isGuest\":false,\"name\":\"김하늘\",\"serviceId\":\"school-1\"},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}"),
        "/api/game/prog/save" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1}}"),
        _ => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}"),
    };

    private static Text TextAt(string path) => Engine.FindNodeAnyState(path)!.GetComponent<Text>()!;
    private static string Greeting => TextAt(TmLayout.LobbyWindow + "/Popup_Login/Panel/Welcome").Value;
    private static string WhoPlays => TextAt(TmLayout.LobbyWindow + "/Popup_Login/Panel/WhoPlays").Value;

    /// <summary>Steps frames in real time (the slow-service notice counts real seconds) until the condition holds.</summary>
    private static bool WaitReal(GameHarness g, Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            g.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>A service that is down in the given way: nothing listens, or it takes connections and never answers.</summary>
    private static void GoDown(FaultServer server, string how)
    {
        if (how == "refused") server.Refuse();
        else server.Script = _ => Reply.NeverAnswer;
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("hung")]
    public void TheGuestStartsOfflineAtOnceOrAfterTheWaitWithoutTheService(string how)
    {
        using var server = new FaultServer(Good);
        GoDown(server, how);
        using var g = new GameHarness(serviceUrl: server.Url);
        g.Service.Settings.SlowSeconds = 1f;
        OpenLogin(g);
        var clock = Stopwatch.StartNew();
        g.Click(GuestButton);
        var panel = Engine.Find<LogInPanel>()!;

        if (how == "hung")
        {
            Assert.True(WaitReal(g, () => panel.offlineButton!.Node.ActiveInHierarchy), "the way on was offered");
            Assert.True(panel.connectingObject!.ActiveInHierarchy);
            Assert.Equal(ServiceLogin.ConnectingMessage, panel.connectingObject.GetComponent<Text>()!.Value);
            Assert.False(NetworkManager.IsIdentified);
            g.Click(TmLayout.OfflineButton);
        }
        Assert.True(WaitReal(g, () => NetworkManager.offlineSession));
        if (how == "refused") Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2);

        Assert.True(NetworkManager.isGuestLogin);
        Assert.False(NetworkManager.isLoginning);
        Assert.Equal(TmPupilStore.GuestKey, TmPupilStore.PupilKey);
        Assert.Equal("손님, 반가워요!", Greeting);
        Assert.Contains("인터넷 없이", WhoPlays);
        g.Click(TmLayout.LoginStartButton);
        Assert.True(g.Lobby.GradePopup.Root!.ActiveInHierarchy, "the grades open: the guest can play");
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("hung")]
    public void APupilWhoLoggedInHereBeforePlaysOfflineAsThemselvesAndTheLevelWaitsInTheOutbox(string how)
    {
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            using var server = new FaultServer(Good);
            using (var first = new GameHarness(serviceUrl: server.Url, profileFolder: profile))
            {
                LogIn(first, "kim", "pw-of-kim");
                Assert.Equal("김하늘 친구, 반가워요!", Greeting);
                Assert.Equal("아이디 kim", WhoPlays);
            }
            // What the computer remembers holds no password.
            var remembered = File.ReadAllText(PupilAccounts.PathOf("kim").Replace(TmPupilStore.RootFolder, profile));
            Assert.DoesNotContain("pw-of-kim", remembered);

            GoDown(server, how);
            int saves = server.Count("game/prog/save");
            using var g = new GameHarness(serviceUrl: server.Url, profileFolder: profile);
            g.Service.Settings.SlowSeconds = 1f;
            OpenLogin(g);
            EnterAccount(g, "kim", "pw-of-kim");
            var panel = Engine.Find<LogInPanel>()!;
            Assert.True(WaitReal(g, () => panel.offlineButton!.Node.ActiveInHierarchy), "the way on was offered");
            // A refusal is said as soon as the tries are over; the way on may come first, once the answer is slow.
            if (how == "refused") Assert.True(WaitReal(g, () => panel.errorText!.Value == ServiceLogin.CannotConnectMessage), panel.errorText!.Value);
            g.Click(TmLayout.OfflineButton);

            Assert.True(NetworkManager.offlineSession);
            Assert.False(NetworkManager.isGuestLogin);
            Assert.Equal("kim", TmPupilStore.PupilKey);
            Assert.Equal("김하늘 친구, 반가워요!", Greeting);
            Assert.Equal("아이디 kim · 인터넷 없이 하고 있어요", WhoPlays);
            FinishALevel(g);
            Assert.True(TmPupilStore.Current.BestStars(3, 1, 2) > 0, "the stars are the pupil's own");

            var kept = g.Service.Outbox.Pending(server.Url, "school-1", "77");
            Assert.Contains(kept, r => r.Path == "game/prog/save" && r.Form.Contains(KeyValuePair.Create("level", "2")));
            Assert.Equal(saves, server.Count("game/prog/save"));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    [Theory]
    [InlineData("kim", "not-the-password", ServiceLogin.WrongOfflinePasswordMessage, false)]
    [InlineData("lee", "pw-of-lee", ServiceLogin.UnknownHereMessage, true)]
    public void OfflineOnlyThePupilsOwnPasswordOpensTheirProfileAndAnUnknownIdMayGoOnAsTheGuest(string id, string password, string message, bool guestOffered)
    {
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            using var server = new FaultServer(Good);
            using (var first = new GameHarness(serviceUrl: server.Url, profileFolder: profile)) LogIn(first, "kim", "pw-of-kim");
            server.Refuse();
            using var g = new GameHarness(serviceUrl: server.Url, profileFolder: profile);
            OpenLogin(g);
            EnterAccount(g, id, password);
            var panel = Engine.Find<LogInPanel>()!;
            Assert.True(WaitReal(g, () => panel.offlineButton!.Node.ActiveInHierarchy));
            g.Click(TmLayout.OfflineButton);

            Assert.False(NetworkManager.IsIdentified);
            Assert.Equal(message, panel.errorText!.Value);
            Assert.Equal(guestOffered ? LogInPanel.GuestOfflineLabel : LogInPanel.OfflineLabel,
                panel.offlineButton!.Node.GetComponentInChildren<Text>()!.Value);
            if (guestOffered)
            {
                g.Click(TmLayout.OfflineButton);
                Assert.True(NetworkManager.offlineSession);
                Assert.True(NetworkManager.isGuestLogin);
                Assert.Equal(TmPupilStore.GuestKey, TmPupilStore.PupilKey);
            }
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    [Fact]
    public void ALevelPlayedWhileTheServiceWasDownIsStoredByItAfterARestartOnAnotherPort()
    {
        var data = Directory.CreateTempSubdirectory("tollmere-moved-service-").FullName;
        var profile = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            string firstUrl;
            using (var service = ReferenceService.Start(data, null))
            {
                firstUrl = service.Url;
                using var g = new GameHarness(serviceUrl: service.Url, profileFolder: profile);
                LogIn(g, "demo6", "tollmere6");
            }

            // The service is gone: the pupil plays offline under their own profile.
            using (var g = new GameHarness(serviceUrl: firstUrl, profileFolder: profile))
            {
                OpenLogin(g);
                EnterAccount(g, "demo6", "tollmere6");
                var panel = Engine.Find<LogInPanel>()!;
                Assert.True(WaitReal(g, () => panel.offlineButton!.Node.ActiveInHierarchy));
                g.Click(TmLayout.OfflineButton);
                Assert.True(NetworkManager.offlineSession);
                FinishALevel(g);
            }

            using var moved = ReferenceService.Start(data, null);
            Assert.NotEqual(firstUrl, moved.Url);
            Assert.Empty(moved.Progress("demo6"));
            using (var g = new GameHarness(serviceUrl: moved.Url, profileFolder: profile))
            {
                LogIn(g, "demo6", "tollmere6");
                Start(g);
                Assert.True(RunUntil(g, () => moved.Progress("demo6").Length > 0, 60f));
                RunFor(g, 5f);
            }

            Assert.Equal(new[] { (3, 1, 2) }, moved.Progress("demo6"));
            Assert.Empty(Directory.GetFiles(Path.Combine(profile, "outbox"), "*.json"));
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }
}
