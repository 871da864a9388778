namespace SoundForge.Output;

/// <summary>A mono sample buffer that voices add into; writes outside its range are dropped.</summary>
public sealed class MixBuffer
{
    public MixBuffer(int length)
    {
        Data = new double[length];
    }

    public MixBuffer(double seconds) : this(Audio.Samples(seconds))
    {
    }

    public double[] Data { get; }

    public int Length => Data.Length;

    public void Add(int index, double value)
    {
        if ((uint)index < (uint)Data.Length) Data[index] += value;
    }

    public void Mix(double[] source, double gain, int offset = 0)
    {
        for (int i = 0; i < source.Length; i++) Add(offset + i, source[i] * gain);
    }
}
