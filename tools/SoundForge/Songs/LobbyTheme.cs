using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// The lobby: a sunny C-major tune for marimba at 108 beats a minute, sixteen bars in four phrases
/// (A, A', B, A''). A states the tune over I-vi-IV-V, A' answers it and closes on the tonic, B lifts
/// to the subdominant with the glockenspiel singing and the marimba rippling underneath, A'' brings
/// the tune back higher with a harp and a small drum fill that turns around into the start.
/// The charts, tunes and drum parts are written in LobbyTheme.txt beside this file.
/// </summary>
public static class LobbyTheme
{
    public static double[] Render()
    {
        var song = new Song(108, 4, 16, seed: 0x10BB1, Sheet.Load("LobbyTheme"));

        var marimba = ModalInstrument.Marimba();
        var glock = ModalInstrument.Glockenspiel();
        var harp = PluckedString.Harp();
        var bass = SynthVoice.SoftBass();
        var pad = Pad.Warm(0x5AD1);

        var lead = song.AddTrack("marimba", 1.0, reverbSend: 0.22, echoSend: 0.1);
        var bell = song.AddTrack("glockenspiel", 0.42, reverbSend: 0.35, echoSend: 0.3);
        var ripple = song.AddTrack("marimba accompaniment", 0.5, reverbSend: 0.25);
        var strings = song.AddTrack("harp", 0.45, reverbSend: 0.3, echoSend: 0.1);
        var low = song.AddTrack("bass", 0.85, reverbSend: 0.04);
        var warm = song.AddTrack("pad", 0.3, reverbSend: 0.4);
        var drums = song.AddTrack("drums", 0.75, reverbSend: 0.12);

        // Melody: marimba throughout except B, where the glockenspiel takes the tune.
        song.Play(lead, marimba, song.Tune("TuneA"));
        song.Play(lead, marimba, song.Tune("TuneA2"));
        song.Play(bell, glock, song.Tune("CounterA2"), level: 0.7);
        song.Play(bell, glock, song.Tune("TuneB"), level: 1.0);
        song.Play(lead, marimba, song.Tune("TuneB"), transpose: -12, level: 0.55);
        song.Play(lead, marimba, song.Tune("TuneA3"));
        song.Play(bell, glock, song.Tune("TuneA3"), level: 0.45);

        // Accompaniment.
        song.Play(ripple, marimba, Accompaniment.Arpeggio(song.Chart("ChartA2"), 60, 0.5, [0, 1, 2, 1], 0.55));
        song.Play(ripple, marimba, Accompaniment.Arpeggio(song.Chart("ChartB"), 57, 0.5, [0, 2, 1, 3, 2, 4, 3, 2], 0.6));
        song.Play(strings, harp, Accompaniment.Arpeggio(song.Chart("ChartA3"), 55, 0.5, [0, 1, 2, 3, 4, 3, 2, 1], 0.6));

        var bassA = new Dictionary<double, string> { [4] = "1/1.5 5/0.5 8 5", [2] = "1/1.5 5/0.5" };
        var bassA2 = new Dictionary<double, string> { [4] = "1/1.5 5/0.5 8/1 a", [2] = "1/1.5 a/0.5" };
        var bassB = new Dictionary<double, string> { [4] = "1/2 5 3", [2] = "1 5" };
        var bassA3 = new Dictionary<double, string> { [4] = "1/0.5 r/0.5 1/0.5 5/0.5 8 5", [2] = "1/0.5 r/0.5 5" };
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartA"), 36, bassA), articulation: 0.85);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartA2"), 36, bassA2), articulation: 0.85);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartB"), 36, bassB), articulation: 0.95);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartA3"), 36, bassA3), articulation: 0.7);

        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartA", "ChartA2", "ChartB", "ChartA3"), 55, 0.5), articulation: 0.98);

        // Light percussion.
        song.Drums(drums, new Dictionary<string, IInstrument>
        {
            ["kick"] = new Kick(55, 0.16),
            ["shaker"] = NoiseHit.Shaker(0xD001),
            ["rim"] = new WoodBlock(0.02),
            ["clap"] = NoiseHit.Clap(0xD002),
            ["openHat"] = NoiseHit.OpenHat(0xD003),
        }, "Drums");
        // Turnaround fill on the last two beats, falling into the downbeat of bar one.
        var tom = new Tom();
        double fill = song.BarBeat(16) + 2.0;
        song.Hit(drums, tom, fill, 0.55, 262);
        song.Hit(drums, tom, fill + 0.5, 0.6, 220);
        song.Hit(drums, tom, fill + 1.0, 0.65, 185);
        song.Hit(drums, tom, fill + 1.25, 0.6, 165);
        song.Hit(drums, tom, fill + 1.5, 0.7, 147);

        return song.Render(new Reverb(0.55, 0.45), new Echo(song.SecondsPerBeat * 0.75, 0.3, 0.35));
    }
}
