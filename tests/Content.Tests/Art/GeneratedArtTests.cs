using ArtForge;
using ArtForge.Core;
using Tollmere.Platform.Content;
using Xunit;

namespace Content.Tests.Art;

/// <summary>The shipped actors, clips and effects are exactly what the forge makes: nobody edits them by hand.</summary>
[Collection(ArtCollection.Name)]
public class GeneratedArtTests
{
    [Fact]
    public void Shipped_art_matches_a_fresh_run_of_the_forge()
    {
        var temp = Path.Combine(Path.GetTempPath(), "artforge-" + Guid.NewGuid().ToString("N"));
        try
        {
            var o = new Output(temp);
            Forge.Generate(o, game: true);
            var fresh = o.Files.Select(f => Path.GetRelativePath(temp, f)).ToHashSet();
            foreach (var rel in fresh)
            {
                var shipped = Path.Combine(ContentPaths.Resources, rel);
                Assert.True(File.Exists(shipped), $"{rel} is made by the forge but not shipped; run: dotnet run --project tools/ArtForge -- content/Resources");
                Assert.True(File.ReadAllText(shipped) == File.ReadAllText(Path.Combine(temp, rel)), $"{rel} differs from what the forge makes");
            }
            foreach (var folder in Forge.OwnedFolders.Append("01. Actors").Append("03. FX"))
            {
                var dir = Path.Combine(ContentPaths.Resources, folder.Replace('/', Path.DirectorySeparatorChar));
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
                    Assert.Contains(Path.GetRelativePath(ContentPaths.Resources, f), fresh);
            }
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }
}
