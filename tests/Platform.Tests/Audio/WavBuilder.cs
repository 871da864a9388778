using System.Buffers.Binary;

namespace Platform.Tests.Audio;

/// <summary>Writes small WAVE files for the reader tests.</summary>
internal static class WavBuilder
{
    public static byte[] Build(ushort formatTag, int channels, int rate, int bits, byte[] data, bool extensible = false, bool junkChunk = false, bool openSize = false)
    {
        using var ms = new MemoryStream();
        void U16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); ms.Write(b); }
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        ms.Write("RIFF"u8); U32(0); ms.Write("WAVE"u8);
        if (junkChunk) { ms.Write("LIST"u8); U32(3); ms.Write(new byte[] { 1, 2, 3, 0 }); }
        ms.Write("fmt "u8);
        U32(extensible ? 40u : 16u);
        U16(extensible ? 0xFFFE : formatTag); U16(channels); U32((uint)rate);
        int block = channels * bits / 8;
        U32((uint)(rate * block)); U16(block); U16(bits);
        if (extensible)
        {
            U16(22); U16(bits); U32(3);
            U16(formatTag); ms.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        ms.Write("data"u8); U32(openSize ? 0xFFFFFFFF : (uint)data.Length); ms.Write(data);
        return ms.ToArray();
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }
}
