using System.Globalization;

namespace SoundForge.Music;

/// <summary>
/// Melodies written as text, bar by bar: "E5/0.5 G5/0.5 C6 r/2 | ...". A token is a note name or
/// "r" for a rest, optionally "/beats" (default one beat); "C5+E5" sounds both notes; a trailing
/// "!" accents a note and "_" plays it softly. Every bar must add up to a full bar, so a slip in the
/// writing is caught when the piece is built.
/// </summary>
public static class Phrase
{
    public static List<NoteEvent> Parse(string text, double startBeat, int beatsPerBar)
    {
        var notes = new List<NoteEvent>();
        var bars = text.Split('|');
        double barStart = startBeat;
        for (int b = 0; b < bars.Length; b++)
        {
            var tokens = bars[b].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            double beat = 0.0;
            foreach (var raw in tokens)
            {
                string token = raw;
                double velocity = 0.0;
                if (token.EndsWith('!')) { velocity = 1.0; token = token[..^1]; }
                else if (token.EndsWith('_')) { velocity = 0.58; token = token[..^1]; }
                double length = 1.0;
                int slash = token.IndexOf('/');
                if (slash >= 0)
                {
                    length = double.Parse(token[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
                    token = token[..slash];
                }
                if (token != "r")
                {
                    if (velocity == 0.0) velocity = beat == 0.0 ? 0.92 : beat % 1.0 == 0.0 ? 0.84 : 0.74;
                    foreach (var name in token.Split('+'))
                        notes.Add(new NoteEvent(barStart + beat, length, Pitch.Parse(name), velocity));
                }
                beat += length;
            }
            if (Math.Abs(beat - beatsPerBar) > 1e-9)
                throw new FormatException($"bar {b + 1} of \"{text}\" lasts {beat.ToString(CultureInfo.InvariantCulture)} beats");
            barStart += beatsPerBar;
        }
        return notes;
    }
}
