namespace SoundForge.Music;

/// <summary>
/// One bar of a drum part on an even grid: "X" accent, "x" normal, "o" soft, "." rest,
/// e.g. "x...x...x...x..." for four on the floor in sixteenths.
/// </summary>
public static class DrumPattern
{
    public static IEnumerable<(double Beat, double Velocity)> Hits(string pattern, double barStart, int beatsPerBar)
    {
        string steps = pattern.Replace(" ", "");
        double step = (double)beatsPerBar / steps.Length;
        for (int i = 0; i < steps.Length; i++)
        {
            double velocity = steps[i] switch
            {
                'X' => 1.0,
                'x' => 0.78,
                'o' => 0.5,
                '.' => 0.0,
                _ => throw new FormatException($"unknown drum step '{steps[i]}' in \"{pattern}\""),
            };
            if (velocity > 0.0) yield return (barStart + i * step, velocity);
        }
    }
}
