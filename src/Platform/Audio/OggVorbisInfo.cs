using System.Buffers.Binary;

namespace Tollmere.Platform.Audio;

/// <summary>
/// What an Ogg Vorbis file says about itself without decoding it: channels and rate from the identification header,
/// the length from the granule position of the stream's last page. Enough for a silent device to keep time.
/// </summary>
public readonly record struct OggVorbisInfo(int Channels, int SampleRate, long FrameCount)
{
    private const int PageHeaderSize = 27;

    public static OggVorbisInfo Read(string file)
    {
        using var stream = File.OpenRead(file);
        var head = new byte[Math.Min(stream.Length, 64 * 1024)];
        stream.ReadExactly(head);
        var tailLength = (int)Math.Min(stream.Length, 64 * 1024);
        var tail = new byte[tailLength];
        stream.Seek(-tailLength, SeekOrigin.End);
        stream.ReadExactly(tail);
        return Read(head, tail);
    }

    /// <summary>Reads the info from the start of a file and its last bytes (both may be the whole file).</summary>
    /// <exception cref="InvalidDataException">Not an Ogg Vorbis stream.</exception>
    public static OggVorbisInfo Read(ReadOnlySpan<byte> head, ReadOnlySpan<byte> tail)
    {
        if (head.Length < PageHeaderSize || !head[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(head[14..]);
        int segments = head[26];
        int packet = PageHeaderSize + segments;
        if (head.Length < packet + 30) throw new InvalidDataException("Ogg page too short");
        var id = head[packet..];
        if (id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException(id.Length >= 8 && id[..8].SequenceEqual("OpusHead"u8)
                ? "Ogg Opus is not supported; use Vorbis or WAV"
                : "the Ogg stream is not Vorbis");
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (channels < 1 || rate < 1000) throw new InvalidDataException("bad Vorbis identification header");

        // The last page of our stream carries the total sample count as its granule position.
        long frames = -1;
        for (int i = tail.Length - PageHeaderSize; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail[(i + 14)..]) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail[(i + 6)..]);
            if (granule < 0) continue;
            frames = granule;
            break;
        }
        if (frames < 0) throw new InvalidDataException("no final Ogg page found");
        return new OggVorbisInfo(channels, rate, frames);
    }
}
