using Tollmere.Platform.Content;
using Xunit;

namespace Platform.Tests.Content;

/// <summary>Where a program finds its content: unpacked packages, the macOS bundle, a source tree, the override.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tollmere content " + Guid.NewGuid().ToString("N")[..8], "톨미어 게임");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true); } catch (IOException) { }
    }

    private string Make(params string[] folders)
    {
        foreach (var f in folders) Directory.CreateDirectory(Path.Combine(_root, f));
        return _root;
    }

    private string At(string relative) => Path.GetFullPath(Path.Combine(_root, relative));

    [Theory]
    // An unpacked package: the program with content beside it, in a folder whose name has spaces and Korean letters.
    [InlineData("Tollmere-1.0.0-linux-x64", "Tollmere-1.0.0-linux-x64/content", "Tollmere-1.0.0-linux-x64/content/Resources")]
    // The macOS bundle: the program in Contents/MacOS, the content in Contents/Resources.
    [InlineData("Tollmere.app/Contents/MacOS", "Tollmere.app/Contents/Resources/content", "Tollmere.app/Contents/Resources/content/Resources", "Tollmere.app/Contents/MacOS")]
    // A source tree: the build output lies deep below the folder that holds content.
    [InlineData("src/App/bin/Debug/net10.0", "content", "content/Resources", "src/App/bin/Debug/net10.0")]
    public void FindsTheContentOfTheProgram(string program, string expected, params string[] folders)
    {
        Make(folders);
        Directory.CreateDirectory(At(program));
        Assert.Equal(At(expected), ContentPaths.Find(null, At(program), Path.GetTempPath()));
    }

    [Fact]
    public void ContentBesideTheProgramWinsOverAContentFolderAbove()
    {
        Make("content/Resources", "game/content/Resources");
        Assert.Equal(At("game/content"), ContentPaths.Find(null, At("game"), At("")));
    }

    [Fact]
    public void AResourcesFolderBesideAProgramOutsideABundleIsNotTakenForTheBundle()
    {
        Make("tools/bin", "tools/Resources/content/Resources", "content/Resources");
        Assert.Equal(At("content"), ContentPaths.Find(null, At("tools/bin"), At("tools/bin")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyOverrideIsIgnored(string? environment)
    {
        Make("game/content/Resources");
        Assert.Equal(At("game/content"), ContentPaths.Find(environment, At("game"), At("game")));
    }

    [Fact]
    public void TheOverrideWinsOverContentBesideTheProgram()
    {
        Make("game/content/Resources", "elsewhere/content/Resources");
        Assert.Equal(At("elsewhere/content"), ContentPaths.Find(At("elsewhere/content"), At("game"), At("game")));
    }
}
