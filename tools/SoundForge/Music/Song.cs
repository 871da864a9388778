using System.Globalization;
using SoundForge.Instruments;

namespace SoundForge.Music;

/// <summary>
/// A looping piece on a beat grid. Notes are rendered into per-track buffers that run on past the
/// loop (for release, echo and room tails) and start a little before it (for notes played slightly
/// early); after mixing, everything outside the loop is folded back onto it, so the end of the loop
/// flows into its start exactly as it would in endless playback.
/// </summary>
public sealed class Song
{
    private const double PreRollSeconds = 0.05;
    private const double TailSeconds = 8.0;

    private readonly List<Track> _tracks = new();
    private readonly Rng _humanize;
    private readonly int _preRoll = Audio.Samples(PreRollSeconds);

    private readonly Sheet _sheet;

    /// <param name="sheet">the charts, tunes and drum parts the song plays (<see cref="Sheet"/>).</param>
    public Song(double bpm, int beatsPerBar, int bars, ulong seed, Sheet sheet)
    {
        _sheet = sheet;
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        _humanize = new Rng(seed);
    }

    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public double SecondsPerBeat => 60.0 / Bpm;
    public int LoopLength => Sample(Bars * BeatsPerBar);
    private int BufferLength => _preRoll + LoopLength + Audio.Samples(TailSeconds);

    /// <summary>Sample position of a beat, from the loop start.</summary>
    public int Sample(double beat) => (int)Math.Round(beat * SecondsPerBeat * Audio.SampleRate);

    /// <summary>First beat of a bar counted from one.</summary>
    public double BarBeat(int bar) => (bar - 1) * BeatsPerBar;

    /// <summary>The chords of the sheet's charts, each from the bar its part names, one after the other.</summary>
    public List<ChordSpan> Chart(params string[] names) =>
        names.SelectMany(name => ChordChart.Parse(_sheet[name], BarBeat(_sheet.Bar(name)), BeatsPerBar)).ToList();

    /// <summary>The notes of one of the sheet's tunes, from the bar its part names.</summary>
    public List<NoteEvent> Tune(string name) => Phrase.Parse(_sheet[name], BarBeat(_sheet.Bar(name)), BeatsPerBar);

    public Track AddTrack(string name, double gain, double reverbSend = 0.0, double echoSend = 0.0)
    {
        var track = new Track(name, BufferLength, gain, reverbSend, echoSend);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Plays notes; <paramref name="articulation"/> is the held part of each note's length.</summary>
    public void Play(Track track, IInstrument instrument, IEnumerable<NoteEvent> notes, double articulation = 0.9, int transpose = 0, double level = 1.0)
    {
        foreach (var note in notes)
        {
            double velocity = Math.Clamp(note.Velocity * level * (1.0 + 0.04 * _humanize.NextSigned()), 0.0, 1.0);
            int start = _preRoll + Sample(note.Beat) + (int)(_humanize.NextSigned() * 40.0);
            double gate = note.Length * SecondsPerBeat * articulation;
            instrument.Play(track.Buffer, start, gate, Audio.Frequency(note.Midi + transpose), velocity);
        }
    }

    /// <summary>One drum stroke on a beat.</summary>
    public void Hit(Track track, IInstrument instrument, double beat, double velocity, double frequency = 0.0)
    {
        double v = Math.Clamp(velocity * (1.0 + 0.06 * _humanize.NextSigned()), 0.0, 1.0);
        int start = _preRoll + Sample(beat) + (int)(_humanize.NextSigned() * 25.0);
        instrument.Play(track.Buffer, start, 0.1, frequency, v);
    }

    /// <summary>A drum pattern repeated over a run of bars (counted from one).</summary>
    private void Drums(Track track, IInstrument instrument, int firstBar, int lastBar, string pattern, double frequency = 0.0, double level = 1.0)
    {
        for (int bar = firstBar; bar <= lastBar; bar++)
            foreach (var (beat, velocity) in DrumPattern.Hits(pattern, BarBeat(bar), BeatsPerBar))
                Hit(track, instrument, beat, velocity * level, frequency);
    }

    /// <summary>
    /// Plays the sheet's drum part <paramref name="part"/>, a table of rows "instrument bars pattern [level L]
    /// [pitch Hz]" (bars "9" or "1-4"), row after row; the instruments are named by <paramref name="kit"/>.
    /// </summary>
    public void Drums(Track track, IReadOnlyDictionary<string, IInstrument> kit, string part)
    {
        foreach (var row in _sheet.Rows(part))
        {
            var words = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length is not (3 or 5 or 7)) throw new FormatException($"expected 'instrument bars pattern [level L] [pitch Hz]', got: {row}");
            if (!kit.TryGetValue(words[0], out var instrument)) throw new FormatException($"no drum '{words[0]}' in the kit: {row}");
            var bars = words[1].Split('-');
            int first = int.Parse(bars[0], CultureInfo.InvariantCulture);
            int last = bars.Length == 2 ? int.Parse(bars[1], CultureInfo.InvariantCulture) : first;
            double level = 1.0, frequency = 0.0;
            for (int i = 3; i < words.Length; i += 2)
            {
                double value = double.Parse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture);
                if (words[i] == "level") level = value;
                else if (words[i] == "pitch") frequency = value;
                else throw new FormatException($"unknown drum setting '{words[i]}': {row}");
            }
            Drums(track, instrument, first, last, words[2], frequency, level);
        }
    }

    /// <summary>Mixes the tracks through the shared echo and room and folds the result into one loop.</summary>
    public double[] Render(Reverb reverb, Echo? echo)
    {
        int length = BufferLength;
        var dry = new double[length];
        var roomIn = new double[length];
        var echoIn = new double[length];
        foreach (var track in _tracks)
        {
            var data = track.Buffer.Data;
            for (int i = 0; i < length; i++)
            {
                double x = data[i] * track.Gain;
                dry[i] += x;
                roomIn[i] += x * track.ReverbSend;
                echoIn[i] += x * track.EchoSend;
            }
        }
        if (echo != null)
        {
            var repeats = echo.Process(echoIn);
            for (int i = 0; i < length; i++)
            {
                dry[i] += repeats[i];
                roomIn[i] += repeats[i] * 0.5;
            }
        }
        var room = reverb.Process(roomIn);
        int loop = LoopLength;
        var result = new double[loop];
        for (int i = 0; i < length; i++)
        {
            int position = ((i - _preRoll) % loop + loop) % loop;
            result[position] += dry[i] + room[i];
        }
        return result;
    }
}
