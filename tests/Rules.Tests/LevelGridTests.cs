/*
 * Feeds LevelGrid.FromFiles pairs of file name and JSON text made in memory, so no disk is
 * touched, and checks the stages, levels and difficulties it derives. Files turns short names such
 * as "01-02" into "GameLevel01-02.json" and gives each the text after its first "=", or a level of
 * difficulty 2. Input that makes no grid must raise a LevelGridException carrying the file and the
 * reason. LevelGrid.Uniform, which takes only limits, is checked last.
 */
using Tollmere.Rules;
using Xunit;

namespace Rules.Tests;

public class LevelGridTests
{
    /// <summary>
    /// Null leaves the Difficulty member out altogether. Any other value goes into the JSON
    /// unquoted, so the string "3" becomes the number 3, and a JSON string needs its own quotes, as
    /// in "\"2\"".
    /// </summary>
    private static string Level(object? difficulty) => difficulty is null
        ? """{ "name": "L", "components": [ { "type": "TmStageGameLevel", "fields": { "LevelSetting": { "GameTime": 90.0 } } } ] }"""
        : $$"""{ "name": "L", "components": [ { "type": "TmStageGameLevel", "fields": { "LevelSetting": { "Difficulty": {{difficulty}}, "GameTime": 90.0 } } } ] }""";

    /// <summary>Level files by their names ("01-01"), each with difficulty 2 unless the text is given.</summary>
    private static IEnumerable<(string, string)> Files(params string[] names) =>
        names.Select(n => n.Split('=', 2)).Select(p => ("GameLevel" + p[0] + ".json", p.Length > 1 ? p[1] : Level(2)));

    [Theory]
    // files (|-separated), stages, levels per stage (comma-separated)
    [InlineData("01-01", 1, "1")]
    [InlineData("01-01|01-02|01-03|01-04|01-05|02-01|02-02|02-03|02-04|02-05", 2, "5,5")]
    [InlineData("01-01|01-02|01-03|01-04|01-05|01-06|02-01|02-02|02-03|02-04|02-05", 2, "6,5")] // a sixth level is its file
    [InlineData("02-01|01-01|01-02", 2, "2,1")]                                                  // read in any order
    public void The_grid_is_the_level_files(string names, int stages, string levels)
    {
        var grid = LevelGrid.FromFiles(Files(names.Split('|')));
        Assert.Equal(stages, grid.Stages);
        Assert.Equal(levels, string.Join(",", Enumerable.Range(1, stages).Select(grid.LevelsIn)));
        // The largest count of any stage: "6,5" gives 6.
        Assert.Equal(levels.Split(',').Select(int.Parse).Max(), grid.MostLevels);
        // Just outside the grid: a stage past the last, level 0, and one level past the end of
        // stage 1.
        Assert.False(grid.Contains(stages + 1, 1));
        Assert.False(grid.Contains(1, 0));
        Assert.False(grid.Contains(1, grid.LevelsIn(1) + 1));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("3", 3)]
    public void Each_levels_difficulty_is_its_files(string difficulty, int expected)
    {
        var grid = LevelGrid.FromFiles(Files("01-01", "01-02=" + Level(difficulty)));
        // Level 1 has the default 2 from Files, level 2 the given value; level 3 has no file,
        // which gives 0 and no exception.
        Assert.Equal((2, expected, 0), (grid.DifficultyOf(1, 1), grid.DifficultyOf(1, 2), grid.DifficultyOf(1, 3)));
    }

    /// <summary>
    /// The file named need not be among those given: for "01-01|03-01" it is the first file of
    /// stage 2, the gap in the row. Stages run from 1 to 6, levels from 1 to 12.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        // files (|-separated, "=" before a text of its own), the file named, a part of the reason
        { "01-02", "GameLevel01-01.json", "the level file is missing" },
        { "01-01|01-03", "GameLevel01-02.json", "the level file is missing" },
        { "01-01|03-01", "GameLevel02-01.json", "the level file is missing" },
        { "", "GameLevel01-01.json", "there are no level files" },
        { "07-01", "GameLevel07-01.json", "stages 1 to 6" },
        { "00-01", "GameLevel00-01.json", "stages 1 to 6" },
        { "01-13", "GameLevel01-13.json", "at most 12" },
        { "01-00", "GameLevel01-00.json", "at most 12" },
        { "01-01|1-2", "GameLevel1-2.json", "two digits each" },
        { "01-01|01-02 copy", "GameLevel01-02 copy.json", "two digits each" },
        { "01-01=" + "{ \"name\": ", "GameLevel01-01.json", "invalid JSON at line 1" },
        { "01-01=" + "[]", "GameLevel01-01.json", "no TmStageGameLevel component" },
        { "01-01=" + "{ \"components\": [ { \"type\": \"Camera\" } ] }", "GameLevel01-01.json", "no TmStageGameLevel component" },
        { "01-01=" + Level(null), "GameLevel01-01.json", "no difficulty: give it 1 to 3 (the member LevelSetting.Difficulty" },
        { "01-01=" + Level(0), "GameLevel01-01.json", "difficulty is 0; it must be a whole number from 1 to 3" },
        { "01-01=" + Level(4), "GameLevel01-01.json", "difficulty is 4" },
        { "01-01=" + Level(1.5), "GameLevel01-01.json", "difficulty is 1.5" },
        { "01-01=" + Level("\"2\""), "GameLevel01-01.json", "difficulty is \"2\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Files_that_make_no_grid_are_refused_naming_the_file(string names, string file, string reason)
    {
        // Splitting an empty string yields one empty name, which would become "GameLevel.json", so
        // the row without files passes an empty array instead.
        var e = Assert.Throws<LevelGridException>(() => LevelGrid.FromFiles(Files(names.Length == 0 ? [] : names.Split('|'))));
        Assert.Equal(file, e.File);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Other_files_beside_the_levels_are_not_levels()
    {
        // The extra texts are not valid JSON, so reading any of them as a level would throw. A
        // name that starts with GameLevel and ends in .json is not passed over like these:
        // "GameLevel01-02 copy.json" is refused above.
        var grid = LevelGrid.FromFiles([.. Files("01-01"), ("README.md", "levels"), ("GameLevel01-02.json.bak", "{"), ("Settings.json", "{")]);
        Assert.Equal(1, grid.TotalLevels);
    }

    [Fact]
    public void A_grid_from_limits_alone_knows_no_difficulty()
    {
        var grid = LevelGrid.Uniform(6, 5);
        Assert.Equal((6, 5, 30), (grid.Stages, grid.MostLevels, grid.TotalLevels));
        Assert.True(grid.Contains(6, 5));
        // The level exists, yet its difficulty is 0, the same answer as for a missing level. Use
        // Contains to tell whether a level is there.
        Assert.Equal(0, grid.DifficultyOf(1, 1));
    }
}
