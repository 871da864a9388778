namespace SoundForge.Instruments;

/// <summary>The two halves of a struck or plucked note: sine partials that die away, and the window that lets it sound.</summary>
public static class RingingTone
{
    /// <summary>Adds a sine partial to <paramref name="buffer"/> that starts at <paramref name="level"/> and decays with time constant <paramref name="tau"/> seconds.</summary>
    public static void AddPartial(double[] buffer, double frequency, double level, double tau)
    {
        double step = DetMath.Exp(-1.0 / (tau * Audio.SampleRate));
        var osc = new SineOscillator(frequency);
        double amp = level;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] += osc.Next() * amp;
            amp *= step;
        }
    }

    /// <summary>
    /// Adds <paramref name="buffer"/> to <paramref name="target"/> from <paramref name="start"/> through a raised-cosine
    /// attack of <paramref name="attack"/> samples and a raised-cosine release of <paramref name="release"/> samples
    /// after <paramref name="held"/>, scaled by the velocity, then the gain.
    /// </summary>
    public static void Sound(MixBuffer target, int start, double[] buffer, int attack, int held, int release, double velocity, double gain)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            double env = 1.0;
            if (i < attack) env = 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            if (i >= held) env *= 0.5 * (1.0 + DetMath.Cos(Math.PI * (i - held) / release));
            target.Add(start + i, buffer[i] * env * velocity * gain);
        }
    }
}
