using Xunit;

namespace Smoke.Tests;

/// <summary>The game played through by itself in the window: lobby, a visitor with its quiz, an unmasking, an arrest, the result.</summary>
public class GameSmokeTests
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

    [WindowFact]
    public void TheFeedbackTheReviewThePracticeAndTheQuitQuestionAreDrawn()
    {
        // Grade 5 plays the level's own clock (younger grades get more time), so the fourth visitor meets a time-out.
        var mistakes = SmokeApp.Run("--autoplay", "--grade", "5", "--stage", "1", "--level", "3", "--accuracy", "0", "--think", "15",
            "--offline", "--seed", "2", "--shots", "{work}/shots");
        Assert.True(mistakes.ExitCode == 0, mistakes.Describe());
        Assert.Contains("fail=3", mistakes.StdOut);
        Assert.Contains("unjudged=1", mistakes.StdOut);
        var practice = SmokeApp.Run("--autoplay", "--tutorial", "--offline", "--seed", "4", "--shots", "{work}/shots");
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

    [Fact]
    public void HeadlessAutoplayGivesThreeStarsForPerfectPlayAndTheFailIconForNone()
    {
        var perfect = SmokeApp.Run("--headless", "--autoplay", "--grade", "3", "--stage", "1", "--level", "1", "--accuracy", "1", "--offline", "--seed", "1");
        Assert.True(perfect.ExitCode == 0, perfect.Describe());
        Assert.Matches(@"result grade=3 stage=1 level=1 visitors=(\d+) success=\1 fail=0 score=\d+ stars=3 health=100 timer=-?\d+", perfect.StdOut);
        var none = SmokeApp.Run("--headless", "--autoplay", "--grade", "4", "--stage", "3", "--level", "2", "--accuracy", "0", "--offline", "--seed", "1");
        Assert.True(none.ExitCode == 0, none.Describe());
        var m = System.Text.RegularExpressions.Regex.Match(none.StdOut, @"visitors=(\d+) success=0 fail=(\d+) score=0 stars=0 health=(-?\d+)");
        Assert.True(m.Success, none.StdOut);
        Assert.Equal(100 - 10 * int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
        Assert.Empty(perfect.ErrorLines.Concat(none.ErrorLines));
    }

    [Fact]
    public void HeadlessAutoplayPrintsAReviewLinePerWrongJudgementAndCountsTheUnjudged()
    {
        // Slow and always wrong: three mistakes cost 15 s, and the fourth visitor meets no time left (grade 5 plays the
        // level's own clock; younger grades get more).
        var run = SmokeApp.Run("--headless", "--autoplay", "--grade", "5", "--stage", "1", "--level", "3", "--accuracy", "0", "--think", "15",
            "--offline", "--seed", "2");
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Matches(@"result grade=5 stage=1 level=3 visitors=4 success=0 fail=3 score=0 stars=0 health=70 timer=-?\d+ unjudged=1", run.StdOut);
        var reviews = run.StdOut.Split('\n').Where(l => l.StartsWith("review ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, reviews.Count);
        Assert.All(reviews, l => Assert.Matches(@"^review kind=\S.* action=(pass visitor=monster answer=(O right=X|X right=O)|arrest visitor=citizen answer=(O right=O|X right=X))\s*$", l));
    }

    [Fact]
    public void HeadlessAutoplayPlaysThePracticeAsThePupilIsTold()
    {
        var run = SmokeApp.Run("--headless", "--autoplay", "--tutorial", "--offline", "--seed", "4");
        Assert.True(run.ExitCode == 0, run.Describe());
        var m = System.Text.RegularExpressions.Regex.Match(run.StdOut, @"result grade=3 stage=1 level=1 visitors=(\d+) success=\1 fail=0 score=\d+ stars=3 health=100 timer=(\d+) unjudged=0");
        Assert.True(m.Success, run.StdOut);
        Assert.True(int.Parse(m.Groups[2].Value) > 0);
        Assert.DoesNotContain("review ", run.StdOut);
        Assert.Empty(run.ErrorLines);
    }

    [Fact]
    public void AutoplayOfALevelThatDoesNotExistEndsWithExitCodeOne()
    {
        var run = SmokeApp.Run("--headless", "--autoplay", "--stage", "7", "--level", "1", "--offline");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("level 7-1 does not exist", run.StdErr);
    }
}
