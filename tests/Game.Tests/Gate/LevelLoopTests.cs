using Tollmere.Platform;
using Vell;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

public class LevelLoopTests
{
    [Fact]
    public void ACitizenLetInScoresAndTheRetryPopupFollowsTheResultDisplay()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1));
        Assert.True(g.WaitForAnswer());
        var waitedFrom = TmNetDataCenter.GameTimer;
        g.Run(2f);
        Assert.True(TmNetDataCenter.GameTimer < waitedFrom - 1.9f, "the clock runs while the visitor waits");
        g.Pass();
        var timerAfterJudgement = TmNetDataCenter.GameTimer;
        // Dance 2 s, walk out 3 s, then the result display of 4 s.
        g.Run(8.5f);
        Assert.False(g.RetryShown);
        Assert.Equal(10, TmNetDataCenter.Score);
        Assert.True(g.RunUntil(() => g.RetryShown, 2f));
        Assert.Equal((1, 0), (g.Level.Total_JudgementSuccess, g.Level.Total_JudgemnetFail));
        Assert.Equal(timerAfterJudgement, TmNetDataCenter.GameTimer, 3);
        Assert.Equal(eGameState.Result, TmNetDataCenter.GameState);
        Assert.Equal("10", g.Window.Popup_Retry.TotalScore!.Value);
        Assert.Equal(3, g.Window.ShownStars);
        Assert.Contains(g.Log.Messages, m => m == "시민 입국 승인함");
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(true, true, "몬스터 입국 승인함", false)]
    [InlineData(true, false, "몬스터 입국 거절함", true)]
    [InlineData(false, false, "시민 입국 거절함", false)]
    public void JudgementsPlayOutAndScore(bool monster, bool approve, string line, bool success)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (monster, 1), (false, 1));
        Assert.True(g.WaitForAnswer());
        var timer = TmNetDataCenter.GameTimer;
        if (approve) g.Pass(); else g.Arrest();
        g.Step(3);
        Assert.Contains(g.Log.Messages, m => m == line);
        if (monster)
        {
            // Unmasked: the citizen's look is replaced by the monster's.
            Assert.NotNull(g.Level.CurrentActor);
            Assert.Contains("Goblin", g.Level.CurrentActor!.Node.Name);
        }
        if (!approve)
        {
            g.Run(1.2f);
            Assert.Equal(2, Engine.FindAll<TmStageActor>().Count(a => a.Node.Name.StartsWith("Police", StringComparison.Ordinal)));
        }
        g.Run(5f);
        if (success)
        {
            Assert.True(TmNetDataCenter.Score > 0);
            Assert.Equal(100, g.Level.LevelSetting.Health);
        }
        else
        {
            Assert.Equal(0, TmNetDataCenter.Score);
            Assert.Equal(90, g.Level.LevelSetting.Health);
            Assert.Equal(timer - 5f, TmNetDataCenter.GameTimer, 1);
            Assert.Single(g.Level.Mistakes);
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void ALatePenaltyEndsTheLevelWhenTheNextVisitorStandsAtTheGate()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(3f, (true, 1), (false, 1));
        Assert.True(g.WaitForAnswer());
        g.Pass(); // a monster let in: -5 s takes the clock below zero
        Assert.True(g.RunUntil(() => TmNetDataCenter.GameTimer < 0, 15f));
        Assert.False(g.RetryShown);
        // The second visitor still walks in; the level ends in the first frame it stands at the gate.
        Assert.True(g.RunUntil(() => g.RetryShown, 20f));
        Assert.Equal(1, g.Level.CurrentActorIndex);
        Assert.Equal(eEntranceState.ActorQuiz, g.Level.EntranceState);
    }

    [Fact]
    public void PauseHoldsTheClockAndAJudgementUntilResumed()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1));
        Assert.True(g.WaitForAnswer());
        g.Click(TmLayout.MainGameWindow + "/TopButtons/ButtonPause");
        Assert.Equal(eGameState.Pause, TmNetDataCenter.GameState);
        var timer = TmNetDataCenter.GameTimer;
        g.Level.EntranceJudgment(eEntranceJudgment.Approved);
        g.Run(3f);
        Assert.Equal(timer, TmNetDataCenter.GameTimer);
        Assert.Equal(0, TmNetDataCenter.Score);
        g.Click(TmLayout.MainGameWindow + "/Popup_Pause/Panel/ButtonResume");
        g.Run(6f);
        Assert.Equal(10, TmNetDataCenter.Score);
    }

    [Fact]
    public void HealthGoesBelowZeroWithoutEndingTheLevel()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(600f, Enumerable.Repeat((false, 1), 12).ToArray());
        for (int i = 0; i < 12; i++)
        {
            Assert.True(g.WaitForAnswer(), $"visitor {i}");
            g.Arrest();
            g.RunUntil(() => g.Level.EntranceState != eEntranceState.ActorExit || g.RetryShown, 20f);
        }
        Assert.True(g.RunUntil(() => g.RetryShown, 20f));
        Assert.Equal(-20, g.Level.LevelSetting.Health);
        Assert.Equal("-20", g.Window.Information.Health!.Value);
        Assert.True(g.Window.ShownFailIcon);
    }

    [Fact]
    public void AVisitorWithThreeQuizzesPagesThroughThem()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 3));
        Assert.True(g.WaitForAnswer());
        var next = g.Window.Quiz.NextQuizButton!;
        var shown = new List<TmNetData_Quiz> { g.Window.ShownQuiz! };
        for (int i = 1; i < 3; i++)
        {
            Assert.True(next.ActiveSelf);
            g.Click(TmLayout.MainGameWindow + "/QuizRoot/ButtonNextQuiz");
            Assert.True(g.WaitForAnswer());
            shown.Add(g.Window.ShownQuiz!);
        }
        Assert.False(next.ActiveSelf);
        Assert.Equal(g.Level.CurrectActorQuizzes, shown);
    }

    [Fact]
    public void RestartingDuringTheWalkInLeavesNothingOfTheOldLevel()
    {
        using var g = new GameHarness();
        g.OpenLevel(3, 2, 1);
        g.Run(1f);
        var old = g.Level;
        g.MainGame.RestartLevel();
        g.Step();
        Assert.NotSame(old, g.Level);
        Assert.True(old.Node.IsDestroyed);
        Assert.Single(Engine.FindAll<TmStageActor>());
        Assert.Single(g.Window.BackGrounds.BackGroundCanvas!.Node.Children, c => !c.IsDestroyed);
        Assert.True(g.WaitForAnswer());
        Assert.NotNull(g.Window.ShownQuiz);
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(0, 10, 0, true)]
    [InlineData(1, 10, 1, false)]
    [InlineData(2, 10, 1, false)]
    [InlineData(3, 10, 2, false)]
    [InlineData(6, 10, 2, false)]
    [InlineData(7, 10, 3, false)]
    [InlineData(1, 5, 1, false)]
    [InlineData(4, 5, 3, false)]
    public void StarsFollowTheShareOfVisitorsJudgedRight(int right, int visitors, int stars, bool failIcon)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, Enumerable.Repeat((false, 1), visitors).ToArray());
        typeof(TmStageGameLevel).GetField("_judgement_Success", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(g.Level, right);
        g.Window.RetryPopupSetting();
        Assert.Equal((stars, failIcon), (g.Window.ShownStars, g.Window.ShownFailIcon));
    }

    [Fact]
    public void TheHelpOpensByItselfOnTheFirstLevelOnly()
    {
        using var g = new GameHarness(tutorial: true);
        g.OpenLevel(3, 1, 1);
        Assert.True(g.Window.Popup_Help.Root!.ActiveSelf);
        Assert.True(g.Window.Popup_Help.HowtoGameRoot!.ActiveSelf);
        Assert.Equal(eGameState.Pause, TmNetDataCenter.GameState);
        g.Window.CloseHowtoGame();
        Assert.Equal(eGameState.Playing, TmNetDataCenter.GameState);
        g.MainGame.RestartLevel();
        Assert.False(g.Window.Popup_Help.Root.ActiveSelf);
        Assert.Equal(eGameState.Playing, TmNetDataCenter.GameState);
    }

    [Fact]
    public void TheHelpOfTheFirstLevelWaitsUntilTheLevelIsUncovered()
    {
        using var g = new GameHarness(tutorial: true);
        TmNetDataCenter.Grade = 3;
        TmNetDataCenter.Stage = 1;
        TmNetDataCenter.GameLevel = 1;
        // As from the level choice: the level opens under the fade's full cover.
        VWindowManager.Instance!.FadeOutIn(1f, () => VSceneManager.Instance!.ChangeScene("TmScene_MainGame"));
        g.Step(90);
        Assert.True(VWindowManager.Instance.IsFading);
        Assert.NotNull(TmStageGameLevel.Instance);
        Assert.False(g.Window.Popup_Help.Root!.ActiveSelf);
        Assert.Equal(eGameState.Pause, TmNetDataCenter.GameState);
        float timer = TmNetDataCenter.GameTimer;
        g.Step(120);
        Assert.False(VWindowManager.Instance.IsFading);
        Assert.True(g.Window.Popup_Help.HowtoGameRoot!.ActiveInHierarchy);
        // The level's clock stood still behind the cover and stands still under the help.
        Assert.Equal(timer, TmNetDataCenter.GameTimer);
        g.Window.CloseHowtoGame();
        Assert.Equal(eGameState.Playing, TmNetDataCenter.GameState);
    }
}
