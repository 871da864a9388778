using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// The action theme: D minor at 150 beats a minute, a brass lead over a snapping synth bass, rock
/// drums and a sixteenth-note pluck ostinato, sixteen bars (A, A', B, A''). A and A' run
/// i-VI-VII-V with a dotted call; B is the heroic middle on VI-VII-iv-V with long notes and off-beat
/// stabs; A'' climbs higher and turns around on A7 with a tom fill.
/// The charts, tunes and drum parts are written in BattleTheme.txt beside this file.
/// </summary>
public static class BattleTheme
{
    public static double[] Render()
    {
        var song = new Song(150, 4, 16, seed: 0xBA77, Sheet.Load("BattleTheme"));

        var brass = SawLead.Brass();
        var synthBass = SynthVoice.SynthBass();
        var pluck = SynthVoice.PulseLead();
        var pad = Pad.Warm(0x5AD4);

        var lead = song.AddTrack("brass", 0.8, reverbSend: 0.25, echoSend: 0.1);
        var stabs = song.AddTrack("stabs", 0.35, reverbSend: 0.3);
        var ostinato = song.AddTrack("ostinato", 0.32, reverbSend: 0.15, echoSend: 0.15);
        var low = song.AddTrack("bass", 0.65, reverbSend: 0.02);
        var warm = song.AddTrack("pad", 0.3, reverbSend: 0.4);
        var drums = song.AddTrack("drums", 0.8, reverbSend: 0.12);

        song.Play(lead, brass, song.Tune("TuneA"), articulation: 0.85);
        song.Play(lead, brass, song.Tune("TuneA2"), articulation: 0.85);
        song.Play(lead, brass, song.Tune("TuneB"), articulation: 0.95);
        song.Play(lead, brass, song.Tune("TuneA3"), articulation: 0.85);
        // A'' gets a second voice an octave below to thicken the climb.
        song.Play(lead, brass, song.Tune("TuneA3"), articulation: 0.85, transpose: -12, level: 0.5);

        var riff = new[] { 0, 2, 1, 2, 3, 2, 1, 2 };
        song.Play(ostinato, pluck, Accompaniment.Arpeggio(song.Chart("ChartA2"), 62, 0.25, riff, 0.6), articulation: 0.6);
        song.Play(ostinato, pluck, Accompaniment.Arpeggio(song.Chart("ChartA3"), 62, 0.25, riff, 0.65), articulation: 0.6);
        song.Play(stabs, brass, Accompaniment.Strokes(song.Chart("ChartB"), 57, [0.5, 1.5, 2.5, 3.0], 0.3, 0.7), articulation: 0.8);

        var gallop = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 8/0.5 1/0.5 1/0.5 1/0.5 8/0.5 5/0.5" };
        var pedal = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 1/0.5 1/0.5 1/0.5 1/0.5 5/0.5 8/0.5" };
        song.Play(low, synthBass, Accompaniment.Bass(song.Chart("ChartA"), 38, gallop), articulation: 0.75);
        song.Play(low, synthBass, Accompaniment.Bass(song.Chart("ChartA2"), 38, gallop), articulation: 0.75);
        song.Play(low, synthBass, Accompaniment.Bass(song.Chart("ChartB"), 38, pedal), articulation: 0.8);
        song.Play(low, synthBass, Accompaniment.Bass(song.Chart("ChartA3"), 38, gallop), articulation: 0.75);

        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartB"), 55, 0.7), articulation: 0.98);
        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartA"), 55, 0.35), articulation: 0.98);

        song.Drums(drums, new Dictionary<string, IInstrument>
        {
            ["kick"] = new Kick(48, 0.2),
            ["snare"] = new Snare(0xB001),
            ["hat"] = NoiseHit.ClosedHat(0xB002),
            ["openHat"] = NoiseHit.OpenHat(0xB003),
        }, "Drums");

        // Tom fills at the ends of A' and A''.
        var tom = new Tom(0.2, 1.5, 0.3);
        foreach (int bar in new[] { 8, 16 })
        {
            double fill = song.BarBeat(bar) + 2.0;
            double[] pitches = { 220, 220, 185, 185, 147, 147, 123, 110 };
            for (int i = 0; i < pitches.Length; i++)
                song.Hit(drums, tom, fill + i * 0.25, 0.55 + 0.05 * i, pitches[i]);
        }

        return song.Render(new Reverb(0.5, 0.5), new Echo(song.SecondsPerBeat * 0.75, 0.25, 0.45));
    }
}
