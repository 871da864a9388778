using Tollmere.Platform.Content;
using Tollmere.Rules;
using Xunit;

namespace Content.Tests.Levels;

/// <summary>The shipped level files make six stages of five levels, with the lobby's difficulty marks 1, 1, 2, 2, 3.</summary>
public class ShippedLevelGridTests
{
    [Fact]
    public void The_shipped_grid_is_six_stages_of_five_levels_climbing_in_difficulty()
    {
        var grid = LevelGrid.Read(Path.Combine(ContentPaths.Resources, LevelGrid.ResourceFolder));
        Assert.Equal(6, grid.Stages);
        for (int s = 1; s <= grid.Stages; s++)
            Assert.Equal([1, 1, 2, 2, 3], Enumerable.Range(1, grid.LevelsIn(s)).Select(l => grid.DifficultyOf(s, l)));
    }
}
