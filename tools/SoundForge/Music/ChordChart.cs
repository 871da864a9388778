using System.Globalization;

namespace SoundForge.Music;

/// <summary>
/// Chord charts as text, "C | Am | Dm7 G7 | C". Chords within a bar share it equally unless a
/// length is given as "Bb:2 C7:1".
/// </summary>
public static class ChordChart
{
    public static List<ChordSpan> Parse(string text, double startBeat, int beatsPerBar)
    {
        var spans = new List<ChordSpan>();
        double barStart = startBeat;
        foreach (var bar in text.Split('|'))
        {
            var tokens = bar.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) continue;
            var lengths = new double[tokens.Length];
            var symbols = new string[tokens.Length];
            double given = 0.0;
            int open = 0;
            for (int i = 0; i < tokens.Length; i++)
            {
                int colon = tokens[i].IndexOf(':');
                if (colon >= 0)
                {
                    symbols[i] = tokens[i][..colon];
                    lengths[i] = double.Parse(tokens[i][(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
                    given += lengths[i];
                }
                else
                {
                    symbols[i] = tokens[i];
                    open++;
                }
            }
            double share = open == 0 ? 0.0 : (beatsPerBar - given) / open;
            double beat = barStart;
            for (int i = 0; i < tokens.Length; i++)
            {
                double length = lengths[i] > 0.0 ? lengths[i] : share;
                spans.Add(new ChordSpan(beat, length, Chord.Parse(symbols[i])));
                beat += length;
            }
            if (Math.Abs(beat - barStart - beatsPerBar) > 1e-9) throw new FormatException($"chord bar \"{bar.Trim()}\" does not fill the bar");
            barStart += beatsPerBar;
        }
        return spans;
    }
}
