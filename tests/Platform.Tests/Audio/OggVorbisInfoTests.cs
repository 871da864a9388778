using System.Buffers.Binary;
using Tollmere.Platform.Audio;
using Xunit;

namespace Platform.Tests.Audio;

public class OggVorbisInfoTests
{
    private static byte[] Page(uint serial, long granule, byte[] packet)
    {
        var p = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(p);
        BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(14), serial);
        p[26] = 1;
        p[27] = (byte)packet.Length;
        packet.CopyTo(p, 28);
        return p;
    }

    private static byte[] VorbisId(int channels, int rate)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        return id;
    }

    [Fact]
    public void ReadsFormatFromTheFirstPageAndLengthFromTheLastPageOfTheSameStream()
    {
        var file = Page(7, 0, VorbisId(2, 44100))
            .Concat(Page(7, 44100, new byte[10]))
            .Concat(Page(7, 88200, new byte[10]))
            .Concat(Page(9, 999999, new byte[10])) // another logical stream must not count
            .ToArray();
        var info = OggVorbisInfo.Read(file, file);
        Assert.Equal(new OggVorbisInfo(2, 44100, 88200), info);
    }

    [Fact]
    public void NamesOpusAsUnsupported()
    {
        var opus = new byte[30];
        "OpusHead"u8.CopyTo(opus);
        var file = Page(1, 0, opus);
        var e = Assert.Throws<InvalidDataException>(() => OggVorbisInfo.Read(file, file));
        Assert.Contains("Opus", e.Message);
    }
}
