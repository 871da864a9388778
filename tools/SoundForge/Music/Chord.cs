namespace SoundForge.Music;

/// <summary>A chord symbol ("C", "Am", "G7", "Dm7", "Fmaj7", "Gsus4", "Bdim", "C6", "Cadd9").</summary>
public sealed class Chord
{
    private Chord(string symbol, int root, int[] intervals)
    {
        Symbol = symbol;
        Root = root;
        Intervals = intervals;
    }

    public string Symbol { get; }

    /// <summary>Pitch class of the root, 0 = C.</summary>
    public int Root { get; }

    /// <summary>Semitones above the root, starting with 0.</summary>
    public int[] Intervals { get; }

    public static Chord Parse(string symbol)
    {
        int root = Pitch.PitchClass(symbol, out int consumed);
        string quality = symbol[consumed..];
        int[] intervals = quality switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            "sus2" => new[] { 0, 2, 7 },
            "dim" => new[] { 0, 3, 6 },
            "6" => new[] { 0, 4, 7, 9 },
            "m6" => new[] { 0, 3, 7, 9 },
            "add9" => new[] { 0, 4, 7, 14 },
            _ => throw new FormatException($"unknown chord quality: {symbol}"),
        };
        return new Chord(symbol, root, intervals);
    }

    /// <summary>The chord tones placed in the octave from <paramref name="lowest"/> upwards, lowest first.</summary>
    public int[] Voicing(int lowest)
    {
        var notes = new int[Intervals.Length];
        for (int i = 0; i < Intervals.Length; i++)
        {
            int pc = (Root + Intervals[i]) % 12;
            int note = lowest + ((pc - lowest) % 12 + 12) % 12;
            notes[i] = note;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The root at or above <paramref name="lowest"/>, within an octave.</summary>
    public int RootAbove(int lowest) => lowest + ((Root - lowest) % 12 + 12) % 12;
}
