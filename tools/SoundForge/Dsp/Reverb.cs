namespace SoundForge.Dsp;

/// <summary>
/// A mono room: eight damped feedback combs in parallel into four all-passes (the classic
/// Schroeder-Moorer layout). Longer rooms ring longer; damping darkens the tail.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassLengths = { 556, 441, 341, 225 };

    private readonly double _feedback;
    private readonly double _damp;
    private readonly double _scale;

    /// <param name="room">0..1, the size of the room (feedback of the combs).</param>
    /// <param name="damp">0..1, how fast high frequencies die in the tail.</param>
    /// <param name="scale">stretches all delay lengths; below one is a smaller room.</param>
    public Reverb(double room, double damp, double scale = 1.0)
    {
        _feedback = 0.7 + 0.28 * Math.Clamp(room, 0.0, 1.0);
        _damp = Math.Clamp(damp, 0.0, 1.0) * 0.4;
        _scale = scale;
    }

    /// <summary>Wet output for the whole input, same length.</summary>
    public double[] Process(double[] input)
    {
        var output = new double[input.Length];
        foreach (int baseLength in CombLengths)
        {
            FeedbackComb.AddTo(output, input, Math.Max(1, (int)Math.Round(baseLength * _scale)), _damp, _feedback);
        }
        foreach (int baseLength in AllPassLengths)
        {
            int length = Math.Max(1, (int)Math.Round(baseLength * _scale));
            var line = new double[length];
            int pos = 0;
            for (int i = 0; i < output.Length; i++)
            {
                double buffered = line[pos];
                double x = output[i];
                line[pos] = x + buffered * 0.5;
                output[i] = buffered - x;
                if (++pos == length) pos = 0;
            }
        }
        for (int i = 0; i < output.Length; i++) output[i] *= 0.06;
        return output;
    }
}
