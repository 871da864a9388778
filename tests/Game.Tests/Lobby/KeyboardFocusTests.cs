using Game.Tests.Service;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Lobby;

/// <summary>Tab shows where it is and never leaves the top-most popup; Enter does what a click on the focus would.</summary>
public class KeyboardFocusTests
{
    private static List<Node> TabAround(GameHarness g, int presses)
    {
        var seen = new List<Node>();
        for (int i = 0; i < presses; i++)
        {
            g.Host.PressKey(Key.Tab);
            Assert.NotNull(EventSystem.KeyboardSelected);
            seen.Add(EventSystem.KeyboardSelected!);
        }
        return seen;
    }

    [Theory]
    [InlineData("Popup_Lobby", "/Main/ButtonMenu", "ButtonClose")]
    [InlineData("Popup_Login", "/Main/ButtonStart", "ButtonClose")]
    [InlineData("Popup_TryTutorial", "/Main/ButtonTutorial", "ButtonReject")]
    public void TabStaysInsideTheTopmostPopupAndTheRingShowsWhereItIs(string popup, string opener, string close)
    {
        using var g = new GameHarness();
        g.Click(TmLayout.LobbyWindow + opener);
        var root = Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/" + popup)!;
        Assert.True(root.ActiveInHierarchy);
        var seen = TabAround(g, 12);
        Assert.All(seen, n => Assert.True(n.IsDescendantOf(root), $"{n.Path} is outside {popup}"));
        // It goes round every button of the popup, not only one.
        Assert.True(seen.Distinct().Count() >= 2);
        Assert.NotNull(FocusRing.Current);
        // A click selects without a ring: the pupil sees what they clicked.
        g.Click(TmLayout.LobbyWindow + "/" + popup + "/Panel/" + close);
        Assert.Null(FocusRing.Current);
    }

    [Fact]
    public void TabAndEnterOnTheReadyScreenNeverReachTheTitleBehindIt()
    {
        using var g = new GameHarness(tutorial: true);
        g.Click(TmLayout.LobbyStartButton);
        for (int i = 0; i < 6; i++)
        {
            g.Host.PressKey(Key.Tab);
            g.Host.PressKey(Key.Enter);
            Assert.False(TmWindow_Lobby.TutorialRequested);
            Assert.False(g.Lobby.QuitPopup.Root!.ActiveInHierarchy);
            Assert.False(g.Lobby.TryTutorialPopup.Root!.ActiveInHierarchy);
            if (!g.Lobby.LoginPopup.Root!.ActiveInHierarchy) break;
        }
    }

    [Fact]
    public void TheFocusOfAPopupClosedOverItTakesNoEnter()
    {
        using var g = new GameHarness();
        g.Click(TmLayout.LobbyWindow + "/Main/ButtonMenu");
        g.Lobby.CloseAllPopup();
        // Tab to a title button, then a popup opens over it: Enter must not press the covered button.
        g.Host.PressKey(Key.Tab);
        var focus = EventSystem.KeyboardSelected!;
        Assert.False(focus.IsDescendantOf(g.Lobby.LobbyPopup.Root!));
        g.Lobby.OnClickQuit_Open();
        g.Step();
        g.Host.PressKey(Key.Enter);
        Assert.True(g.Lobby.QuitPopup.Root!.ActiveInHierarchy);
        Assert.False(Engine.QuitRequested);
        Assert.Null(FocusRing.Current);
    }

    [Fact]
    public void EnterInThePasswordFieldLogsIn()
    {
        using var server = new FaultServer(r => r.Path switch
        {
            "/api/game/login" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"s\"}}"),
            _ => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"userNo\":7,\"uuid\":\"s\",\"isGuest\":false,\"name\":\"김\"},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}"),
        });
        using var g = new GameHarness(serviceUrl: server.Url);
        OpenLogin(g);
        g.Host.TypeInto(IdInput, "kim");
        g.Host.TypeInto(PasswordInput, "pw12");
        g.Host.PressKey(Key.Enter);
        Assert.True(RunUntil(g, () => !string.IsNullOrEmpty(NetworkManager.uuid)), "Enter did not log in");
        var login = Assert.Single(server.Requests, r => r.Path == "/api/game/login");
        Assert.Equal(("kim", "pw12"), (login["loginId"], login["loginPw"]));
    }

    [Fact]
    public void EnterInTheIdFieldDoesNotLogIn()
    {
        using var server = new FaultServer(_ => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"s\"}}"));
        using var g = new GameHarness(serviceUrl: server.Url);
        OpenLogin(g);
        g.Host.TypeInto(IdInput, "kim");
        g.Host.PressKey(Key.Enter);
        RunFor(g, 1f);
        Assert.DoesNotContain(server.Requests, r => r.Path == "/api/game/login");
    }
}
