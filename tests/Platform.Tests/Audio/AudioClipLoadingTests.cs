using Tollmere.Platform.Audio;
using Tollmere.Platform.Content;
using Xunit;

namespace Platform.Tests.Audio;

public sealed class AudioClipLoadingTests : IDisposable
{
    private readonly Platform.Tests.Content.TempContentRoot _content = new("audio", Path.Combine("Resources", "Sound", "Etc"));
    private string Root => _content.Root;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void LoadsAWaveByResourcePathWithItsLength()
    {
        File.WriteAllBytes(Path.Combine(Root, "Resources", "Sound", "Etc", "Click.wav"),
            WavBuilder.Build(1, 2, 22050, 16, new byte[22050 * 4 / 2]));
        var clip = Resources.Load<AudioClip>("Sound/Etc/Click");
        Assert.NotNull(clip);
        Assert.Equal("Click", clip.Name);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
    }

    [Fact]
    public void ABrokenSoundFileIsAContentErrorNamingTheFile()
    {
        File.WriteAllText(Path.Combine(Root, "Resources", "Sound", "Etc", "Bad.wav"), "not audio");
        var e = Assert.Throws<ContentException>(() => Resources.Load<AudioClip>("Sound/Etc/Bad"));
        Assert.Contains("Bad.wav", e.Message);
        Assert.Contains("RIFF", e.Message);
    }

    [Fact]
    public void AMissingSoundIsNull() => Assert.Null(Resources.Load<AudioClip>("Sound/Etc/Nothing"));
}
