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
        using var g = new GameHarness(tutorial: true) { TapThroughGuide = true };
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(() => VSceneIsMain(), 3f));
        // The guided play explains the game itself: no help in front of it; it starts once the citizen stands at the gate.
        Assert.False(g.Window.Popup_Help.Root!.ActiveSelf);
        Assert.True(g.RunUntil(() => tutorial.IsRunning, 10f));
        var b = tutorial.Buttons;
        g.Run(1f);
        Assert.All(new[] { b.PassButtonRoot, b.ArrestButtonRoot, b.PauseButtonRoot, b.ReturnButtonRoot, b.HelpButtonRoot, b.NextQuizButtonRoot },
            n => Assert.False(Interactable(n)));
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Start howtoApprove"), 60f));
        Assert.True(Interactable(b.PassButtonRoot));
        Assert.False(Interactable(b.ArrestButtonRoot));
        Assert.False(Interactable(b.PauseButtonRoot));
        // The request stays on show while the pupil does it, and the arrow points down at the one button unlocked.
        Assert.Equal(TmWindow_Tutorial.ApproveLines[^1], tutorial.ShownLine);
        AssertArrowPointsAt(tutorial, b.PassButtonRoot!);
        // A click on the blocked arrest button does nothing.
        g.Arrest();
        Assert.Equal(eEntranceJudgment.None, g.Level.CurrentJudgement);
        g.Pass();
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Start howtoArrest"), 60f));
        Assert.Equal(1, g.Level.CurrentActorIndex);
        Assert.True(Interactable(b.ArrestButtonRoot));
        Assert.False(Interactable(b.PassButtonRoot));
        AssertArrowPointsAt(tutorial, b.ArrestButtonRoot!);
        g.Arrest();
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Tutorial End"), 60f));
        Assert.False(g.Window.TutorialWindow.IsTutorial);
        Assert.True(Interactable(b.PauseButtonRoot) && Interactable(b.PassButtonRoot));
        // Kept for the next practice, only hidden.
        Assert.False(tutorial.Setting.DialogText!.Node.ActiveInHierarchy);
        Assert.False(tutorial.Setting.Arrow!.ActiveInHierarchy);
        Assert.Empty(g.Errors);
    }

    /// <summary>The arrow is shown over the button, its tip just above the button's top edge, clear of the gatekeeper's box.</summary>
    private static void AssertArrowPointsAt(TmWindow_Tutorial tutorial, Node button)
    {
        var arrow = tutorial.Setting.Arrow!;
        Assert.True(arrow.ActiveInHierarchy, "no arrow");
        var a = Corners(arrow);
        var t = Corners(button);
        var box = Corners(tutorial.Setting.DialogText!.Node.Parent!);
        Assert.InRange(a.minX, t.minX, t.maxX);
        Assert.InRange(a.maxX, t.minX, t.maxX);
        Assert.InRange(t.minY - a.maxY, 0f, 60f);
        Assert.True(a.minX > box.maxX || a.maxX < box.minX || a.minY > box.maxY, $"the arrow ({a}) covers the gatekeeper's box ({box})");
    }

    [Fact]
    public void EveryLineWaitsForTheTapHoweverLongThePupilReads()
    {
        using var g = new GameHarness(tutorial: true);
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(() => tutorial.Talking && tutorial.ShownLine.Length > 0, 15f));
        // Two minutes of reading: the first line is still there, the clock has not moved and nothing is unlocked.
        var clock = TmNetDataCenter.GameTimer;
        g.Run(120f);
        Assert.Equal(TmWindow_Tutorial.ApproveLines[0], tutorial.ShownLine);
        Assert.Equal(clock, TmNetDataCenter.GameTimer);
        Assert.False(Interactable(tutorial.Buttons.PassButtonRoot));
        // Space, Enter or a tap moves on, one line each.
        g.Host.PressKey(Key.Space);
        g.Run(0.5f);
        Assert.Equal(TmWindow_Tutorial.ApproveLines[1], tutorial.ShownLine);
        g.Host.PressKey(Key.Enter);
        g.Run(0.5f);
        Assert.Equal(TmWindow_Tutorial.ApproveLines[2], tutorial.ShownLine);
        g.Host.ClickAt(new System.Numerics.Vector2(960, 540));
        g.Run(0.5f);
        Assert.Equal(TmWindow_Tutorial.ApproveLines[3], tutorial.ShownLine);
        Assert.DoesNotContain("Start howtoApprove", g.Log.Messages);
    }

    [Fact]
    public void LeavingTheLevelCutsTheGuidedPlayOffAndFreesTheButtons()
    {
        using var g = new GameHarness(tutorial: true) { TapThroughGuide = true };
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(VSceneIsMain, 3f));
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

    /// <summary>Plays the practice as a pupil told what to do: the unlocked button while the guide runs, then the right one.</summary>
    private static void FollowTheGuide(GameHarness g, Action<float>? whileTalking = null)
    {
        var tutorial = TmWindow_Tutorial.Instance!;
        Assert.True(g.RunUntil(() => tutorial.IsRunning, 10f));
        while (!g.RetryShown)
        {
            Assert.True(g.RunUntil(() => g.RetryShown || g.Window.JudgementOpen && !tutorial.Talking &&
                (!tutorial.IsRunning || Interactable(tutorial.Buttons.PassButtonRoot) != Interactable(tutorial.Buttons.ArrestButtonRoot)), 60f));
            if (g.RetryShown) break;
            bool pass = !g.Level.CurrentSettingActor!.IsMonster;
            if (pass) g.Pass(); else g.Arrest();
            g.RunUntil(() => g.RetryShown || g.Level.EntranceState != eEntranceState.ActorExit, 30f);
        }
    }

    [Fact]
    public void ThePracticeStopsTheClockWhileTheGatekeeperTalksAndEndsWithEveryVisitorJudgedAndTimeLeft()
    {
        using var g = new GameHarness(tutorial: true) { TapThroughGuide = true };
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(VSceneIsMain, 3f));
        Assert.True(g.RunUntil(() => tutorial.Talking, 10f));
        var atStart = TmNetDataCenter.GameTimer;
        Assert.True(g.RunUntil(() => !tutorial.Talking, 120f));
        Assert.Equal(atStart, TmNetDataCenter.GameTimer);
        Assert.True(g.RunUntil(() => g.Log.Messages.Contains("Start howtoApprove"), 2f));
        // A pupil who takes long over the guided visitor loses no time either.
        g.Run(30f);
        Assert.Equal(atStart, TmNetDataCenter.GameTimer);

        FollowTheGuide(g);
        Assert.Equal(g.Level.SettingActors.Length, g.Level.Judgements.Count);
        Assert.All(g.Level.Judgements, j => Assert.True(j.Right));
        Assert.Equal(0, g.Level.Unjudged);
        Assert.False(g.Level.TimedOut);
        Assert.True(TmNetDataCenter.GameTimer > 0f);
        Assert.Contains("Tutorial End", g.Log.Messages);
        // Its result says that the stars it shows are not kept.
        Assert.True(g.RunUntil(() => g.RetryShown, 60f));
        Assert.Contains(TmWindow_MainGame.PracticeStarsNotKept, g.Window.Popup_Retry.ReviewText!.Value);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void ThePracticeCanBeEnteredAgainFromTheLobbyAfterALevel()
    {
        using var g = new GameHarness(tutorial: true) { TapThroughGuide = true };
        for (int round = 0; round < 2; round++)
        {
            g.Click(TmLayout.LobbyTutorialButton);
            Assert.True(g.Lobby.TryTutorialPopup.Root!.ActiveInHierarchy, $"round {round}");
            g.Click(TmLayout.TutorialEnterButton);
            Assert.True(g.RunUntil(VSceneIsMain, 5f));
            FollowTheGuide(g);
            Assert.Contains("Tutorial End", g.Log.Messages.Skip(round));
            g.Click(TmLayout.MainGameWindow + "/Popup_Retry/Panel/ButtonClose");
            Assert.True(g.RunUntil(() => Vell.VScene.Current is TmScene_Lobby && g.Lobby.Node.ActiveInHierarchy, 5f));
        }
        Assert.Equal(2, g.Log.Messages.Count(m => m == "Tutorial End"));
    }

    [Fact]
    public void TheGatekeepersBoxStaysClearOfTheVisitorAndItsAnswer()
    {
        using var g = new GameHarness(tutorial: true);
        var tutorial = TmWindow_Tutorial.Instance!;
        g.Lobby.OnClick_EnterTutorial();
        Assert.True(g.RunUntil(() => tutorial.Talking && tutorial.ShownLine.Length > 0, 15f));
        var box = Corners(tutorial.Setting.DialogText!.Node.Parent!);
        var bubble = Corners(g.Window.Quiz.AnswerRoot!);
        var quiz = Corners(g.Window.Quiz.QuizRoot!);
        Assert.True(box.maxX < bubble.minX, $"the box ({box}) covers the answer ({bubble})");
        // The visitor stands at the middle of the screen, about 150 reference pixels either side.
        Assert.True(box.maxX < 960 - 150, $"the box ({box}) reaches the visitor");
        Assert.True(box.maxY < quiz.minY || box.minY > quiz.maxY, $"the box ({box}) covers the quiz ({quiz})");
    }

    private static (float minX, float minY, float maxX, float maxY) Corners(Node n)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        n.GetComponent<RectTransform>()!.GetReferenceCorners(c);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c) { minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y); maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y); }
        return (minX, minY, maxX, maxY);
    }

    [Theory]
    [InlineData("한사람")]
    [InlineData("몬스터에요")]
    [InlineData("통과버튼")]
    [InlineData("체포버튼")]
    [InlineData("통과시켜주도록")]
    [InlineData("점수가 깎")]
    [InlineData("\n ")]
    public void TheGatekeepersLinesHaveNoMisspelling(string wrong)
    {
        var lines = TmWindow_Tutorial.ApproveLines.Concat(TmWindow_Tutorial.ArrestLines).Concat(TmWindow_Tutorial.EndLines);
        Assert.DoesNotContain(lines, l => l.Contains(wrong, StringComparison.Ordinal));
    }
}
