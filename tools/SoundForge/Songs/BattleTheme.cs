using SoundForge.Dsp;
using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// The action theme: D minor at 150 beats a minute, a brass lead over a snapping synth bass, rock
/// drums and a sixteenth-note pluck ostinato, sixteen bars (A, A', B, A''). A and A' run
/// i-VI-VII-V with a dotted call; B is the heroic middle on VI-VII-iv-V with long notes and off-beat
/// stabs; A'' climbs higher and turns around on A7 with a tom fill.
/// </summary>
public static class BattleTheme
{
    /// <summary>The charts and tunes: BattleTheme.txt beside this file.</summary>
    private static readonly Sheet Score = Sheet.Load("BattleTheme");

    public static double[] Render()
    {
        var song = new Song(150, 4, 16, seed: 0xBA77);
        int bpb = song.BeatsPerBar;

        var a = ChordChart.Parse(Score["ChartA"], song.BarBeat(1), bpb);
        var a2 = ChordChart.Parse(Score["ChartA2"], song.BarBeat(5), bpb);
        var b = ChordChart.Parse(Score["ChartB"], song.BarBeat(9), bpb);
        var a3 = ChordChart.Parse(Score["ChartA3"], song.BarBeat(13), bpb);

        var brass = SawLead.Brass();
        var synthBass = new SynthBass();
        var pluck = new PulseLead();
        var pad = Pad.Warm(0x5AD4);

        var lead = song.AddTrack("brass", 0.8, reverbSend: 0.25, echoSend: 0.1);
        var stabs = song.AddTrack("stabs", 0.35, reverbSend: 0.3);
        var ostinato = song.AddTrack("ostinato", 0.32, reverbSend: 0.15, echoSend: 0.15);
        var low = song.AddTrack("bass", 0.65, reverbSend: 0.02);
        var warm = song.AddTrack("pad", 0.3, reverbSend: 0.4);
        var drums = song.AddTrack("drums", 0.8, reverbSend: 0.12);

        song.Play(lead, brass, Phrase.Parse(Score["TuneA"], song.BarBeat(1), bpb), articulation: 0.85);
        song.Play(lead, brass, Phrase.Parse(Score["TuneA2"], song.BarBeat(5), bpb), articulation: 0.85);
        song.Play(lead, brass, Phrase.Parse(Score["TuneB"], song.BarBeat(9), bpb), articulation: 0.95);
        song.Play(lead, brass, Phrase.Parse(Score["TuneA3"], song.BarBeat(13), bpb), articulation: 0.85);
        // A'' gets a second voice an octave below to thicken the climb.
        song.Play(lead, brass, Phrase.Parse(Score["TuneA3"], song.BarBeat(13), bpb), articulation: 0.85, transpose: -12, level: 0.5);

        var riff = new[] { 0, 2, 1, 2, 3, 2, 1, 2 };
        song.Play(ostinato, pluck, Accompaniment.Arpeggio(a2, 62, 0.25, riff, 0.6), articulation: 0.6);
        song.Play(ostinato, pluck, Accompaniment.Arpeggio(a3, 62, 0.25, riff, 0.65), articulation: 0.6);
        song.Play(stabs, brass, Accompaniment.Strokes(b, 57, new[] { 0.5, 1.5, 2.5, 3.0 }, 0.3, 0.7), articulation: 0.8);

        var gallop = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 8/0.5 1/0.5 1/0.5 1/0.5 8/0.5 5/0.5" };
        var pedal = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 1/0.5 1/0.5 1/0.5 1/0.5 5/0.5 8/0.5" };
        song.Play(low, synthBass, Accompaniment.Bass(a, 38, gallop), articulation: 0.75);
        song.Play(low, synthBass, Accompaniment.Bass(a2, 38, gallop), articulation: 0.75);
        song.Play(low, synthBass, Accompaniment.Bass(b, 38, pedal), articulation: 0.8);
        song.Play(low, synthBass, Accompaniment.Bass(a3, 38, gallop), articulation: 0.75);

        song.Play(warm, pad, Accompaniment.Held(b, 55, 0.7), articulation: 0.98);
        song.Play(warm, pad, Accompaniment.Held(a, 55, 0.35), articulation: 0.98);

        var kick = new Kick(48, 0.2);
        var snare = new Snare(0xB001);
        var hat = NoiseHit.ClosedHat(0xB002);
        var openHat = NoiseHit.OpenHat(0xB003);
        var tom = new Tom(0.2, 1.5, 0.3);

        song.Drums(drums, kick, 1, 7, "X.....x.X.x.....");
        song.Drums(drums, snare, 1, 7, "....X.......X...", level: 0.8);
        song.Drums(drums, hat, 1, 7, "x.x.x.x.x.x.x.x.", level: 0.55);
        song.Drums(drums, kick, 8, 8, "X.....x.X.......");
        song.Drums(drums, snare, 8, 8, "....X...........", level: 0.8);
        song.Drums(drums, kick, 9, 12, "X.......X.......");
        song.Drums(drums, snare, 9, 12, "....X.......X...", level: 0.85);
        song.Drums(drums, openHat, 9, 12, "..x...x...x...x.", level: 0.45);
        song.Drums(drums, kick, 13, 15, "X.....x.X.x...x.");
        song.Drums(drums, snare, 13, 15, "....X.......X...", level: 0.85);
        song.Drums(drums, hat, 13, 15, "xoxoxoxoxoxoxoxo", level: 0.55);
        song.Drums(drums, kick, 16, 16, "X.....x.X.......");
        song.Drums(drums, snare, 16, 16, "....X...........", level: 0.85);
        song.Drums(drums, openHat, 1, 1, "X...............", level: 0.6);
        song.Drums(drums, openHat, 9, 9, "X...............", level: 0.6);

        // Tom fills at the ends of A' and A''.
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
