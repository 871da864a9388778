using Tollmere.Platform.Content;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

/// <summary>The citizens' looks come from the content: a look file added to the folder is worn, with no change to the code.</summary>
public class CitizenLookContentTests
{
    private static string RepoContent() => Path.Combine(BuiltGame.RepositoryRoot(), "content");

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Theory]
    [InlineData(1, new[] { "Human10", "Human19", "Human110" })]
    [InlineData(2, new[] { "Human20" })]
    [InlineData(3, new string[0])]
    public void AStagesLooksAreItsHumanFilesInTheOrderOfTheirNumber(int stage, string[] looks)
    {
        var resources = Directory.CreateTempSubdirectory("tollmere-looks-").FullName;
        try
        {
            var folder = Path.Combine(resources, "01. Actors", "Humans");
            Directory.CreateDirectory(folder);
            // Looks, and names that are none: no number, not a number, a leading zero, another kind of file, the police.
            foreach (var name in new[] { "Human110.json", "Human19.json", "Human10.json", "Human20.json", "Human1.json", "Human1a.json",
                                         "Human100.json", "Human12.drawing", "Police.json" })
                File.WriteAllText(Path.Combine(folder, name), "{}");
            Assert.Equal(looks, TmCitizenLooks.OfStage(resources, stage));
        }
        finally { Directory.Delete(resources, recursive: true); }
    }

    [Fact]
    public void TheShippedStagesHaveNineLooksEach()
    {
        for (int stage = 1; stage <= 6; stage++)
            Assert.Equal(Enumerable.Range(0, 9).Select(n => $"Human{stage}{n}"), TmCitizenLooks.OfStage(Path.Combine(RepoContent(), "Resources"), stage));
    }

    [Fact]
    public void ALookFileAddedToTheContentIsWornByTheStagesVisitors()
    {
        // A copy of the content whose stage 1 has two looks: the shipped Human10 and a new Human19.
        var content = Directory.CreateTempSubdirectory("tollmere-content-").FullName;
        var shipped = ContentPaths.Root;
        try
        {
            foreach (var part in new[] { "Resources", "Scenes", "Fonts" }) CopyTree(Path.Combine(RepoContent(), part), Path.Combine(content, part));
            var humans = Path.Combine(content, "Resources", "01. Actors", "Humans");
            File.Copy(Path.Combine(humans, "Human18.json"), Path.Combine(humans, "Human19.json"));
            for (int n = 1; n <= 8; n++) File.Delete(Path.Combine(humans, $"Human1{n}.json"));
            ContentPaths.Root = content;

            using var g = new GameHarness(seed: 2);
            g.OpenLevel(3, 1, 1);
            while (!g.RetryShown)
            {
                Assert.True(g.RunUntil(() => g.RetryShown || g.WaitForAnswer(0.1f), 60f), "the level stalled: " + string.Join("\n", g.Errors));
                if (g.RetryShown) break;
                if (g.Level.CurrentSettingActor!.IsMonster) g.Arrest(); else g.Pass();
                g.RunUntil(() => g.RetryShown || g.Level.EntranceState != eEntranceState.ActorQuiz, 5f);
            }
            var looks = g.Level.Looks;
            Assert.True(looks.Count >= 2, "the level has fewer than two visitors");
            Assert.All(looks, l => Assert.Contains(l, new[] { "Human10", "Human19" }));
            Assert.Contains("Human19", looks);
            Assert.Empty(g.Errors);
        }
        finally
        {
            ContentPaths.Root = shipped;
            Directory.Delete(content, recursive: true);
        }
    }
}
