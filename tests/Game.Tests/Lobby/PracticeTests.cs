using Game.Tests.Service;
using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Lobby;

/// <summary>The practice is the pupil's own: the school hears nothing of it, nothing of it is kept, and it leads on only through the ready screen.</summary>
public class PracticeTests
{
    private static Func<Request, Reply> Service() => r => r.Path switch
    {
        "/api/game/login" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"uuid\":\"s\"}}"),
        "/api/game/userInfo" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{\"userNo\":77,\"uuid\":\"s\",\"isGuest\":false,\"name\":\"김\",\"features\":[\"judgements\"]" +
                                           "},\"startTime\":null,\"endTime\":null,\"lastGrade\":0,\"lastStage\":0}"),
        "/api/game/judgements" or "/api/game/prog/save" or "/api/game/over" or "/api/game/playTime" => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}"),
        _ => Reply.Json("{\"code\":1,\"error\":\"\",\"data\":{}}"),
    };

    private static Text Label(string button) =>
        Engine.FindNodeAnyState(TmLayout.MainGameWindow + "/Popup_Retry/Panel/" + button + "/Label")!.GetComponent<Text>()!;

    private static bool Shown(string button) => Engine.FindNodeAnyState(TmLayout.MainGameWindow + "/Popup_Retry/Panel/" + button)!.ActiveInHierarchy;

    /// <summary>Follows the gatekeeper (the unlocked button while he guides), then judges every visitor wrong.</summary>
    private static void PlayThePractice(GameHarness g)
    {
        var tutorial = TmWindow_Tutorial.Instance!;
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_MainGame && tutorial.IsRunning, 15f), "the guide never ran");
        while (!g.RetryShown)
        {
            var pass = tutorial.Buttons.PassButtonRoot!.GetComponent<Button>()!;
            var arrest = tutorial.Buttons.ArrestButtonRoot!.GetComponent<Button>()!;
            Assert.True(g.RunUntil(() => g.RetryShown || (g.WaitForAnswer(0.1f) && !tutorial.Talking && (pass.Interactable || arrest.Interactable)), 120f), "the practice stalled");
            if (g.RetryShown) break;
            bool monster = g.Level.CurrentSettingActor!.IsMonster;
            if (tutorial.IsRunning) { if (pass.Interactable) g.Pass(); else g.Arrest(); }
            else if (monster) g.Pass(); else g.Arrest();
            g.RunUntil(() => g.RetryShown || g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
        }
    }

    [Fact]
    public void APupilsPracticeSendsNoReportKeepsNothingAndLeadsToTheReadyScreen()
    {
        using var server = new FaultServer(Service());
        using var g = new GameHarness(tutorial: true, serviceUrl: server.Url) { TapThroughGuide = true };
        LogIn(g, "kim", "pw");
        Start(g);
        g.Lobby.CloseAllPopup();
        g.Click(TmLayout.LobbyTutorialButton);
        g.Click(TmLayout.TutorialEnterButton);
        PlayThePractice(g);
        RunFor(g, 2f);

        Assert.DoesNotContain(server.Requests, r => r.Path is "/api/game/prog/save" or "/api/game/judgements");
        Assert.False(NetworkManager.isGuestLogin);
        var p = TmPupilStore.Current;
        Assert.Equal(0, p.Deck.Count);
        Assert.Equal(0, p.BestStars(TmNetDataCenter.Grade, 1, 1));
        Assert.Equal(0, p.BestScore(TmNetDataCenter.Grade, 1, 1));
        Assert.Empty(p.WrongKinds(TmNetDataCenter.Grade));
        Assert.Equal("연습", g.Window.Information.Level!.Value);

        // Its result offers the practice again and the real gates, never a level choice that would count.
        Assert.Equal(TmWindow_MainGame.PracticeAgainLabel, Label("ButtonRetry").Value);
        Assert.Equal(TmWindow_MainGame.RealGateLabel, Label("ButtonNextLevel").Value);
        Assert.False(Shown("ButtonReturn"));
        g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonNextLevel");
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && g.Lobby.LoginPopup.Root!.ActiveInHierarchy, 5f));
        Assert.False(TmNetDataCenter.PracticeRound);
        Assert.True(Engine.FindNodeAnyState(TmLayout.LoginStartButton)!.ActiveInHierarchy);

        // A real level afterwards is reported as always.
        Start(g);
        FinishALevel(g);
        RunFor(g, 2f);
        Assert.Single(server.Requests, r => r.Path == "/api/game/prog/save");
        Assert.NotEqual(TmWindow_MainGame.PracticeAgainLabel, Label("ButtonRetry").Value);
        Assert.True(Shown("ButtonReturn"));
    }

    [Fact]
    public void PracticeAgainBringsTheGatekeeperBackAndEscLeadsToTheReadyScreen()
    {
        using var g = new GameHarness(tutorial: true) { TapThroughGuide = true };
        g.Lobby.OnClick_EnterTutorial();
        PlayThePractice(g);
        int ends = g.Log.Messages.Count(m => m == "Tutorial End");
        g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonRetry");
        Assert.True(g.RunUntil(() => !g.RetryShown && TmWindow_Tutorial.Instance!.IsRunning, 15f), "the guide did not come back");
        Assert.True(TmNetDataCenter.PracticeRound);
        PlayThePractice(g);
        Assert.Equal(ends + 1, g.Log.Messages.Count(m => m == "Tutorial End"));
        g.Host.PressKey(Key.Escape);
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && g.Lobby.LoginPopup.Root!.ActiveInHierarchy, 5f));
        Assert.Equal(0, TmPupilStore.Current.BestStars(TmNetDataCenter.Grade, 1, 1));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void TheRefuseButtonSaysWhatItDoes()
    {
        using var g = new GameHarness(tutorial: true);
        var label = Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_TryTutorial/Panel/ButtonReject/Label")!.GetComponent<Text>()!;
        Assert.Equal("다음에 할게요", label.Value);
    }
}
