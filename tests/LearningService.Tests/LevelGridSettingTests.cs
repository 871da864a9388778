/*
 * Checks how ServiceOptions.ReadGrid gets the number of stages and the levels of each stage, and
 * which faults make it throw a ServiceConfigException. Most cases call it directly with settings
 * held in memory and a LevelFolder, which is deleted again after the case. The last test goes
 * through LearningServiceApp.BuildAsync to show that the same fault also stops the real start.
 */
using Microsoft.Extensions.Configuration;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>How the service learns the level grid: from the game's level files, else from its two limits.</summary>
public class LevelGridSettingTests
{
    /// <summary>
    /// The limit of 2 splits at the first equals sign only, so a value may contain more of them. A
    /// setting without one would fail at p[1].
    /// </summary>
    private static IConfiguration Config(params string[] settings) =>
        new ConfigurationBuilder().AddInMemoryCollection(settings.Select(s => s.Split('=', 2)).Select(p => new KeyValuePair<string, string?>(p[0], p[1]))).Build();

    [Theory]
    // where the level files are, whether Levels:Folder named the folder, settings, stages, levels of stage 1 and 2
    [InlineData("none", false, "", 6, 5, 5)]                                        // nothing beside the service: as always
    [InlineData("none", false, "Progress:MaxStage=4|Progress:MaxLevel=8", 4, 8, 8)]
    [InlineData("shipped", false, "", 6, 5, 5)]
    [InlineData("shipped", true, "", 6, 5, 5)]
    [InlineData("sixth", true, "", 6, 6, 5)]                                        // a sixth level is its file
    [InlineData("sixth", true, "Progress:MaxStage=6|Progress:MaxLevel=6", 6, 6, 5)] // limits that agree are kept
    public void The_grid_follows_the_level_files_and_without_them_the_limits(string files, bool named, string settings, int stages, int first, int second)
    {
        // For "none" the LevelFolder is only an object with a path: its directory is never
        // created, so ReadGrid meets a missing folder. "sixth" adds a file to stage 1 alone, hence
        // six levels there and five in stage 2.
        using var folder = files == "sixth" ? LevelFolder.Shipped("01-06") : files == "shipped" ? LevelFolder.Shipped() : new LevelFolder();
        // Splitting an empty string gives one empty setting, which Config can't take apart, so no
        // settings are passed as an empty list.
        var grid = ServiceOptions.ReadGrid(Config(settings.Length == 0 ? [] : settings.Split('|')), folder.Path, named);
        Assert.Equal((stages, first, second), (grid.Stages, grid.LevelsIn(1), grid.LevelsIn(2)));
    }

    [Theory]
    // what is wrong, settings, a part of the message
    [InlineData("named empty", "", "holds no level files")]
    [InlineData("gap", "", "GameLevel01-04.json: the level file is missing")]
    [InlineData("no difficulty", "", "GameLevel02-03.json: the level has no difficulty")]
    [InlineData("shipped", "Progress:MaxLevel=13", "Progress:MaxLevel must be a whole number from 1 to 12")]
    [InlineData("shipped", "Progress:MaxLevel=6", "Progress:MaxLevel is 6, but the level files")]
    [InlineData("shipped", "Progress:MaxStage=5", "Progress:MaxStage is 5, but the level files")]
    [InlineData("shipped", "Progress:MaxStage=many", "Progress:MaxStage must be a whole number")]
    public void Level_files_or_limits_that_do_not_fit_stop_the_start(string fault, string settings, string message)
    {
        using var folder = fault == "named empty" ? new LevelFolder() : LevelFolder.Shipped();
        // The directory exists here but is empty, and it counts as named, so ReadGrid must fail
        // and not fall back to the limits.
        if (fault == "named empty") Directory.CreateDirectory(folder.Path);
        if (fault == "gap") File.Delete(folder.File("01-04"));
        // Renaming the property keeps the file valid JSON, so the error is about the missing
        // difficulty and not about parsing.
        if (fault == "no difficulty") File.WriteAllText(folder.File("02-03"), File.ReadAllText(folder.File("02-03")).Replace("\"Difficulty\"", "\"Hardness\"", StringComparison.Ordinal));
        var e = Assert.Throws<ServiceConfigException>(() => ServiceOptions.ReadGrid(Config(settings.Length == 0 ? [] : settings.Split('|')), folder.Path, folderNamed: true));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_bad_grid_stops_the_service_before_it_listens()
    {
        // Level 7 without level 6 leaves a gap in stage 1. BuildAsync itself must throw, so the
        // service is never run.
        using var folder = LevelFolder.Shipped("01-07");
        var e = await Assert.ThrowsAsync<ServiceConfigException>(() => LearningServiceApp.BuildAsync(["--urls", "http://127.0.0.1:0", "--Levels:Folder", folder.Path]));
        Assert.Contains("GameLevel01-06.json: the level file is missing", e.Message, StringComparison.Ordinal);
    }
}
