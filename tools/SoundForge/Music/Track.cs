namespace SoundForge.Music;

/// <summary>One channel of the mixer: its own buffer, its level and its sends to the echo and the room.</summary>
public sealed class Track(string name, int length, double gain, double reverbSend, double echoSend)
{
    public string Name { get; } = name;
    public MixBuffer Buffer { get; } = new(length);
    public double Gain { get; } = gain;
    public double ReverbSend { get; } = reverbSend;
    public double EchoSend { get; } = echoSend;
}
