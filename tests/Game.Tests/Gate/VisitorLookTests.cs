using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

/// <summary>Visitors that look like different people: no look comes back within three visitors.</summary>
public class VisitorLookTests
{
    [Fact]
    public void NoLookComesTwiceWithinThreeVisitorsOverManySeeds()
    {
        const int looksOfStage = 9;
        var counts = new int[looksOfStage];
        try
        {
            for (int seed = 1; seed <= 400; seed++)
            {
                Rng.SetSeed(seed);
                var looks = new List<int>();
                for (int i = 0; i < 40; i++)
                {
                    int l = TmStageGameLevel.NextLook(looks, looksOfStage);
                    for (int back = 1; back <= TmStageGameLevel.LookSpacing && back <= looks.Count; back++)
                        Assert.True(looks[^back] != l, $"seed {seed}: look {l} at visitor {i} came {back} visitor(s) after itself");
                    looks.Add(l);
                    counts[l]++;
                }
            }
        }
        finally { Rng.Reseed(); }
        // Every look still comes, about evenly.
        Assert.All(counts, c => Assert.InRange(c, 400 * 40 / 9 * 0.85, 400 * 40 / 9 * 1.15));
    }

    [Theory]
    [InlineData(new int[0], 9)]
    [InlineData(new[] { 4 }, 8)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 6)]
    [InlineData(new[] { 7, 7, 7 }, 8)]
    [InlineData(new[] { -1, 12, 3 }, 8)]
    public void TheNextLookIsDrawnFromTheLooksTheLastThreeVisitorsDidNotWear(int[] before, int choices)
    {
        var seen = new HashSet<int>();
        try
        {
            for (int seed = 0; seed < 300; seed++)
            {
                Rng.SetSeed(seed);
                seen.Add(TmStageGameLevel.NextLook(before, 9));
            }
        }
        finally { Rng.Reseed(); }
        Assert.Equal(choices, seen.Count);
        foreach (var l in before.TakeLast(3)) Assert.DoesNotContain(l, seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnArrestedVisitorNeverComesBackLookingTheSame(int seed)
    {
        using var g = new GameHarness(seed: seed);
        g.OpenLevel(3, 6, 5);
        while (!g.RetryShown)
        {
            Assert.True(g.RunUntil(() => g.RetryShown || g.WaitForAnswer(0.1f), 60f), "the level stalled");
            if (g.RetryShown) break;
            if (g.Level.CurrentSettingActor!.IsMonster) g.Arrest(); else g.Pass();
            g.RunUntil(() => g.RetryShown || g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
        }
        var looks = g.Level.Looks;
        Assert.Equal(g.Level.SettingActors.Length, looks.Count);
        Assert.All(looks, l => Assert.StartsWith("Human6", l));
        for (int i = 1; i < looks.Count; i++)
            for (int back = 1; back <= 3 && back <= i; back++)
                Assert.NotEqual(looks[i - back], looks[i]);
    }
}
