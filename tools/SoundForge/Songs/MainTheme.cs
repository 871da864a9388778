using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// The title waltz: F major in three-four at 100 beats a minute, a music box over pizzicato bass and
/// celesta "oom-pah-pah", sixteen bars (A, A', B, A''). B moves to the relative minor with the harp
/// carrying the tune and a string pad underneath; A'' sings the tune an octave up and turns back
/// into the start on the dominant seventh.
/// The charts, tunes and drum parts are written in MainTheme.txt beside this file.
/// </summary>
public static class MainTheme
{
    public static double[] Render()
    {
        var song = new Song(100, 3, 16, seed: 0x3A1B, Sheet.Load("MainTheme"));

        var all = song.Chart("ChartA", "ChartA2", "ChartB", "ChartA3");

        var box = ModalInstrument.MusicBox();
        var celesta = ModalInstrument.Celesta();
        var harp = PluckedString.Harp();
        var pizz = PluckedString.Pizzicato();
        var pad = Pad.Warm(0x5AD3);

        var lead = song.AddTrack("music box", 1.0, reverbSend: 0.3, echoSend: 0.15);
        var strings = song.AddTrack("harp", 0.8, reverbSend: 0.3, echoSend: 0.1);
        var chords = song.AddTrack("celesta", 0.35, reverbSend: 0.3);
        var low = song.AddTrack("pizzicato bass", 1.0, reverbSend: 0.1);
        var warm = song.AddTrack("pad", 0.25, reverbSend: 0.45);
        var perc = song.AddTrack("percussion", 0.45, reverbSend: 0.15);

        song.Play(lead, box, song.Tune("TuneA"));
        song.Play(lead, box, song.Tune("TuneA2"));
        song.Play(strings, harp, song.Tune("TuneB"));
        song.Play(lead, box, song.Tune("CounterB"), level: 0.6);
        song.Play(lead, box, song.Tune("TuneA3"));
        song.Play(strings, harp, song.Tune("TuneA3"), transpose: -12, level: 0.5);

        var waltz = new Dictionary<double, string> { [3] = "1/3", [2] = "1/2", [1] = "5-/1" };
        var walking = new Dictionary<double, string> { [3] = "1/2 5", [2] = "1/2", [1] = "5-/1" };
        song.Play(low, pizz, Accompaniment.Bass(song.Chart("ChartA"), 41, waltz), articulation: 0.6);
        song.Play(low, pizz, Accompaniment.Bass(song.Chart("ChartA2"), 41, waltz), articulation: 0.6);
        song.Play(low, pizz, Accompaniment.Bass(song.Chart("ChartB"), 41, walking), articulation: 0.6);
        song.Play(low, pizz, Accompaniment.Bass(song.Chart("ChartA3"), 41, walking), articulation: 0.6);

        // "Pah-pah" on beats two and three; in B the chords are held by the pad instead.
        song.Play(chords, celesta, Accompaniment.Strokes(song.Chart("ChartA", "ChartA2"), 57, [1.0, 2.0], 0.5, 0.5));
        song.Play(chords, celesta, Accompaniment.Strokes(song.Chart("ChartB"), 57, [1.0], 1.5, 0.4));
        song.Play(chords, celesta, Accompaniment.Strokes(song.Chart("ChartA3"), 57, [1.0, 2.0], 0.5, 0.55));
        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartB"), 53, 0.7), articulation: 0.98);
        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartA3"), 53, 0.4), articulation: 0.98);

        song.Drums(perc, new Dictionary<string, IInstrument> { ["shaker"] = NoiseHit.Shaker(0xF001), ["kick"] = new Kick(58, 0.12) }, "Drums");
        // A tiny bell on the downbeat of each phrase.
        var triangle = ModalInstrument.Glockenspiel();
        foreach (int bar in new[] { 1, 5, 9, 13 })
            song.Hit(perc, triangle, song.BarBeat(bar), 0.35, 2093.0);

        return song.Render(new Reverb(0.62, 0.4), new Echo(song.SecondsPerBeat, 0.25, 0.4));
    }
}
