using System.Buffers.Binary;
using Tollmere.Platform.Audio;
using Xunit;

namespace Platform.Tests.Audio;

public class WavReaderTests
{
    public static TheoryData<string, byte[], short[]> Encodings()
    {
        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), -1f);
        return new()
        {
            { "8-bit unsigned", WavBuilder.Build(1, 1, 8000, 8, new byte[] { 128, 255, 0 }), new short[] { 0, 32512, -32768 } },
            { "16-bit", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(1000, -1000)), new short[] { 1000, -1000 } },
            { "24-bit keeps the top bits", WavBuilder.Build(1, 1, 8000, 24, new byte[] { 0xFF, 0x34, 0x12, 0x00, 0x00, 0x80 }), new short[] { 0x1234, -32768 } },
            { "32-bit float", WavBuilder.Build(3, 1, 8000, 32, f32), new short[] { 16384, -32767 } },
            { "extensible header", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(7, 8), extensible: true), new short[] { 7, 8 } },
            { "chunks before the format", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(5), junkChunk: true), new short[] { 5 } },
            { "open data size runs to the end", WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(1, 2, 3), openSize: true), new short[] { 1, 2, 3 } },
        };
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void DecodesSampleEncodingsTo16BitPcm(string _, byte[] file, short[] expected)
    {
        var pcm = WavReader.Read(file);
        Assert.Equal(expected, pcm.Samples);
        Assert.Equal(8000, pcm.SampleRate);
    }

    [Fact]
    public void KeepsTheFirstTwoOfMoreChannels()
    {
        var pcm = WavReader.Read(WavBuilder.Build(1, 3, 44100, 16, WavBuilder.Pcm16(1, 2, 3, 4, 5, 6)));
        Assert.Equal(2, pcm.Channels);
        Assert.Equal(new short[] { 1, 2, 4, 5 }, pcm.Samples);
        Assert.Equal(2, pcm.FrameCount);
    }

    public static TheoryData<byte[], string> BrokenFiles() => new()
    {
        { "RIFX...."u8.ToArray(), "not a RIFF/WAVE" },
        { WavBuilder.Build(2, 1, 8000, 4, new byte[4]), "unsupported encoding" },
        { WavBuilder.Build(1, 1, 8000, 12, new byte[4]), "unsupported sample size" },
        { WavBuilder.Build(1, 1, 10, 16, new byte[4]), "sample rate" },
        { WavBuilder.Build(1, 1, 8000, 16, new byte[4])[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void RejectsFilesItCannotPlayWithAReason(byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(file));
        Assert.Contains(reason, e.Message);
    }
}
