namespace SoundForge.Effects;

/// <summary>A dry buffer for a one-shot plus what it sends into a small room and an echo.</summary>
public sealed class EffectBus
{
    private readonly double _tail;

    public EffectBus(double seconds, double tailSeconds)
    {
        Dry = new MixBuffer(seconds + tailSeconds);
        Send = new MixBuffer(seconds + tailSeconds);
        _tail = tailSeconds;
    }

    public MixBuffer Dry { get; }

    /// <summary>Whatever goes in here is heard only through the room (and echo, when given).</summary>
    public MixBuffer Send { get; }

    public double[] Render(Reverb room, double roomLevel, Echo? echo = null, double echoLevel = 0.0)
    {
        var input = Send.Data;
        var mix = (double[])Dry.Data.Clone();
        var roomIn = new double[input.Length];
        for (int i = 0; i < input.Length; i++) roomIn[i] = (Dry.Data[i] + input[i]) * roomLevel;
        if (echo != null)
        {
            var echoIn = new double[input.Length];
            for (int i = 0; i < input.Length; i++) echoIn[i] = Dry.Data[i] + input[i];
            var repeats = echo.Process(echoIn);
            for (int i = 0; i < mix.Length; i++)
            {
                mix[i] += repeats[i] * echoLevel;
                roomIn[i] += repeats[i] * echoLevel * roomLevel;
            }
        }
        var wet = room.Process(roomIn);
        for (int i = 0; i < mix.Length; i++) mix[i] += wet[i];
        // The room tail is cut at the end of the buffer; fade its last stretch so the cut is silent.
        int fade = Math.Min(mix.Length, Audio.Samples(_tail * 0.5));
        for (int i = 0; i < fade; i++)
        {
            int k = mix.Length - fade + i;
            mix[k] *= 0.5 * (1.0 + DetMath.Cos(Math.PI * i / fade));
        }
        return mix;
    }

    /// <summary>
    /// A gliding tone on the dry signal from the start: <paramref name="frequency"/> (Hz at a time in seconds) is
    /// summed into a phase, <paramref name="tone"/> turns phase and time into the signal, which decays with
    /// <paramref name="decay"/>, rises over a raised-cosine attack, fades to silence at the end and is scaled by
    /// <paramref name="gain"/>.
    /// </summary>
    public void Glide(double seconds, double attackSeconds, Func<double, double> frequency, double decay, Func<double, double, double> tone, double gain)
    {
        int length = Audio.Samples(seconds);
        int attack = Audio.Samples(attackSeconds);
        double phase = 0.0;
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Audio.SampleRate;
            phase += frequency(t) / Audio.SampleRate;
            double env = DetMath.Decay(t, decay);
            if (i < attack) env *= 0.5 * (1.0 - DetMath.Cos(Math.PI * i / attack));
            double fade = 0.5 * (1.0 + DetMath.Cos(Math.PI * i / length));
            Dry.Add(i, tone(phase, t) * env * fade * gain);
        }
    }
}
