using Xunit;

namespace Content.Tests.Sound;

public class SoundFileTests
{
    [Theory]
    [MemberData(nameof(GameSound.Names), MemberType = typeof(GameSound))]
    public void Every_sound_the_game_plays_is_a_file_at_its_resource_path(string name)
    {
        var sound = GameSound.Named(name);
        Assert.True(File.Exists(sound.FullPath), $"{name} should be at {sound.File}");
    }

    [Theory]
    [MemberData(nameof(GameSound.Names), MemberType = typeof(GameSound))]
    public void Sounds_are_16_bit_integer_pcm_at_44100_hz(string name)
    {
        var clip = GameSound.Named(name).Read();
        Assert.Equal((1, 16, 44100), (clip.FormatTag, clip.BitsPerSample, clip.SampleRate));
        Assert.InRange(clip.Channels, 1, 2);
    }

    [Theory]
    [MemberData(nameof(GameSound.Names), MemberType = typeof(GameSound))]
    public void No_sample_rises_above_minus_1_dBFS(string name)
    {
        var clip = GameSound.Named(name).Read();
        Assert.True(SoundMeter.PeakDb(clip.Samples) <= -1.0, $"{name} peaks at {SoundMeter.PeakDb(clip.Samples):F2} dBFS");
    }

    [Theory]
    [MemberData(nameof(GameSound.MusicNames), MemberType = typeof(GameSound))]
    public void Music_loops_from_its_last_sample_to_its_first_without_a_jump(string name)
    {
        var clip = GameSound.Named(name).Read();
        for (int c = 0; c < clip.Channels; c++)
        {
            var x = clip.Channel(c);
            double seam = SoundMeter.SeamStep(x), usual = SoundMeter.StepPercentile(x, 0.99);
            Assert.True(seam <= usual, $"{name} jumps by {seam * 32768:F0} at the seam; 99% of its steps are within {usual * 32768:F0}");
        }
    }

    [Theory]
    [MemberData(nameof(GameSound.MusicNames), MemberType = typeof(GameSound))]
    public void Music_loops_last_between_20_seconds_and_a_minute(string name)
    {
        Assert.InRange(GameSound.Named(name).Read().Seconds, 20.0, 60.0);
    }

    [Fact]
    public void Effects_are_within_3_dB_of_each_other_in_loudness()
    {
        var levels = GameSound.All.Where(s => !s.IsMusic).ToDictionary(s => s.Name, s => SoundMeter.LoudnessDb(s.Read().Samples));
        var quietest = levels.MinBy(l => l.Value);
        var loudest = levels.MaxBy(l => l.Value);
        Assert.True(loudest.Value - quietest.Value <= 3.0,
            $"{loudest.Key} ({loudest.Value:F1} dBFS) is more than 3 dB louder than {quietest.Key} ({quietest.Value:F1} dBFS)");
    }

    [Theory]
    [MemberData(nameof(GameSound.MusicNames), MemberType = typeof(GameSound))]
    public void Music_sits_below_every_effect_in_loudness(string name)
    {
        double music = SoundMeter.LoudnessDb(GameSound.Named(name).Read().Samples);
        var quietestEffect = GameSound.All.Where(s => !s.IsMusic).Min(s => SoundMeter.LoudnessDb(s.Read().Samples));
        Assert.True(music < quietestEffect, $"{name} at {music:F1} dBFS is not below the quietest effect at {quietestEffect:F1} dBFS");
    }
}
