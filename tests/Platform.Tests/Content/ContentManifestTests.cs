using Tollmere.Platform.Content;
using Xunit;

namespace Platform.Tests.Content;

/// <summary>The list of the content's files with their hashes: made by the tools, checked by the game at start.</summary>
public sealed class ContentManifestTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tollmere-manifest-").FullName;

    public ContentManifestTests()
    {
        Write("Resources/99. DataInfo/TmQuizTable.txt", "questions");
        Write("Resources/02. Levels/GameLevel01-01.json", "{}");
        Write("Scenes/Root.json", "{}");
        Write("Fonts/LICENSE.txt", "licence");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AFolderThatMatchesItsManifestPasses()
    {
        Write("Resources/.hidden", "an editor's");
        ContentManifest.Write(_root);
        Write("notes.txt", "a teacher's own notes beside the content");
        Assert.Null(ContentManifest.Verify(_root));
        Assert.DoesNotContain(".hidden", File.ReadAllText(Path.Combine(_root, ContentManifest.FileName)));
    }

    [Theory]
    [InlineData("changed byte", "Resources/99. DataInfo/TmQuizTable.txt", "differs")]
    [InlineData("removed", "Resources/02. Levels/GameLevel01-01.json", "missing")]
    public void AChangedOrMissingFileIsNamed(string change, string file, string reason)
    {
        ContentManifest.Write(_root);
        var path = Path.Combine(_root, file);
        if (change == "removed") File.Delete(path);
        else
        {
            var bytes = File.ReadAllBytes(path);
            bytes[3] ^= 1;
            File.WriteAllBytes(path, bytes);
        }

        var fault = ContentManifest.Verify(_root);

        Assert.NotNull(fault);
        Assert.Equal(path, fault.File);
        Assert.Contains(reason, fault.Problem);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"files": {"../../etc/passwd": "0000000000000000000000000000000000000000000000000000000000000000"}}""")]
    [InlineData("""{"files": {"Scenes/Root.json": 5}}""")]
    [InlineData("""{"files": {"Scenes/Root.json": "ab", "Scenes/Root.json": "cd"}}""")]
    [InlineData("""{"comment": "no files"}""")]
    public void AManifestThatCannotBeReadIsNamedItself(string manifest)
    {
        var path = Write(ContentManifest.FileName, manifest);
        var fault = ContentManifest.Verify(_root);
        Assert.NotNull(fault);
        Assert.Equal(path, fault.File);
    }

    [Fact]
    public void AFolderWithoutAManifestIsNotChecked() => Assert.Null(ContentManifest.Verify(_root));

    [Fact]
    public void AToolWritingIntoAContentFolderRenewsItsManifestAndOneWritingElsewhereLeavesIt()
    {
        Assert.Equal(_root, ContentManifest.Refresh(Path.Combine(_root, "Resources", "99. DataInfo")));
        Write("Resources/99. DataInfo/TmQuizTable.txt", "new questions");
        Assert.NotNull(ContentManifest.Verify(_root));
        Assert.Equal(_root, ContentManifest.Refresh(Path.Combine(_root, "Resources")));
        Assert.Null(ContentManifest.Verify(_root));

        var elsewhere = Directory.CreateTempSubdirectory("tollmere-not-content-").FullName;
        try
        {
            Assert.Null(ContentManifest.Refresh(elsewhere));
            Assert.False(File.Exists(Path.Combine(elsewhere, ContentManifest.FileName)));
        }
        finally
        {
            Directory.Delete(elsewhere, true);
        }
    }

    [Fact]
    public void TheCheckAtStartIsOffInTheSourceTreeUnlessAskedForAndOnElsewhere()
    {
        var tree = Path.Combine(_root, "tree");
        Directory.CreateDirectory(Path.Combine(tree, "content"));
        File.WriteAllText(Path.Combine(tree, "Tollmere.slnx"), "<Solution />");
        try
        {
            Assert.False(ContentManifest.CheckAtStart(Path.Combine(tree, "content")));
            Assert.True(ContentManifest.CheckAtStart(_root));
            Tollmere.Platform.Settings.Set(ContentManifest.CheckSetting, "true");
            Assert.True(ContentManifest.CheckAtStart(Path.Combine(tree, "content")));
            Tollmere.Platform.Settings.Set(ContentManifest.CheckSetting, "false");
            Assert.False(ContentManifest.CheckAtStart(_root));
        }
        finally
        {
            Tollmere.Platform.Settings.ClearOverrides();
        }
    }
}
