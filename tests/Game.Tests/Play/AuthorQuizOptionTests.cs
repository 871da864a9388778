using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The built game with --quiz: the self-player's level shows the named questions; an unknown code stops it.</summary>
// The game runs in its own process, so these runs need none of this process's engine and go beside the other tests.
[Collection("Game in a child process")]
public class AuthorQuizOptionTests
{

    private static (int ExitCode, string StdOut, string StdErr) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(BuiltGame.AppPath());
        var data = Path.Combine(Path.GetTempPath(), $"tollmere-quiz-{Guid.NewGuid():N}");
        foreach (var a in args.Concat(new[] { "--headless", "--offline", "--seed", "4", "--log", Path.Combine(data, "run.log") })) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TOLLMERE_", StringComparison.Ordinal)).ToArray())
            start.Environment.Remove(key);
        start.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 3 minutes:\n" + output.Result);
        }
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData("G5-010", 3, new[] { "G5-010" })]
    [InlineData("G3-150,G6-001", 3, new[] { "G3-150", "G6-001" })]
    public void TheSelfPlayersLevelShowsTheNamedQuestionsFirst(string codes, int grade, string[] first)
    {
        var run = RunGame("--autoplay", "--grade", grade.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stage", "1", "--level", "1", "--quiz", codes);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.StdOut}\n{run.StdErr}");
        var m = Regex.Match(run.StdOut, @"^quizzes=([A-Z0-9,-]*)$", RegexOptions.Multiline);
        Assert.True(m.Success, "no quizzes= line:\n" + run.StdOut);
        Assert.Equal(first, m.Groups[1].Value.Split(',').Take(first.Length));
    }

    [Theory]
    [InlineData("G3-999", "--quiz: the quiz table has no question G3-999")]
    [InlineData("G3-001,NOPE,G9-001", "--quiz: the quiz table has no questions NOPE, G9-001")]
    [InlineData("G3-001,,G3-002", "expected question codes separated by commas")]
    public void AnUnknownOrMalformedCodeEndsWithExitCode1AndSaysWhich(string codes, string message)
    {
        var run = RunGame("--autoplay", "--quiz", codes);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("result grade=", run.StdOut, StringComparison.Ordinal);
    }
}
