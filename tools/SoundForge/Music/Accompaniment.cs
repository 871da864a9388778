using System.Globalization;

namespace SoundForge.Music;

/// <summary>
/// Turns a chord chart into bass lines, arpeggios and block chords from small rhythm patterns.
/// A bass pattern is a list of "degree/beats" tokens: 1 root, 3 third, 5 fifth, 7 seventh (the
/// octave when the chord has none), 8 octave, "5-" the fifth below, "a" a half step under the next
/// chord's root (a walking approach), "r" a rest. The pattern for a chord is chosen by its length.
/// </summary>
public static class Accompaniment
{
    public static List<NoteEvent> Bass(IReadOnlyList<ChordSpan> chart, int lowestRoot, IReadOnlyDictionary<double, string> patterns)
    {
        var notes = new List<NoteEvent>();
        for (int c = 0; c < chart.Count; c++)
        {
            var span = chart[c];
            var next = chart[(c + 1) % chart.Count].Chord;
            if (!patterns.TryGetValue(span.Length, out var pattern))
                throw new FormatException($"no bass pattern for a chord of {span.Length.ToString(CultureInfo.InvariantCulture)} beats");
            int root = span.Chord.RootAbove(lowestRoot);
            double beat = 0.0;
            foreach (var token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int slash = token.IndexOf('/');
                string degree = slash < 0 ? token : token[..slash];
                double length = slash < 0 ? 1.0 : double.Parse(token[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
                if (degree != "r")
                {
                    int midi = degree switch
                    {
                        "1" => root,
                        "3" => root + span.Chord.Intervals[1],
                        "5" => root + span.Chord.Intervals[2],
                        "5-" => root + span.Chord.Intervals[2] - 12,
                        "7" => root + (span.Chord.Intervals.Length > 3 ? span.Chord.Intervals[3] : 12),
                        "8" => root + 12,
                        "a" => next.RootAbove(lowestRoot) - 1,
                        _ => throw new FormatException($"unknown bass degree {degree}"),
                    };
                    double velocity = beat == 0.0 ? 0.95 : beat % 1.0 == 0.0 ? 0.82 : 0.7;
                    notes.Add(new NoteEvent(span.Beat + beat, length, midi, velocity));
                }
                beat += length;
            }
            if (Math.Abs(beat - span.Length) > 1e-9) throw new FormatException($"bass pattern \"{pattern}\" does not fill {span.Chord.Symbol}");
        }
        return notes;
    }

    /// <summary>
    /// Broken chords: every <paramref name="step"/> beats the next tone of <paramref name="order"/>
    /// (indexes into the chord voiced from <paramref name="lowest"/>, running on into the octave above).
    /// </summary>
    public static List<NoteEvent> Arpeggio(IReadOnlyList<ChordSpan> chart, int lowest, double step, ReadOnlySpan<int> order, double velocity)
    {
        var notes = new List<NoteEvent>();
        foreach (var span in chart)
        {
            var voicing = span.Chord.Voicing(lowest);
            int count = (int)Math.Round(span.Length / step);
            for (int i = 0; i < count; i++)
            {
                int index = order[i % order.Length];
                int midi = voicing[index % voicing.Length] + 12 * (index / voicing.Length);
                double accent = i % 2 == 0 ? 1.0 : 0.82;
                notes.Add(new NoteEvent(span.Beat + i * step, step, midi, velocity * accent));
            }
        }
        return notes;
    }

    /// <summary>Each chord held for its whole length (pads).</summary>
    public static List<NoteEvent> Held(IReadOnlyList<ChordSpan> chart, int lowest, double velocity)
    {
        var notes = new List<NoteEvent>();
        foreach (var span in chart)
            foreach (var midi in span.Chord.Voicing(lowest))
                notes.Add(new NoteEvent(span.Beat, span.Length, midi, velocity));
        return notes;
    }

    /// <summary>Short chord strokes on the given beats of every chord (the "pah-pah" of a waltz, off-beat stabs).</summary>
    public static List<NoteEvent> Strokes(IReadOnlyList<ChordSpan> chart, int lowest, ReadOnlySpan<double> beats, double length, double velocity)
    {
        var notes = new List<NoteEvent>();
        foreach (var span in chart)
            foreach (var beat in beats)
            {
                if (beat >= span.Length - 1e-9) continue;
                foreach (var midi in span.Chord.Voicing(lowest))
                    notes.Add(new NoteEvent(span.Beat + beat, length, midi, velocity));
            }
        return notes;
    }
}
