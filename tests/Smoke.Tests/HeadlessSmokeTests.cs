using Xunit;

namespace Smoke.Tests;

/// <summary>The real game without a window, and its command line.</summary>
public class HeadlessSmokeTests
{
    [Fact]
    public void TenSecondsOfTheStartSceneHeadlessLogNoError()
    {
        var run = SmokeApp.Run("--headless", "--frames", "600", "--offline");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(!run.ErrorLines.Any(), string.Join(Environment.NewLine, run.ErrorLines));
        Assert.Contains(run.LogLines, l => l.Contains("Scene loaded: ", StringComparison.Ordinal));
    }

    [Fact]
    public void BenchModeReportsMedianAndNinetyNinthPercentile()
    {
        var run = SmokeApp.Run("--headless", "--bench-frames", "120", "--scene", "HostCheck");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("bench: headless, 120 scene frames measured", run.StdOut);
        // Frames before the measured part's first second are summed apart, without the figures' words.
        var outside = Assert.Single(run.StdOut.Split('\n'), l => l.StartsWith("bench: outside the scene ", StringComparison.Ordinal));
        Assert.DoesNotContain("frame time", outside);
        Assert.DoesNotContain("allocated", outside);
        Assert.Matches(@"frame time +median [0-9]+\.[0-9]+ ms +p99 [0-9]+\.[0-9]+ ms", run.StdOut);
        Assert.Matches(@"allocated +median [0-9]+ B/frame", run.StdOut);
    }

    [Theory]
    [InlineData("--frames abc", "--frames abc")]
    [InlineData("--scene ../../etc/passwd", "scene name")]
    [InlineData("--scene NoSuchScene --headless --frames 1", "no scene 'NoSuchScene'")]
    [InlineData("--screenshot shot.jpg", "PNG")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--service-url http://school.example", "plain http")]
    [InlineData("--offline --service-url https://school.example", "contradict")]
    [InlineData("stray", "unexpected argument")]
    public void BadOptionsEndWithExitCodeOneAndSayWhy(string line, string message)
    {
        var run = SmokeApp.Run(line.Split(' '));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.StdErr);
    }

    [Fact]
    public void VersionIsPrintedAndNamedInTheLogsFirstLine()
    {
        var version = SmokeApp.Run("--version");
        Assert.Equal(0, version.ExitCode);
        var printed = Assert.Single(version.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^Tollmere [0-9]+\.[0-9]+\.[0-9]+$", printed);

        var run = SmokeApp.Run("--headless", "--frames", "1", "--offline");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains($" INFO {printed} starting (", run.LogLines[0]);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var run = SmokeApp.Run("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--headless", "--frames N", "--screenshot PATH", "--scene NAME", "--bench-frames N", "--seed N", "--log PATH", "--offline", "--service-url URL" })
            Assert.Contains(option, run.StdOut);
    }
}
