using Xunit;

namespace Smoke.Tests;

/// <summary>
/// The game played through by itself in the window: lobby, a visitor with its quiz, an unmasking, an arrest, the
/// result. A class of its own: the window plays in real time, beside the other classes.
/// </summary>
public class LevelWindowSmokeTests
{
    [WindowFact]
    public void ALevelPlaysThroughInTheWindowAndItsMomentsAreDrawn()
    {
        var run = SmokeApp.Run("--autoplay", "--grade", "3", "--stage", "2", "--level", "1", "--accuracy", "1", "--seed", "5",
            "--offline", "--shots", "{work}/shots");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(!run.ErrorLines.Any(), "error lines in the log:" + Environment.NewLine + string.Join(Environment.NewLine, run.ErrorLines));
        Assert.Contains("result grade=3 stage=2 level=1 visitors=4 success=4 fail=0 score=", run.StdOut);
        Assert.Contains("stars=3 health=100", run.StdOut);
        foreach (var moment in new[] { "0-lobby", "1-levels", "3-quiz", "4-unmasking", "5-arrest", "6-result" })
        {
            var file = Path.Combine(run.WorkDir, "shots", moment + ".png");
            Assert.True(File.Exists(file), $"no screenshot of {moment}" + Environment.NewLine + run.Describe());
            var shot = PngImage.Read(file);
            Assert.True(shot.ColourCount(0, 0, shot.Width, shot.Height) > 200, $"{moment} is nearly blank");
        }
    }
}
