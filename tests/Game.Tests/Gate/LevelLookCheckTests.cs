using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

/// <summary>A level is playable with any number of citizen looks its stage has in the content, but not with none.</summary>
public class LevelLookCheckTests
{
    [Theory]
    [InlineData(2, 0, "the visitors have no look: stage 2 has no citizen (01. Actors/Humans/Human20 and on)")]
    [InlineData(2, 1, null)]
    [InlineData(5, 9, null)]
    [InlineData(1, 10, null)]
    public void TheStageNeedsAtLeastOneCitizenLook(int stage, int looks, string? problem)
    {
        var level = new TmStageGameLevel
        {
            SettingActors = [new TmStageGameLevel.NSettingActor { IsMonster = false }, new TmStageGameLevel.NSettingActor { IsMonster = true, ActorType = eActorType.Goblin }],
        };
        Assert.Equal(problem, TmLevelCheck.Problem(level, 3, stage, 100, _ => true, looks));
    }
}
