using System.Buffers.Binary;
using System.Text;

namespace Content.Tests.Sound;

/// <summary>A PCM WAV file read back: its format and its samples scaled to [-1, 1), channels interleaved.</summary>
public sealed class WavClip
{
    private WavClip(int sampleRate, int channels, int bitsPerSample, int formatTag, double[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
        FormatTag = formatTag;
        Samples = samples;
    }

    public int SampleRate { get; }
    public int Channels { get; }
    public int BitsPerSample { get; }

    /// <summary>1 for integer PCM.</summary>
    public int FormatTag { get; }

    public double[] Samples { get; }

    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>One channel on its own.</summary>
    public double[] Channel(int index)
    {
        var channel = new double[Samples.Length / Channels];
        for (int i = 0; i < channel.Length; i++) channel[i] = Samples[i * Channels + index];
        return channel;
    }

    public static WavClip Read(string path) => Parse(File.ReadAllBytes(path));

    public static WavClip Parse(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int formatTag = 0, channels = 0, rate = 0, bits = 0;
        double[]? samples = null;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            var body = span.Slice(pos + 8, Math.Min(size, bytes.Length - pos - 8));
            if (id == "fmt ")
            {
                formatTag = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{bits}-bit samples are not read here");
                samples = new double[body.Length / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768.0;
            }
            pos += 8 + size + (size & 1);
        }
        if (channels == 0 || samples == null) throw new InvalidDataException("missing fmt or data chunk");
        return new WavClip(rate, channels, bits, formatTag, samples);
    }
}
