using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;
using Vell;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

/// <summary>Time a slow reader can use: more for younger grades and on request, and a clock that warns before it runs out.</summary>
public class LevelClockTests
{
    [Theory]
    [InlineData(86f, 3, false, 112f)]
    [InlineData(86f, 4, false, 99f)]
    [InlineData(86f, 5, false, 86f)]
    [InlineData(86f, 6, false, 86f)]
    [InlineData(86f, 3, true, 168f)]
    [InlineData(86f, 6, true, 129f)]
    [InlineData(100f, 3, false, 130f)]
    [InlineData(0f, 3, true, 0f)]
    public void TheLevelsTimeGrowsForYoungerGradesAndWithExtraTime(float level, int grade, bool extra, float seconds)
    {
        Assert.Equal(seconds, TmLevelClock.Seconds(level, grade, extra));
    }

    [Fact]
    public void GradeThreeGetsAtLeastAQuarterMoreThanGradesFiveAndSixOnEveryLevel()
    {
        for (int stage = 1; stage <= 6; stage++)
            for (int level = 1; level <= 5; level++)
            {
                var t = Resources.Load<Template>(TmScene_MainGame.LevelPath(stage, level))!.Prototype.GetComponent<TmStageGameLevel>()!.LevelSetting.GameTime;
                float g3 = TmLevelClock.Seconds(t, 3, false), g4 = TmLevelClock.Seconds(t, 4, false);
                float g5 = TmLevelClock.Seconds(t, 5, false), g6 = TmLevelClock.Seconds(t, 6, false);
                Assert.True(g3 >= 1.25f * g5 && g3 >= 1.25f * g6, $"{stage}-{level}: {g3} s for grade 3, {g5} s for grade 5");
                Assert.True(g4 > g5 && g3 > g4, $"{stage}-{level}");
            }
    }

    [Fact]
    public void ALevelOpensWithThePupilsOwnTime()
    {
        using var g = new GameHarness();
        var t = Resources.Load<Template>(TmScene_MainGame.LevelPath(2, 3))!.Prototype.GetComponent<TmStageGameLevel>()!.LevelSetting.GameTime;
        g.OpenLevel(4, 2, 3);
        Assert.Equal(TmLevelClock.Seconds(t, 4, false), TmNetDataCenter.GameTimer);
        TmPupilStore.Current.ExtraTime = true;
        g.MainGame.RestartLevel();
        Assert.Equal(TmLevelClock.Seconds(t, 4, true), TmNetDataCenter.GameTimer);
        Assert.Equal(TmLevelClock.Seconds(t, 4, true), g.Level.LevelSetting.GameTime);
    }

