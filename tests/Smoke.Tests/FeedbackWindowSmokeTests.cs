using Xunit;

namespace Smoke.Tests;

/// <summary>
/// The moments of a level played wrong and of the practice, drawn in the window. A class of its own: the window plays
/// in real time, beside the other classes.
/// </summary>
public class FeedbackWindowSmokeTests
{
    [WindowFact]
    public void TheFeedbackTheReviewThePracticeAndTheQuitQuestionAreDrawn()
    {
        // Grade 5 plays the level's own clock (younger grades get more time), so the fourth visitor meets a time-out.
        // The two runs play in real time, each in its own folder: they run side by side.
        var mistakesRun = Task.Run(() => SmokeApp.Run("--autoplay", "--grade", "5", "--stage", "1", "--level", "3", "--accuracy", "0", "--think", "15",
            "--offline", "--seed", "2", "--shots", "{work}/shots"));
        var practiceRun = Task.Run(() => SmokeApp.Run("--autoplay", "--tutorial", "--offline", "--seed", "4", "--shots", "{work}/shots"));
        var mistakes = mistakesRun.GetAwaiter().GetResult();
        var practice = practiceRun.GetAwaiter().GetResult();
        Assert.True(mistakes.ExitCode == 0, mistakes.Describe());
        Assert.Contains("fail=3", mistakes.StdOut);
        Assert.Contains("unjudged=1", mistakes.StdOut);
        Assert.True(practice.ExitCode == 0, practice.Describe());
        foreach (var (run, moment) in new[] { (mistakes, "3-feedback-wrong"), (mistakes, "6-result"), (mistakes, "7-quit"), (practice, "2-practice-talk"), (practice, "3-feedback-right") })
        {
            var file = Path.Combine(run.WorkDir, "shots", moment + ".png");
            Assert.True(File.Exists(file), $"no screenshot of {moment}" + Environment.NewLine + run.Describe());
            var shot = PngImage.Read(file);
            Assert.True(shot.ColourCount(0, 0, shot.Width, shot.Height) > 200, $"{moment} is nearly blank");
        }
        Assert.Empty(mistakes.ErrorLines.Concat(practice.ErrorLines));
    }
}
