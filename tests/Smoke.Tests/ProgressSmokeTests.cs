using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Xunit;

namespace Smoke.Tests;

/// <summary>The self-player over several runs of the game sharing one pupil's saved progress (--profile).</summary>
public class ProgressSmokeTests
{
    private static string[] Quizzes(AppRun run)
    {
        var m = Regex.Match(run.StdOut, @"^quizzes=([A-Z0-9,-]*)$", RegexOptions.Multiline);
        Assert.True(m.Success, "no quizzes line" + Environment.NewLine + run.Describe());
        return m.Groups[1].Value.Split(',', StringSplitOptions.RemoveEmptyEntries);
    }

    private static Dictionary<string, int> Deck(string profile)
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(profile, "profiles", "guest", "progress.json")))!;
        return json["deck"]!.AsArray().ToDictionary(e => (string)e!["code"]!, e => (int)e!["box"]!);
    }

    private static AppRun Play(string profile, int seed, params string[] args)
    {
        var run = SmokeApp.Run(["--headless", "--offline", "--autoplay", "--grade", "3", "--profile", profile, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args]);
        Assert.True(run.ExitCode == 0 && !run.ErrorLines.Any(), run.Describe());
        return run;
    }

    [Fact]
    public void MistakesFillTheDeckComeBackLaterAndTheReviewRoundEmptiesIt()
    {
        var profile = Directory.CreateTempSubdirectory("tollmere-smoke-profile-").FullName;
        try
        {
            // Everything wrong: every question shown goes into the deck, in the first box.
            var first = Play(profile, 1, "--stage", "1", "--level", "1", "--accuracy", "0");
            Assert.Contains("saved grade=3 stage=1 level=1 best=0", first.StdOut);
            var missed = Quizzes(first);
            Assert.Equal(missed.Order(), Deck(profile).Keys.Order());
            Assert.All(Deck(profile).Values, box => Assert.Equal(1, box));

            // A later level brings due deck questions back among new ones; judged right they move up a box.
            var later = Play(profile, 2, "--stage", "1", "--level", "4", "--accuracy", "1");
            Assert.Contains("saved grade=3 stage=1 level=4 best=0", later.StdOut);
            var back = Quizzes(later).Intersect(missed).ToArray();
            Assert.NotEmpty(back);
            Assert.True(back.Length * 3 <= Quizzes(later).Length, string.Join(",", Quizzes(later)));
            Assert.All(back, c => Assert.Equal(2, Deck(profile)[c]));

            // Review rounds in later sittings: only deck questions, until every question has gone through the boxes.
            for (int sitting = 3; Deck(profile).Count > 0; sitting++)
            {
                Assert.True(sitting <= 8, "the deck is not empty after five review rounds: " + string.Join(",", Deck(profile)));
                var deck = Deck(profile).Keys.ToHashSet();
                var review = Play(profile, sitting, "--review", "--accuracy", "1");
                Assert.NotEmpty(Quizzes(review));
                Assert.All(Quizzes(review), c => Assert.Contains(c, deck));
                Assert.DoesNotContain("saved grade=", review.StdOut);
            }
            var none = SmokeApp.Run("--headless", "--offline", "--autoplay", "--grade", "3", "--review", "--profile", profile);
            Assert.Equal(1, none.ExitCode);
            Assert.Contains("no questions of grade 3 to review", none.StdErr);
        }
        finally
        {
            Directory.Delete(profile, true);
        }
    }
}
