using SoundForge.Dsp;
using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// Play at the gate: A minor at 132 beats a minute over a ticking sixteenth-note hi-hat, twenty bars
/// (A, A', B, C, A''). A and A' drive a pulse-wave tune over i-VI-VII-V with the raised leading tone
/// for a little suspense; B brightens into the relative major; C thins out to a clock-like woodblock
/// and staccato calls and builds with a snare roll; A'' returns with the marimba doubling the tune.
/// </summary>
public static class InGameTheme
{
    /// <summary>The charts and tunes: InGameTheme.txt beside this file.</summary>
    private static readonly Sheet Score = Sheet.Load("InGameTheme");

    public static double[] Render()
    {
        var song = new Song(132, 4, 20, seed: 0x16A3E);
        int bpb = song.BeatsPerBar;

        var a = ChordChart.Parse(Score["ChartA"], song.BarBeat(1), bpb);
        var a2 = ChordChart.Parse(Score["ChartA2"], song.BarBeat(5), bpb);
        var b = ChordChart.Parse(Score["ChartB"], song.BarBeat(9), bpb);
        var c = ChordChart.Parse(Score["ChartC"], song.BarBeat(13), bpb);
        var a3 = ChordChart.Parse(Score["ChartA"], song.BarBeat(17), bpb);

        var pulse = new PulseLead();
        var marimba = ModalInstrument.Marimba();
        var glock = ModalInstrument.Glockenspiel();
        var bass = new SoftBass();
        var pizz = PluckedString.Pizzicato();
        var pad = Pad.Warm(0x5AD2);

        var lead = song.AddTrack("pulse lead", 0.75, reverbSend: 0.18, echoSend: 0.12);
        var mallets = song.AddTrack("mallets", 0.7, reverbSend: 0.22, echoSend: 0.08);
        var bell = song.AddTrack("glockenspiel", 0.35, reverbSend: 0.35, echoSend: 0.2);
        var low = song.AddTrack("bass", 0.75, reverbSend: 0.03);
        var plucks = song.AddTrack("pizzicato", 0.5, reverbSend: 0.2);
        var warm = song.AddTrack("pad", 0.28, reverbSend: 0.4);
        var drums = song.AddTrack("drums", 0.7, reverbSend: 0.1);

        song.Play(lead, pulse, Phrase.Parse(Score["TuneA"], song.BarBeat(1), bpb), articulation: 0.75);
        song.Play(lead, pulse, Phrase.Parse(Score["TuneA2"], song.BarBeat(5), bpb), articulation: 0.75);
        song.Play(bell, glock, Phrase.Parse(Score["TuneB"], song.BarBeat(9), bpb));
        song.Play(mallets, marimba, Phrase.Parse(Score["TuneB"], song.BarBeat(9), bpb), transpose: -12, level: 0.8);
        song.Play(lead, pulse, Phrase.Parse(Score["TuneC"], song.BarBeat(13), bpb), articulation: 0.5, level: 0.85);
        song.Play(lead, pulse, Phrase.Parse(Score["TuneA3"], song.BarBeat(17), bpb), articulation: 0.75);
        song.Play(mallets, marimba, Phrase.Parse(Score["TuneA3"], song.BarBeat(17), bpb), level: 0.75);

        song.Play(plucks, pizz, Accompaniment.Arpeggio(a2, 57, 0.5, new[] { 0, 1, 2, 1 }, 0.6), articulation: 0.5);
        song.Play(plucks, pizz, Accompaniment.Arpeggio(a3, 57, 0.5, new[] { 0, 2, 1, 3, 2, 1, 2, 1 }, 0.65), articulation: 0.5);
        song.Play(plucks, pizz, Accompaniment.Strokes(b, 57, new[] { 0.5, 1.5, 2.5, 3.5 }, 0.4, 0.5), articulation: 0.6);

        var drive = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 8/0.5 1/0.5 5/0.5 1/0.5 8/0.5 5/0.5" };
        var lift = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 5/0.5 1/0.5 3/0.5 1/0.5 5/0.5 a/0.5" };
        var held = new Dictionary<double, string> { [4] = "1/3 5/0.5 1/0.5" };
        song.Play(low, bass, Accompaniment.Bass(a, 38, drive), articulation: 0.7);
        song.Play(low, bass, Accompaniment.Bass(a2, 38, drive), articulation: 0.7);
        song.Play(low, bass, Accompaniment.Bass(b, 38, lift), articulation: 0.75);
        song.Play(low, bass, Accompaniment.Bass(c.Take(3).ToList(), 38, held), articulation: 0.9);
        song.Play(low, bass, Accompaniment.Bass(c.Skip(3).ToList(), 38, drive), articulation: 0.6);
        song.Play(low, bass, Accompaniment.Bass(a3, 38, drive), articulation: 0.7);

        song.Play(warm, pad, Accompaniment.Held(b, 55, 0.55), articulation: 0.98);
        song.Play(warm, pad, Accompaniment.Held(c, 52, 0.6), articulation: 0.98);

        var kick = new Kick(50, 0.18);
        var snare = new Snare(0xE001);
        var hat = NoiseHit.ClosedHat(0xE002);
        var openHat = NoiseHit.OpenHat(0xE003);
        var block = new WoodBlock(0.025);
        var clap = NoiseHit.Clap(0xE004);

        // The ticking hi-hat runs through everything except the breakdown.
        song.Drums(drums, hat, 1, 12, "xoxoxoxoxoxoxoxo", level: 0.55);
        song.Drums(drums, hat, 17, 20, "xoxoxoxoxoxoxoxo", level: 0.6);
        song.Drums(drums, kick, 1, 8, "X.....x.X.......");
        song.Drums(drums, snare, 1, 8, "....x.......x...", level: 0.7);
        song.Drums(drums, kick, 9, 12, "X.....x.X.....x.");
        song.Drums(drums, clap, 9, 12, "....x.......x...", level: 0.55);
        song.Drums(drums, snare, 9, 12, "....x.......x...", level: 0.45);
        song.Drums(drums, openHat, 9, 12, "..o...o...o...o.", level: 0.4);

        // Breakdown: a clock ticks and tocks, the kick marks the bar, then a snare roll builds.
        song.Drums(drums, block, 13, 16, "x...o...x...o...", 1500, 0.6);
        song.Drums(drums, block, 13, 16, "..o.......o.....", 1000, 0.45);
        song.Drums(drums, kick, 13, 15, "X...............");
        song.Drums(drums, hat, 13, 15, "..o...o...o...o.", level: 0.5);
        song.Drums(drums, kick, 16, 16, "X.......x.x.x.x.");
        song.Drums(drums, snare, 16, 16, "o.o.o.o.ooxxxxXX", level: 0.65);

        song.Drums(drums, kick, 17, 20, "X.....x.X...x...");
        song.Drums(drums, snare, 17, 19, "....x.......x...", level: 0.7);
        song.Drums(drums, snare, 20, 20, "....x.......x.xx", level: 0.7);

        return song.Render(new Reverb(0.45, 0.5), new Echo(song.SecondsPerBeat * 0.75, 0.28, 0.4));
    }
}
