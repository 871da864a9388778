using System.Globalization;

namespace SoundForge.Music;

/// <summary>Note names ("C4", "F#5", "Bb3") to MIDI numbers; C4 is 60.</summary>
public static class Pitch
{
    /// <summary>Semitones above the C of the note's own octave, accidentals included (Cb is -1).</summary>
    private static int Offset(string name, out int consumed)
    {
        if (name.Length == 0) throw new FormatException("empty note name");
        int offset = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note name: {name}"),
        };
        consumed = 1;
        while (consumed < name.Length && (name[consumed] == '#' || name[consumed] == 'b'))
        {
            offset += name[consumed] == '#' ? 1 : -1;
            consumed++;
        }
        return offset;
    }

    /// <summary>Pitch class 0..11 of a name that may or may not carry an octave.</summary>
    public static int PitchClass(string name, out int consumed) => ((Offset(name, out consumed) % 12) + 12) % 12;

    public static int Parse(string name)
    {
        int offset = Offset(name, out int consumed);
        if (!int.TryParse(name[consumed..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"note without octave: {name}");
        return (octave + 1) * 12 + offset;
    }
}
