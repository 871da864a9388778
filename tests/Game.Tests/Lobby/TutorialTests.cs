using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Lobby;

public class TutorialTests
{
    private static bool Interactable(Node? n) => n!.GetComponent<Button>()!.Interactable;

    [Fact]
    public void TheGuidedPlayLetsOnlyTheExpectedButtonThroughAndEndsWithTheFlagCleared()
    {
        using var g = new GameHarness(tutorial: true);
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(() => VSceneIsMain(), 3f));
        // The help opens first; the guided play starts once it is closed and the citizen stands at the gate.
        Assert.True(g.Window.Popup_Help.Root!.ActiveSelf);
        g.Click(TmLayout.HowtoCloseButton);
        Assert.True(g.RunUntil(() => tutorial.IsRunning, 10f));
        var b = tutorial.Buttons;
        g.Run(1f);
        Assert.All(new[] { b.PassButtonRoot, b.ArrestButtonRoot, b.PauseButtonRoot, b.ReturnButtonRoot, b.HelpButtonRoot, b.NextQuizButtonRoot },
            n => Assert.False(Interactable(n)));
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Start howtoApprove"), 20f));
        Assert.True(Interactable(b.PassButtonRoot));
        Assert.False(Interactable(b.ArrestButtonRoot));
        Assert.False(Interactable(b.PauseButtonRoot));
        // A click on the blocked arrest button does nothing.
        g.Arrest();
        Assert.Equal(eEntranceJudgment.None, g.Level.CurrentJudgement);
        g.Pass();
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Start howtoArrest"), 40f));
        Assert.Equal(1, g.Level.CurrentActorIndex);
        Assert.True(Interactable(b.ArrestButtonRoot));
        Assert.False(Interactable(b.PassButtonRoot));
        g.Arrest();
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Tutorial End"), 30f));
        Assert.False(g.Window.TutorialWindow.IsTutorial);
        Assert.True(Interactable(b.PauseButtonRoot) && Interactable(b.PassButtonRoot));
        Assert.True(tutorial.Setting.TutorialWindowRoot!.IsDestroyed);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void LeavingTheLevelCutsTheGuidedPlayOffAndFreesTheButtons()
    {
        using var g = new GameHarness(tutorial: true);
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(VSceneIsMain, 3f));
        g.Click(TmLayout.HowtoCloseButton);
        Assert.True(g.RunUntil(() => tutorial.IsRunning, 10f));
        g.Run(2f);
        g.MainGame.RestartLevel();
        g.Step();
        Assert.False(tutorial.IsRunning);
        Assert.True(Interactable(tutorial.Buttons.PauseButtonRoot));
        Assert.False(tutorial.Setting.BlockImage!.Node.ActiveSelf);
        Assert.False(tutorial.Setting.DialogText!.Node.ActiveSelf);
        Assert.False(tutorial.Setting.TutorialWindowRoot!.IsDestroyed);
    }

    private static bool VSceneIsMain() => Vell.VScene.Current is TmScene_MainGame && TmStageGameLevel.Instance != null;
}
