using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>
/// On a shared computer the session ends with 로그아웃 or after twenty minutes without input in the lobby, and the next
/// pupil starts with their own profile, deck and reports: nothing of the last pupil's.
/// </summary>
public class SharedComputerTests
{
    /// <summary>Two pupils, kim (77) and lee (78); kim's level reports meet a fault, so they stay in the outbox.</summary>
    private static Reply TwoPupils(Request r)
    {
        string Who(string? uuid) => uuid == "session-lee" ? "lee" : "kim";
        switch (r.Path)
        {
            case "/api/game/login":
                var id = r["loginId"] == "lee" ? "lee" : "kim";
                return Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"uuid\":\"session-{id}\",\"serviceId\":\"school-1\"}}}}")
                    .WithHeaders($"Set-Cookie: tollmere_session=cookie-{id}; Path=/; HttpOnly");
            case "/api/game/userInfo":
                var who = Who(r["uuid"]);
                var (no, name) = who == "lee" ? (78, "이바다") : (77, "김하늘");
                return Reply.Json($"{{\"code\":1,\"error\":\"\",\"data\":{{\"userNo\":{no},\"uuid\":\"{r["uuid"]}\",\"isGuest\":false,\"name\":\"{name}\",\"serviceId\":\"school-1\"}},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}}");
            case "/api/game/prog/save":
                return r["userNo"] == "77" ? new Reply(500, "{\"status\":500}") : Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"progNo\":1}}");
            default:
                return Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}");
        }
    }

    [Theory]
    [InlineData("logout")]
    [InlineData("idle")]
    public void TheNextPupilNeverInheritsTheLastOnesProfileDeckOrReports(string how)
    {
        using var server = new FaultServer(TwoPupils);
        using var g = new GameHarness(serviceUrl: server.Url);
        g.Service.Settings.RequestTimeout = TimeSpan.FromSeconds(1);
        LogIn(g, "kim", "pw");
        Start(g);
        FinishALevel(g);
        Assert.True(TmPupilStore.Current.BestStars(3, 1, 2) > 0);
        g.Window.OnClickRetry_Close();
        Assert.True(g.RunUntil(() => Vell.VScene.Current is TmScene_Lobby && g.Lobby.Node.ActiveInHierarchy));
        g.Step();

        if (how == "logout")
        {
            g.Lobby.OnClickLogin_Open();
            g.Click(TmLayout.LogoutButton);
            // Back at the login panel for the next pupil.
            Assert.True(Engine.FindNodeAnyState(LoginPanel)!.ActiveInHierarchy);
        }
        else
        {
            g.Lobby.OnClickLogin_Open();
            Assert.True(g.Lobby.LoginPopup.Root!.ActiveSelf);
            RunFor(g, 19 * 60f, 1f);
            Assert.True(NetworkManager.isLogin, "nineteen minutes are not yet the end");
            RunFor(g, 61f, 1f);
            // The title screen, waiting for the next pupil.
            Assert.False(g.Lobby.LoginPopup.Root!.ActiveSelf);
        }
        Settle();

        Assert.False(NetworkManager.IsIdentified);
        Assert.Null(NetworkManager.uuid);
        Assert.Null(NetworkManager.userNo);
        Assert.Equal(TmPupilStore.GuestKey, TmPupilStore.PupilKey);
        var logout = Assert.Single(server.Requests, r => r.Path == "/api/game/logout");
        Assert.Equal("session-kim", logout["uuid"]);
        int kimSaves = server.Requests.Count(r => r.Path == "/api/game/prog/save" && r["userNo"] == "77");

        LogIn(g, "lee", "pw");
        Assert.Equal("이바다 친구, 반가워요!", Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_Login/Panel/Welcome")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, TmPupilStore.Current.BestStars(3, 1, 2));
        Assert.Empty(TmPupilStore.Current.Deck.Entries);
        Start(g);
        FinishALevel(g);
        RunFor(g, 30f, 1f);

        // lee's level went out with lee's cookie; kim's stays kept for kim, and was not sent again meanwhile.
        var lee = Assert.Single(server.Answered, r => r.Path == "/api/game/prog/save");
        Assert.Equal("78", lee["userNo"]);
        Assert.Equal("tollmere_session=cookie-lee", lee.Cookie);
        Assert.Equal(kimSaves, server.Requests.Count(r => r.Path == "/api/game/prog/save" && r["userNo"] == "77"));
        Assert.Single(g.Service.Outbox.Pending(server.Url, "school-1", "77"), r => r.Path == "game/prog/save");
        Assert.Empty(g.Service.Outbox.Pending(server.Url, "school-1", "78"));
    }

    [Fact]
    public void InputInTheLobbyKeepsTheSessionAndTheIdleTimeCountsOnlyInTheLobby()
    {
        using var server = new FaultServer(TwoPupils);
        using var g = new GameHarness(serviceUrl: server.Url);
        LogIn(g, "lee", "pw");
        for (int i = 0; i < 3; i++)
        {
            RunFor(g, 15 * 60f, 1f);
            Input.MovePointer(new System.Numerics.Vector2(100 + i, 100));
            g.Step();
        }
        Assert.True(NetworkManager.isLogin);
        // Twenty-five minutes in a level are not lobby idleness.
        g.OpenCustomLevel(3000f, (false, 1));
        RunFor(g, 25 * 60f, 1f);
        Assert.True(NetworkManager.isLogin);
    }
}
