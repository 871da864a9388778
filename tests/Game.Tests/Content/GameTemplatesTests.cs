using Tollmere.Platform;
using Tollmere.Platform.Animation;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Content;

/// <summary>Every template the game can ask for exists and carries what the game needs of it.</summary>
public class GameTemplatesTests
{
    private static readonly string[] PlayedStates = { "idle", "walk", "run", "dance2", "sad", "hurt", "die", "push", "pull", "attack-stab" };

    public static IEnumerable<object[]> Levels() =>
        from s in Enumerable.Range(1, 6) from l in Enumerable.Range(1, 5) select new object[] { s, l };

    public static IEnumerable<object[]> Actors() =>
        Enumerable.Range(1, 6).SelectMany(s => TmCitizenLooks.OfStage(s)).Select(TmCitizenLooks.PathOf)
        .Append("01. Actors/Humans/Police")
        .Concat(Enum.GetNames<eActorType>().Where(n => n != nameof(eActorType.max)).Select(n => "01. Actors/Monsters/" + n))
        .Select(p => new object[] { p });

    private static void Boot()
    {
        _ = new HeadlessHost();
        Engine.CreateScene("Check");
        _ = typeof(TmRoot).Assembly;
        TypeRegistry.ClearCache();
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelHasVisitorsTheGradeListsCanServe(int stage, int level)
    {
        Boot();
        var t = Resources.Load<Template>(TmScene_MainGame.LevelPath(stage, level));
        Assert.NotNull(t);
        var l = t!.GetComponent<TmStageGameLevel>();
        Assert.NotNull(l);
        Assert.NotEmpty(l!.SettingActors);
        Assert.All(l.SettingActors, a => Assert.InRange(a.QuizCount, 1, 3));
        Assert.True(l.LevelSetting.GameTime > 0);
        if (level == 1)
        {
            // The guided first play expects a citizen, then a monster.
            Assert.False(l.SettingActors[0].IsMonster);
            Assert.True(l.SettingActors[1].IsMonster);
        }
        // Perfect play at the pace of the visits must fit the clock: the clock runs while a visitor waits at the gate.
        var quizzes = l.SettingActors.Sum(a => a.QuizCount);
        Assert.True(l.LevelSetting.GameTime >= 8f * quizzes, $"{stage}-{level}: {l.LevelSetting.GameTime} s for {quizzes} quizzes");
    }

    [Theory]
    [MemberData(nameof(Actors))]
    public void EveryActorHasItsComponentAndEveryStateTheGamePlays(string path)
    {
        Boot();
        var t = Resources.Load<Template>(path);
        Assert.NotNull(t);
        var node = t!.Instantiate();
        Assert.NotNull(node.GetComponent<TmStageActor>());
        var animator = node.GetComponentInChildren<Animator>();
        Assert.NotNull(animator);
        Assert.All(PlayedStates, s => Assert.True(animator!.HasState(s), $"{path} lacks {s}"));
    }

    [Theory]
    [InlineData("03. FX/FX_Explosion")]
    [InlineData("03. FX/FX_Success")]
    [InlineData("03. FX/FX_Fail")]
    [InlineData("04. Background/Background_Stage1")]
    [InlineData("04. Background/Background_Stage2")]
    [InlineData("04. Background/Background_Stage3")]
    [InlineData("04. Background/Background_Stage4")]
    [InlineData("04. Background/Background_Stage5")]
    [InlineData("04. Background/Background_Stage6")]
    [InlineData("01. Gui/Prefabs/TmWindow_Lobby")]
    [InlineData("01. Gui/Prefabs/TmWindow_MainGame")]
    [InlineData("01. Gui/Prefabs/PopupManager")]
    [InlineData("01. Gui/Prefabs/VWindow_MessageBox")]
    [InlineData("01. Gui/Prefabs/VWindow_Loading")]
    public void EveryEffectBackgroundAndWindowInstantiates(string path)
    {
        Boot();
        using var log = Log.CaptureLines();
        var t = Resources.Load<Template>(path);
        Assert.NotNull(t);
        t!.Instantiate();
        Engine.Step(1f / 60f);
        Assert.Empty(log.Errors);
    }
}
