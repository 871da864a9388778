using SkinForge;
using Tollmere.Platform.Content;
using Xunit;

namespace Content.Tests.Skin;

/// <summary>The shipped backgrounds, window skin, their templates and the program icon are exactly what the skin forge makes.</summary>
[Collection(SkinCollection.Name)]
public class GeneratedSkinTests
{
    [Fact]
    public void Shipped_skin_matches_a_fresh_run_of_the_skin_forge()
    {
        var (files, problems) = Forge.Generate();
        Assert.Empty(problems);
        foreach (var (path, data) in files)
        {
            var shipped = Path.Combine(ContentPaths.Root, path);
            Assert.True(File.Exists(shipped), $"{path} is made by the skin forge but not shipped; run: dotnet run --project tools/SkinForge -- content/Resources");
            Assert.True(File.ReadAllBytes(shipped).AsSpan().SequenceEqual(data), $"{path} differs from what the skin forge makes; change tools/SkinForge and run: dotnet run --project tools/SkinForge -- content/Resources");
        }
        // The folders the forge writes alone hold nothing else.
        var made = files.Select(f => f.Path).ToHashSet();
        foreach (var folder in new[] { "Resources/Art/Backgrounds", "Resources/04. Background", "Icon" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(ContentPaths.Root, folder.Replace('/', Path.DirectorySeparatorChar))))
                Assert.Contains(Path.GetRelativePath(ContentPaths.Root, f), made);
    }
}
