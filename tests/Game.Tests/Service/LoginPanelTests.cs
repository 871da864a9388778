using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

public class LoginPanelTests
{
    private static InputField Password => Engine.FindNodeAnyState(PasswordInput)!.GetComponent<InputField>()!;

    [Theory]
    [InlineData("", 1, "", false)]
    [InlineData("pw12", 0, "****", false)]
    [InlineData("pw12", 1, "pw12", true)]
    [InlineData("pw12", 2, "****", false)]
    [InlineData("pw12", 3, "pw12", true)]
    public void TheShowPasswordButtonTogglesTheMaskOnlyOverATypedPassword(string typed, int presses, string shown, bool viewFlag)
    {
        using var g = new GameHarness(serviceUrl: FaultServer.RefusingUrl());
        OpenLogin(g);
        if (typed.Length > 0) g.Host.TypeInto(PasswordInput, typed);
        for (int i = 0; i < presses; i++) g.Click(ViewPasswordButton);
        g.Step();

        Assert.Equal(shown, Password.DisplayText);
        Assert.Equal(shown, Password.TextComponent!.Value);
        Assert.Equal(viewFlag, Engine.Find<LogInPanel>()!.isViewPW);
        Assert.Equal(0, g.Service.Transport.PendingRequests);
    }

    [Fact]
    public void ReopeningTheLoginClearsBothFieldsAndMasksThePasswordAgain()
    {
        using var g = new GameHarness(serviceUrl: FaultServer.RefusingUrl());
        OpenLogin(g);
        Assert.Same(Engine.Find<LogInPanel>(), g.Lobby.LoginPopup.LoginPanel!.GetComponent<LogInPanel>());
        g.Host.TypeInto(IdInput, "kim");
        g.Host.TypeInto(PasswordInput, "pw12");
        g.Click(ViewPasswordButton);
        Assert.Equal("pw12", Password.DisplayText);

        g.Lobby.OnClickLogin_Close();
        g.Step();
        Assert.Equal("", Password.Text);
        OpenLogin(g);
        Assert.Equal("", Engine.FindNodeAnyState(IdInput)!.GetComponent<InputField>()!.Text);
        Assert.False(Engine.Find<LogInPanel>()!.isViewPW);
        g.Host.TypeInto(PasswordInput, "secret");
        g.Step();
        Assert.Equal("******", Password.TextComponent!.Value);
    }

    [Fact]
    public void OfflineTheLobbyPlaysAsAGuestAndSendsNothing()
    {
        using var g = new GameHarness();
        Assert.True(NetworkManager.IsOffline);
        Assert.True(NetworkManager.isGuestLogin);
        OpenLogin(g);
        Assert.False(Engine.FindNodeAnyState(LoginPanel)!.ActiveSelf);
        g.Click(TmLayout.LoginStartButton);
        Assert.True(g.Lobby.GradePopup.Root!.ActiveSelf);

        NetworkManager.AndroidLogin(false);
        NetworkManager.Login();
        NetworkManager.StageClear(3, 1, 1);
        NetworkManager.userNo = "1";
        NetworkManager.QuitGame(true);
        FinishALevel(g);
        Engine.Shutdown();
        Assert.Equal(0, g.Service.Transport.PendingRequests);
        Assert.False(NetworkManager.isLoginning);
        Assert.DoesNotContain(g.Log.Messages, m => m.Contains("game/", StringComparison.Ordinal));
        Assert.Empty(g.Errors);
    }
}
