using System.Diagnostics;
using Xunit;

namespace Game.Tests.Service;

/// <summary>The built game, run headless as a child process, plays a level by itself against the reference service.</summary>
// The game runs in its own process, so these runs need none of this process's engine and go beside the other tests.
[Collection("Game in a child process")]
public class AppEndToEndTests
{

    private sealed record Run(int ExitCode, string Output, string Log);

    private static Run RunGame(string? password, params string[] args)
    {
        var log = Path.Combine(Path.GetTempPath(), $"tollmere-e2e-{Guid.NewGuid():N}.log");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(BuiltGame.AppPath());
        foreach (var a in args.Concat(new[] { "--headless", "--seed", "3", "--log", log })) start.ArgumentList.Add(a);
        // Only this test's service and pupil: no service, guest or option settings of the environment.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TOLLMERE_SERVICE_", StringComparison.Ordinal) ||
                                                             k.StartsWith("TOLLMERE_CLI_", StringComparison.Ordinal) || k == "TOLLMERE_PASSWORD").ToArray())
            start.Environment.Remove(key);
        if (password != null) start.Environment["TOLLMERE_PASSWORD"] = password;
        // The service runs in this busy test process: quitting may wait for its answers as long as it needs (it ends as
        // soon as they come), so a slow answer is not taken for a lost one.
        start.Environment["TOLLMERE_SERVICE_QUITWAITSECONDS"] = "60";
        // A data folder of the run's own, so saved progress of other runs or of the machine's user never leaks in.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), $"tollmere-e2e-data-{Guid.NewGuid():N}");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 4 minutes:\n" + output.Result);
        }
        var text = output.Result + errors.Result;
        var logText = File.Exists(log) ? File.ReadAllText(log) : "";
        File.Delete(log);
        return new Run(process.ExitCode, text, logText);
    }

    private static void AssertPlayed(Run run)
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("result grade=4 stage=2 level=1 ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(" ERROR ", run.Log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // without --login or --guest the self-player comes in as the guest
    public void AGuestIsReportedForPlayTimeButNotForTheLevel(bool guestOption)
    {
        using var service = ReferenceService.Start();
        var args = new[] { "--autoplay", "--grade", "4", "--stage", "2", "--level", "1", "--service-url", service.Url };
        var run = RunGame(null, guestOption ? args.Prepend("--guest").ToArray() : args);
        AssertPlayed(run);
        Assert.Empty(service.Progress("guest"));
        Assert.True(service.PlayTimeReports("guest") >= 1, "no play time stored for the guest" + Environment.NewLine + run.Log);
    }

    [Fact]
    public async Task APupilLoggedInByIdHasTheFinishedLevelRecorded()
    {
        using var service = ReferenceService.Start();
        var before = service.Progress("demo4");
        var judgements = (Tollmere.LearningService.JudgementStore)service.App.Services.GetService(typeof(Tollmere.LearningService.JudgementStore))!;
        var judgedBefore = await judgements.CountForAsync(service.UserNo("demo4"));
        var run = RunGame("tollmere4", "--login", "demo4", "--autoplay", "--grade", "4", "--stage", "2", "--level", "1", "--service-url", service.Url);
        AssertPlayed(run);
        Assert.Equal(new[] { (4, 2, 1) }, service.Progress("demo4").Skip(before.Length));
        // The service asks for judgements: the self-playing mode sends those of its level too.
        Assert.True(await judgements.CountForAsync(service.UserNo("demo4")) > judgedBefore, "no judgements stored" + Environment.NewLine + run.Log);
        Assert.True(service.PlayTimeReports("demo4") >= 1);
        Assert.DoesNotContain("tollmere4", run.Output + run.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void ALaunchLinkIdentifiesThePupilAndPresetsTheStage()
    {
        using var service = ReferenceService.Start();
        var uuid = service.SessionFor("demo3", "tollmere3");
        var link = "tollmere://launch?uuid=" + Uri.EscapeDataString(uuid) + "&stage=2";
        var run = RunGame(null, "--link", link, "--autoplay", "--grade", "4", "--level", "1", "--service-url", service.Url);
        AssertPlayed(run);
        Assert.Equal(new[] { (4, 2, 1) }, service.Progress("demo3"));
    }
}
