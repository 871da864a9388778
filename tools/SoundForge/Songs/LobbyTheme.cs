using SoundForge.Dsp;
using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// The lobby: a sunny C-major tune for marimba at 108 beats a minute, sixteen bars in four phrases
/// (A, A', B, A''). A states the tune over I-vi-IV-V, A' answers it and closes on the tonic, B lifts
/// to the subdominant with the glockenspiel singing and the marimba rippling underneath, A'' brings
/// the tune back higher with a harp and a small drum fill that turns around into the start.
/// </summary>
public static class LobbyTheme
{
    /// <summary>The charts and tunes: LobbyTheme.txt beside this file.</summary>
    private static readonly Sheet Score = Sheet.Load("LobbyTheme");

    public static double[] Render()
    {
        var song = new Song(108, 4, 16, seed: 0x10BB1);
        int bpb = song.BeatsPerBar;

        var a = ChordChart.Parse(Score["ChartA"], song.BarBeat(1), bpb);
        var a2 = ChordChart.Parse(Score["ChartA2"], song.BarBeat(5), bpb);
        var b = ChordChart.Parse(Score["ChartB"], song.BarBeat(9), bpb);
        var a3 = ChordChart.Parse(Score["ChartA3"], song.BarBeat(13), bpb);
        var all = a.Concat(a2).Concat(b).Concat(a3).ToList();

        var marimba = ModalInstrument.Marimba();
        var glock = ModalInstrument.Glockenspiel();
        var harp = PluckedString.Harp();
        var bass = new SoftBass();
        var pad = Pad.Warm(0x5AD1);

        var lead = song.AddTrack("marimba", 1.0, reverbSend: 0.22, echoSend: 0.1);
        var bell = song.AddTrack("glockenspiel", 0.42, reverbSend: 0.35, echoSend: 0.3);
        var ripple = song.AddTrack("marimba accompaniment", 0.5, reverbSend: 0.25);
        var strings = song.AddTrack("harp", 0.45, reverbSend: 0.3, echoSend: 0.1);
        var low = song.AddTrack("bass", 0.85, reverbSend: 0.04);
        var warm = song.AddTrack("pad", 0.3, reverbSend: 0.4);
        var drums = song.AddTrack("drums", 0.75, reverbSend: 0.12);

        // Melody: marimba throughout except B, where the glockenspiel takes the tune.
        song.Play(lead, marimba, Phrase.Parse(Score["TuneA"], song.BarBeat(1), bpb));
        song.Play(lead, marimba, Phrase.Parse(Score["TuneA2"], song.BarBeat(5), bpb));
        song.Play(bell, glock, Phrase.Parse(Score["CounterA2"], song.BarBeat(5), bpb), level: 0.7);
        song.Play(bell, glock, Phrase.Parse(Score["TuneB"], song.BarBeat(9), bpb), level: 1.0);
        song.Play(lead, marimba, Phrase.Parse(Score["TuneB"], song.BarBeat(9), bpb), transpose: -12, level: 0.55);
        song.Play(lead, marimba, Phrase.Parse(Score["TuneA3"], song.BarBeat(13), bpb));
        song.Play(bell, glock, Phrase.Parse(Score["TuneA3"], song.BarBeat(13), bpb), level: 0.45);

        // Accompaniment.
        song.Play(ripple, marimba, Accompaniment.Arpeggio(a2, 60, 0.5, new[] { 0, 1, 2, 1 }, 0.55));
        song.Play(ripple, marimba, Accompaniment.Arpeggio(b, 57, 0.5, new[] { 0, 2, 1, 3, 2, 4, 3, 2 }, 0.6));
        song.Play(strings, harp, Accompaniment.Arpeggio(a3, 55, 0.5, new[] { 0, 1, 2, 3, 4, 3, 2, 1 }, 0.6));

        var bassA = new Dictionary<double, string> { [4] = "1/1.5 5/0.5 8 5", [2] = "1/1.5 5/0.5" };
        var bassA2 = new Dictionary<double, string> { [4] = "1/1.5 5/0.5 8/1 a", [2] = "1/1.5 a/0.5" };
        var bassB = new Dictionary<double, string> { [4] = "1/2 5 3", [2] = "1 5" };
        var bassA3 = new Dictionary<double, string> { [4] = "1/0.5 r/0.5 1/0.5 5/0.5 8 5", [2] = "1/0.5 r/0.5 5" };
        song.Play(low, bass, Accompaniment.Bass(a, 36, bassA), articulation: 0.85);
        song.Play(low, bass, Accompaniment.Bass(a2, 36, bassA2), articulation: 0.85);
        song.Play(low, bass, Accompaniment.Bass(b, 36, bassB), articulation: 0.95);
        song.Play(low, bass, Accompaniment.Bass(a3, 36, bassA3), articulation: 0.7);

        song.Play(warm, pad, Accompaniment.Held(all, 55, 0.5), articulation: 0.98);

        // Light percussion.
        var kick = new Kick(55, 0.16);
        var shaker = NoiseHit.Shaker(0xD001);
        var rim = new WoodBlock(0.02);
        var clap = NoiseHit.Clap(0xD002);
        var openHat = NoiseHit.OpenHat(0xD003);
        var tom = new Tom();

        song.Drums(drums, kick, 1, 4, "X.......x.......");
        song.Drums(drums, shaker, 1, 16, "o.x.o.x.o.x.o.x.", level: 0.5);
        song.Drums(drums, rim, 1, 4, "....x.......x...", 1250, 0.7);

        song.Drums(drums, kick, 5, 8, "X.......x.x.....");
        song.Drums(drums, clap, 5, 8, "....x.......x...", level: 0.6);

        song.Drums(drums, kick, 9, 12, "X.......o.......");
        song.Drums(drums, rim, 9, 12, "....o..o....o...", 1250, 0.6);

        song.Drums(drums, kick, 13, 15, "X.....x.x.......");
        song.Drums(drums, clap, 13, 15, "....x.......x...", level: 0.6);
        song.Drums(drums, openHat, 13, 15, "..o...o...o...o.", level: 0.45);
        song.Drums(drums, kick, 16, 16, "X.....x.........");
        song.Drums(drums, clap, 16, 16, "....x...........", level: 0.6);
        // Turnaround fill on the last two beats, falling into the downbeat of bar one.
        double fill = song.BarBeat(16) + 2.0;
        song.Hit(drums, tom, fill, 0.55, 262);
        song.Hit(drums, tom, fill + 0.5, 0.6, 220);
        song.Hit(drums, tom, fill + 1.0, 0.65, 185);
        song.Hit(drums, tom, fill + 1.25, 0.6, 165);
        song.Hit(drums, tom, fill + 1.5, 0.7, 147);

        return song.Render(new Reverb(0.55, 0.45), new Echo(song.SecondsPerBeat * 0.75, 0.3, 0.35));
    }
}
