using System.Globalization;
using Xunit;

namespace Smoke.Tests;

/// <summary>The game played through by itself headless: the result and review lines it prints.</summary>
public class GameSmokeTests
{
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
        Assert.Equal(100 - 10 * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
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
        Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 0);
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
