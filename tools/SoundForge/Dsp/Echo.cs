namespace SoundForge.Dsp;

/// <summary>Feedback delay with a darkening filter in the loop, for tempo-synced echoes.</summary>
public sealed class Echo
{
    private readonly int _delay;
    private readonly double _feedback;
    private readonly double _tone;

    /// <param name="delaySeconds">time between repeats.</param>
    /// <param name="feedback">level of each repeat relative to the one before.</param>
    /// <param name="tone">0..1 one-pole smoothing in the loop; higher is darker.</param>
    public Echo(double delaySeconds, double feedback, double tone)
    {
        _delay = Math.Max(1, Audio.Samples(delaySeconds));
        _feedback = feedback;
        _tone = tone;
    }

    /// <summary>Only the repeats (no dry signal), same length as the input.</summary>
    public double[] Process(double[] input)
    {
        var output = new double[input.Length];
        FeedbackComb.AddTo(output, input, _delay, _tone, _feedback);
        return output;
    }
}
