using SoundForge;
using Xunit;

namespace Content.Tests.Sound;

public class SoundForgeTests
{
    public static IEnumerable<object[]> ForgedPaths() => SoundCatalog.Entries.Select(e => new object[] { e.Path });

    [Fact]
    public void The_forge_makes_exactly_the_sounds_the_game_plays()
    {
        Assert.Equal(
            GameSound.All.Select(s => s.File).Order(StringComparer.Ordinal),
            SoundCatalog.Entries.Select(e => e.Path).Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ForgedPaths))]
    public void Rendering_again_reproduces_the_committed_file_byte_for_byte(string path)
    {
        var committed = File.ReadAllBytes(Path.Combine(ResourceFolder.Path, path.Replace('/', Path.DirectorySeparatorChar)));
        var rendered = SoundCatalog.Find(path).Render();
        Assert.True(committed.AsSpan().SequenceEqual(rendered),
            $"{path} differs from a fresh render; run the forge on content/Resources and commit the result");
    }
}
