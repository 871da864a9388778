using SoundForge.Instruments;
using SoundForge.Music;

namespace SoundForge.Songs;

/// <summary>
/// Play at the gate: A minor at 132 beats a minute over a ticking sixteenth-note hi-hat, twenty bars
/// (A, A', B, C, A''). A and A' drive a pulse-wave tune over i-VI-VII-V with the raised leading tone
/// for a little suspense; B brightens into the relative major; C thins out to a clock-like woodblock
/// and staccato calls and builds with a snare roll; A'' returns with the marimba doubling the tune.
/// The charts, tunes and drum parts are written in InGameTheme.txt beside this file.
/// </summary>
public static class InGameTheme
{
    public static double[] Render()
    {
        var song = new Song(132, 4, 20, seed: 0x16A3E, Sheet.Load("InGameTheme"));

        var pulse = SynthVoice.PulseLead();
        var marimba = ModalInstrument.Marimba();
        var glock = ModalInstrument.Glockenspiel();
        var bass = SynthVoice.SoftBass();
        var pizz = PluckedString.Pizzicato();
        var pad = Pad.Warm(0x5AD2);

        var lead = song.AddTrack("pulse lead", 0.75, reverbSend: 0.18, echoSend: 0.12);
        var mallets = song.AddTrack("mallets", 0.7, reverbSend: 0.22, echoSend: 0.08);
        var bell = song.AddTrack("glockenspiel", 0.35, reverbSend: 0.35, echoSend: 0.2);
        var low = song.AddTrack("bass", 0.75, reverbSend: 0.03);
        var plucks = song.AddTrack("pizzicato", 0.5, reverbSend: 0.2);
        var warm = song.AddTrack("pad", 0.28, reverbSend: 0.4);
        var drums = song.AddTrack("drums", 0.7, reverbSend: 0.1);

        song.Play(lead, pulse, song.Tune("TuneA"), articulation: 0.75);
        song.Play(lead, pulse, song.Tune("TuneA2"), articulation: 0.75);
        song.Play(bell, glock, song.Tune("TuneB"));
        song.Play(mallets, marimba, song.Tune("TuneB"), transpose: -12, level: 0.8);
        song.Play(lead, pulse, song.Tune("TuneC"), articulation: 0.5, level: 0.85);
        song.Play(lead, pulse, song.Tune("TuneA3"), articulation: 0.75);
        song.Play(mallets, marimba, song.Tune("TuneA3"), level: 0.75);

        song.Play(plucks, pizz, Accompaniment.Arpeggio(song.Chart("ChartA2"), 57, 0.5, [0, 1, 2, 1], 0.6), articulation: 0.5);
        song.Play(plucks, pizz, Accompaniment.Arpeggio(song.Chart("ChartA3"), 57, 0.5, [0, 2, 1, 3, 2, 1, 2, 1], 0.65), articulation: 0.5);
        song.Play(plucks, pizz, Accompaniment.Strokes(song.Chart("ChartB"), 57, [0.5, 1.5, 2.5, 3.5], 0.4, 0.5), articulation: 0.6);

        var drive = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 8/0.5 1/0.5 5/0.5 1/0.5 8/0.5 5/0.5" };
        var lift = new Dictionary<double, string> { [4] = "1/0.5 1/0.5 5/0.5 1/0.5 3/0.5 1/0.5 5/0.5 a/0.5" };
        var held = new Dictionary<double, string> { [4] = "1/3 5/0.5 1/0.5" };
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartA"), 38, drive), articulation: 0.7);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartA2"), 38, drive), articulation: 0.7);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartB"), 38, lift), articulation: 0.75);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartC").Take(3).ToList(), 38, held), articulation: 0.9);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartC").Skip(3).ToList(), 38, drive), articulation: 0.6);
        song.Play(low, bass, Accompaniment.Bass(song.Chart("ChartA3"), 38, drive), articulation: 0.7);

        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartB"), 55, 0.55), articulation: 0.98);
        song.Play(warm, pad, Accompaniment.Held(song.Chart("ChartC"), 52, 0.6), articulation: 0.98);

        song.Drums(drums, new Dictionary<string, IInstrument>
        {
            ["kick"] = new Kick(50, 0.18),
            ["snare"] = new Snare(0xE001),
            ["hat"] = NoiseHit.ClosedHat(0xE002),
            ["openHat"] = NoiseHit.OpenHat(0xE003),
            ["block"] = new WoodBlock(0.025),
            ["clap"] = NoiseHit.Clap(0xE004),
        }, "Drums");

        return song.Render(new Reverb(0.45, 0.5), new Echo(song.SecondsPerBeat * 0.75, 0.28, 0.4));
    }
}
