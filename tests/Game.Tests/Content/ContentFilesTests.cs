using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Game.Tests.Content;

/// <summary>Every template and scene shipped under content/ must read without error.</summary>
public class ContentFilesTests
{
    public static IEnumerable<object[]> NodeFiles()
    {
        // Drawings and clips have formats of their own; what remains in .json are node files.
        foreach (var f in Directory.EnumerateFiles(ContentPaths.Resources, "*.json", SearchOption.AllDirectories).Order())
            if (!f.EndsWith(".drawing.json", StringComparison.Ordinal) && !f.EndsWith(".anim.json", StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}Data{Path.DirectorySeparatorChar}"))
                yield return new object[] { Path.GetRelativePath(ContentPaths.Resources, f) };
        foreach (var f in Directory.EnumerateFiles(ContentPaths.Scenes, "*.json").Order())
            yield return new object[] { "../Scenes/" + Path.GetFileName(f) };
        yield return new object[] { "" };
    }

    [Theory]
    [MemberData(nameof(NodeFiles))]
    public void ContentFileReads(string relative)
    {
        if (relative.Length == 0) return; // keeps the theory non-empty before content exists
        _ = new HeadlessHost();
        LoadGameAssemblies();
        if (relative.StartsWith("../Scenes/", StringComparison.Ordinal))
        {
            SceneFile.Read(Path.Combine(ContentPaths.Scenes, Path.GetFileName(relative)));
            return;
        }
        var path = relative[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
        Assert.NotNull(Resources.Load<Template>(path));
    }

    internal static void LoadGameAssemblies()
    {
        // Make sure the game's, the framework's and the program's component types are loaded before names are resolved.
        _ = typeof(Vell.Tollmere.TmRoot).Assembly;
        // The program's own diagnostic scenes (the gallery, the UI showcase) name components of the program.
        _ = typeof(Tollmere.App.Program).Assembly;
        TypeRegistry.ClearCache();
    }
}
