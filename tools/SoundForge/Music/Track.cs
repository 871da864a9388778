using SoundForge.Output;

namespace SoundForge.Music;

/// <summary>One channel of the mixer: its own buffer, its level and its sends to the echo and the room.</summary>
public sealed class Track
{
    internal Track(string name, int length, double gain, double reverbSend, double echoSend)
    {
        Name = name;
        Buffer = new MixBuffer(length);
        Gain = gain;
        ReverbSend = reverbSend;
        EchoSend = echoSend;
    }

    public string Name { get; }
    public MixBuffer Buffer { get; }
    public double Gain { get; }
    public double ReverbSend { get; }
    public double EchoSend { get; }
}
