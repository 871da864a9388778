using System.Buffers.Binary;

namespace Tollmere.Platform.Audio;

/// <summary>
/// Decodes RIFF/WAVE files into 16-bit PCM: integer PCM of 8, 16, 24 or 32 bits, IEEE float of 32 or 64 bits, plain or
/// in the extensible header. More than two channels keep the first two (front left and right).
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static DecodedAudio Read(string file) => Read(File.ReadAllBytes(file));

    /// <exception cref="InvalidDataException">The bytes are not a WAVE file this reader understands.</exception>
    public static DecodedAudio Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int sampleRate = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Writers that stream their output leave the size open; such a chunk runs to the end of the file.
            long available = data.Length - body;
            if (size > available) size = available;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                var f = data.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new InvalidDataException("extensible format chunk too short");
                    // The sub-format GUID starts with the classic format tag.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                return Decode(data.Slice(body, (int)size), format, channels, sampleRate, bits, blockAlign);
            }
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static DecodedAudio Decode(ReadOnlySpan<byte> pcm, ushort format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels < 1) throw new InvalidDataException("no channels");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"unusable sample rate {rate}");
        int bytesPerSample = (bits + 7) / 8;
        bool isFloat = format == FormatFloat;
        if (format != FormatPcm && !isFloat) throw new InvalidDataException($"unsupported encoding (format tag {format}); use PCM or float");
        if (isFloat ? bits != 32 && bits != 64 : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"unsupported sample size {bits} bits");
        if (blockAlign < bytesPerSample * channels) blockAlign = bytesPerSample * channels;

        int outChannels = Math.Min(channels, 2);
        long frames = pcm.Length / blockAlign;
        if (frames * outChannels > Array.MaxLength) throw new InvalidDataException("sound too long");
        var samples = new short[frames * outChannels];
        int w = 0;
        for (long fr = 0; fr < frames; fr++)
        {
            var frame = pcm.Slice((int)(fr * blockAlign), blockAlign);
            for (int c = 0; c < outChannels; c++)
                samples[w++] = ReadSample(frame[(c * bytesPerSample)..], bits, isFloat);
        }
        return new DecodedAudio(samples, outChannels, rate);
    }

    private static short ReadSample(ReadOnlySpan<byte> s, int bits, bool isFloat)
    {
        if (isFloat)
        {
            double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
            if (double.IsNaN(v)) return 0;
            return (short)Math.Clamp(Math.Round(v * 32767.0), -32768, 32767);
        }
        return bits switch
        {
            8 => (short)((s[0] - 128) << 8),
            16 => BinaryPrimitives.ReadInt16LittleEndian(s),
            24 => (short)((s[2] << 8) | s[1]),
            _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
        };
    }
}