    [Fact]
    public void ExtraTimeIsChosenInTheMenuAndKeptInTheProfile()
    {
        string folder;
        using (var g = new GameHarness(profileFolder: Directory.CreateTempSubdirectory("tollmere-extra-").FullName))
        {
            folder = g.ProfileFolder;
            g.Click(TmLayout.LobbyWindow + "/Main/ButtonMenu");
            var label = Engine.FindNodeAnyState(TmLayout.LobbyWindow + "/Popup_Lobby/Panel/ButtonExtraTime/Label")!.GetComponent<Text>()!;
            Assert.Equal(TmWindow_Lobby.ExtraTimeOff, label.Value);
            g.Click(TmLayout.LobbyWindow + "/Popup_Lobby/Panel/ButtonExtraTime");
            Assert.Equal(TmWindow_Lobby.ExtraTimeOn, label.Value);
            Assert.True(TmPupilStore.Current.ExtraTime);
        }
        try
        {
            using var again = new GameHarness(profileFolder: folder);
            Assert.True(TmPupilStore.Current.ExtraTime);
            // Another pupil has their own choice.
            TmPupilStore.UsePupil("mina");
            Assert.False(TmPupilStore.Current.ExtraTime);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void InTheLastTenSecondsTheClockTurnsRedPulsesAndTicksOnceASecond()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(14f, (false, 1));
        Assert.True(g.WaitForAnswer());
        var timer = g.Window.Information.Timer!;
        var calm = timer.Color;
        Assert.False(g.Window.ClockWarning);
        int ticks = 0;
        void Count(string name) { if (name == TmWindow_MainGame.TickSound) ticks++; }
        VSoundManager.Instance.EffectRequested += Count;
        Assert.True(g.RunUntil(() => TmNetDataCenter.GameTimer < 9.9f, 10f));
        Assert.True(g.Window.ClockWarning);
        Assert.NotEqual(calm, timer.Color);
        // It beats: the number grows and shrinks.
        var sizes = new List<float>();
        for (int i = 0; i < 30; i++) { g.Step(); sizes.Add(timer.Node.LocalScale.X); }
        Assert.True(sizes.Max() - sizes.Min() > 0.1f);
        Assert.True(g.RunUntil(() => g.RetryShown, 15f));
        // A tick for each of the last seconds counted down (10 to 0), none before.
        VSoundManager.Instance.EffectRequested -= Count;
        Assert.InRange(ticks, 9, 11);
        // The result is no time to hurry: the clock calms down.
        g.Step();
        Assert.False(g.Window.ClockWarning);
        Assert.Equal(calm, timer.Color);
        Assert.Equal(1f, timer.Node.LocalScale.X);
    }

    [Fact]
    public void ALevelShowsItsStartLineForAMomentAsItBegins()
    {
        using var g = new GameHarness();
        g.OpenLevel(3, 1, 1);
        Assert.True(g.RunUntil(() => g.Window.ShownStartLine.Length > 0, 3f));
        Assert.Equal("1단계 1번째 문을 지켜 주세요!", g.Window.ShownStartLine);
        g.Run(TmWindow_MainGame.StartLineSeconds + 0.2f);
        Assert.Equal("", g.Window.ShownStartLine);
    }

    [Fact]
    public void TheHelpOpensByItselfOnlyTheFirstTimeOnThisComputer()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-help-").FullName;
        try
        {
            using (var g = new GameHarness(tutorial: true, profileFolder: folder))
            {
                g.OpenLevel(3, 1, 1);
                Assert.True(g.Window.Popup_Help.HowtoGameRoot!.ActiveInHierarchy);
            }
            // A new run on the same computer, another pupil even: the help stays one click away.
            using (var g = new GameHarness(tutorial: true, profileFolder: folder))
            {
                TmPupilStore.UsePupil("mina");
                g.OpenLevel(3, 1, 1);
                Assert.False(g.Window.Popup_Help.Root!.ActiveSelf);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void TheLevelChoiceNamesItsGradeAndStage()
    {
        using var g = new GameHarness();
        g.Click(TmLayout.LobbyStartButton);
        g.Click(TmLayout.LoginStartButton);
        g.Click(TmLayout.GradeButton(4));
        g.Click(TmLayout.StageButton(2));
        var where = Engine.FindNodeAnyState(TmLayout.LevelPopup + "/Panel/Where")!.GetComponent<Text>()!;
        Assert.Equal("4학년 2단계 · 여름 한낮", where.Value);
    }

    [Fact]
    public void ArrowKeysPageTheGuideAndTheReviewAndEscOnTheResultGoesToTheLevelChoice()
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1), (true, 1), (false, 1));
        g.Window.OpenHelpPopup();
        g.Window.OpenHowtoGame();
        g.Host.PressKey(Key.Right);
        g.Host.PressKey(Key.Right);
        Assert.Equal(2u, g.Window.Popup_Help.index);
        g.Host.PressKey(Key.Left);
        Assert.Equal(1u, g.Window.Popup_Help.index);
        g.Window.CloseHowtoGame();
        // Three wrong judgements: three pages of review.
        while (!g.RetryShown)
        {
            Assert.True(g.RunUntil(() => g.RetryShown || g.WaitForAnswer(0.1f), 30f));
            if (g.RetryShown) break;
            if (g.Level.CurrentSettingActor!.IsMonster) g.Pass(); else g.Arrest();
            g.RunUntil(() => g.RetryShown || g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
        }
        Assert.True(g.Window.ReviewPages.Count >= 3);
        g.Host.PressKey(Key.Right);
        g.Host.PressKey(Key.Right);
        Assert.Equal(2, g.Window.ReviewPageIndex);
        g.Host.PressKey(Key.Left);
        Assert.Equal(1, g.Window.ReviewPageIndex);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.RunUntil(() => VScene.Current is TmScene_Lobby && g.Lobby.LevelPopup.Root!.ActiveInHierarchy, 5f));
    }
}
