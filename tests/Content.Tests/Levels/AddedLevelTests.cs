using System.Diagnostics;
using LayoutForge;
using Tollmere.Platform.Content;
using Tollmere.Rules;
using Xunit;

namespace Content.Tests.Levels;

/// <summary>
/// Adding a level is adding its file and running the layout forge: a copy of the content with a sixth level in stage 1
/// gets a sixth card on the level choice, and the self-player, clicking through the lobby as a pupil does, plays it.
/// </summary>
public class AddedLevelTests
{
    /// <summary>A copy of the shipped content with GameLevel01-06.json, a copy of its neighbour as the guide says.</summary>
    private static string ContentWithASixthLevel()
    {
        var root = Path.Combine(Path.GetTempPath(), "tollmere-sixth-level-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(ContentPaths.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(ContentPaths.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var levels = Path.Combine(root, "Resources", LevelGrid.ResourceFolder);
        var neighbour = File.ReadAllText(Path.Combine(levels, "GameLevel01-05.json"));
        File.WriteAllText(Path.Combine(levels, "GameLevel01-06.json"),
            neighbour.Replace("GameLevel01-05", "GameLevel01-06", StringComparison.Ordinal).Replace("\"Difficulty\": 3", "\"Difficulty\": 2", StringComparison.Ordinal));
        return root;
    }

    private static (int ExitCode, string StdOut, string StdErr, string Log) RunGame(string content, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tollmere.dll"));
        var data = Path.Combine(Path.GetTempPath(), $"tollmere-sixth-data-{Guid.NewGuid():N}");
        var log = Path.Combine(data, "run.log");
        foreach (var a in args.Concat(["--headless", "--offline", "--seed", "6", "--log", log])) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TOLLMERE_", StringComparison.Ordinal)).ToArray())
            start.Environment.Remove(key);
        start.Environment["TOLLMERE_CONTENT"] = content;
        start.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 3 minutes:\n" + output.Result);
        }
        var lines = File.Exists(log) ? File.ReadAllText(log) : "";
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return (process.ExitCode, output.Result, errors.Result, lines);
    }

    [Fact]
    public void A_sixth_level_file_and_a_layout_run_give_stage_one_a_sixth_door_that_plays()
    {
        var content = ContentWithASixthLevel();
        try
        {
            var grid = LevelGrid.Read(Path.Combine(content, "Resources", LevelGrid.ResourceFolder));
            Assert.Equal((6, 5, 2), (grid.LevelsIn(1), grid.LevelsIn(2), grid.DifficultyOf(1, 6)));

            // Before the layout forge runs, the game names what to do instead of looking for a card that is not there.
            var early = RunGame(content, "--autoplay", "--stage", "1", "--level", "6");
            Assert.True(early.ExitCode == ContentFault.ExitCode, $"exit code {early.ExitCode}:\n{early.StdOut}\n{early.Log}");
            Assert.Contains("stage 1 has 6 level files: run dotnet run --project tools/LayoutForge -- content", early.Log, StringComparison.Ordinal);

            Layouts.Write(content, TextWriter.Null);
            var lobby = File.ReadAllText(Path.Combine(content, "Resources", "01. Gui", "Prefabs", "TmWindow_Lobby.json"));
            Assert.Contains("\"TmListItem_Level6\"", lobby, StringComparison.Ordinal);
            Assert.DoesNotContain("\"TmListItem_Level7\"", lobby, StringComparison.Ordinal);

            var run = RunGame(content, "--autoplay", "--stage", "1", "--level", "6");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.StdOut}\n{run.StdErr}\n{run.Log}");
            Assert.Contains("result grade=3 stage=1 level=6 ", run.StdOut, StringComparison.Ordinal);
            Assert.DoesNotContain(" ERROR ", run.Log, StringComparison.Ordinal);

            // Stage 2 keeps its five levels: a sixth there does not exist.
            var missing = RunGame(content, "--autoplay", "--stage", "2", "--level", "6");
            Assert.Equal(1, missing.ExitCode);
            Assert.Contains("level 2-6 does not exist (stage 2 has levels 1 to 5)", missing.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }
}
