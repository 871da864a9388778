using SoundForge.Dsp;
using SoundForge.Music;
using Xunit;

namespace Content.Tests.Sound;

public class SoundForgeDspTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.3)]
    [InlineData(-1.9)]
    [InlineData(3.14159)]
    [InlineData(47.5)]
    [InlineData(-812.25)]
    public void Portable_sine_and_cosine_match_the_runtime(double x)
    {
        Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-10);
        Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-10);
    }

    [Theory]
    [InlineData(-30.0)]
    [InlineData(-0.7)]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(12.3)]
    public void Portable_exponential_matches_the_runtime(double x)
    {
        Assert.Equal(1.0, DetMath.Exp(x) / Math.Exp(x), 1e-12);
    }

    [Theory]
    [InlineData(0.001)]
    [InlineData(0.75)]
    [InlineData(1.0)]
    [InlineData(1.5)]
    [InlineData(440.0)]
    public void Portable_logarithm_matches_the_runtime(double x)
    {
        Assert.Equal(Math.Log2(x), DetMath.Log2(x), 1e-12);
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("Cb4", 59)]
    [InlineData("B#3", 60)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Pitch.Parse(name));
    }

    [Theory]
    [InlineData("C5 D5 E5 | F5/2 G5")]
    [InlineData("C5/0.5 D5 E5 F5")]
    public void A_bar_that_does_not_add_up_is_refused(string tune)
    {
        Assert.Throws<FormatException>(() => Phrase.Parse(tune, 0.0, 4));
    }

    [Fact]
    public void A_sheet_part_keeps_its_bar_and_its_rows()
    {
        var sheet = Sheet.Parse("Tune @5: C5 D5\n    E5 F5\n# between\nDrums:\n    kick 1-4 X...\n    # a note\n    snare 2 ..x.  level 0.5\n");
        Assert.Equal("C5 D5 E5 F5", sheet["Tune"]);
        Assert.Equal(5, sheet.Bar("Tune"));
        Assert.Equal(new[] { "kick 1-4 X...", "snare 2 ..x.  level 0.5" }, sheet.Rows("Drums"));
        Assert.Throws<FormatException>(() => sheet.Bar("Drums"));
    }

    [Theory]
    [InlineData("Tune @: C5", "Tune")]
    [InlineData("Tune @0: C5", "Tune")]
    [InlineData("Drums:\n    cowbell 1 x...", "Drums")]
    [InlineData("Drums:\n    kick 1 x... level", "Drums")]
    [InlineData("Drums:\n    kick 1 x... volume 0.5", "Drums")]
    public void A_malformed_part_is_refused_with_a_format_error(string text, string part)
    {
        Assert.Throws<FormatException>(() =>
        {
            var song = new Song(120, 4, 1, 1, Sheet.Parse(text));
            song.Drums(song.AddTrack("drums", 1.0), new Dictionary<string, SoundForge.Instruments.IInstrument> { ["kick"] = new SoundForge.Instruments.Kick(50, 0.2) }, part);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_limiter_keeps_every_sample_under_the_ceiling(bool loop)
    {
        // A tone with a burst right at the start and the end, where a loop's gain has to wrap.
        var x = new double[20000];
        for (int i = 0; i < x.Length; i++)
            x[i] = Math.Sin(i * 0.05) * (i < 300 || i > x.Length - 300 ? 3.0 : 0.5);
        var y = Limiter.Apply(x, 0.8, loop);
        Assert.True(y.Max(Math.Abs) <= 0.8 + 1e-12);
    }

    [Fact]
    public void A_limited_loop_joins_as_smoothly_as_it_runs()
    {
        // A swell just before the end of the loop: the gain is still recovering from it when the
        // loop comes round, so the start must carry on with the same reduced gain.
        var x = new double[20000];
        for (int i = 0; i < x.Length; i++)
        {
            double d = Math.Abs(i - (x.Length - 300)) / 250.0;
            double swell = d < 1.0 ? 0.5 * (1.0 + Math.Cos(Math.PI * d)) : 0.0;
            x[i] = Math.Cos(2.0 * Math.PI * 40.0 * i / x.Length) * (0.6 + 1.9 * swell);
        }
        var y = Limiter.Apply(x, 0.8, loop: true);
        Assert.True(SoundMeter.SeamStep(y) <= SoundMeter.StepPercentile(y, 0.99));
    }
}
