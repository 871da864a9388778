namespace SoundForge.Dsp;

/// <summary>A delay line whose output is fed back through a one-pole low-pass: the repeats of an echo, a comb of a room.</summary>
public static class FeedbackComb
{
    /// <summary>
    /// Adds to <paramref name="output"/> what a line of <paramref name="length"/> samples returns for
    /// <paramref name="input"/>: each repeat is damped by <paramref name="damp"/> (0 bright, towards 1 dull) and fed
    /// back at <paramref name="feedback"/>.
    /// </summary>
    public static void AddTo(double[] output, double[] input, int length, double damp, double feedback)
    {
        var line = new double[length];
        int pos = 0;
        double store = 0.0;
        for (int i = 0; i < input.Length; i++)
        {
            double y = line[pos];
            store = y * (1.0 - damp) + store * damp;
            line[pos] = input[i] + store * feedback;
            output[i] += y;
            if (++pos == length) pos = 0;
        }
    }
}
