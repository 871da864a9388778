/*
 * Builds a PNG in memory from packed 8-bit pixels and optionally saves it. Encode writes the
 * signature, then the header, one block of compressed rows and the end marker, in the order the
 * format demands. Each of those three parts goes through Chunk, which frames it with a length and
 * a checksum taken from the shared Crc table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tollmere.Authoring;

/// <summary>Writes 8-bit RGB or RGBA PNG files (unfiltered rows, deflated): previews, generated images, the icon.</summary>
public static class Png
{
    private static readonly uint[] Crc = MakeCrc();

    /// <summary>The PNG file of <paramref name="pixels"/>: width × height RGB bytes, or RGBA ones when <paramref name="alpha"/> is set.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, bool alpha, CompressionLevel level = CompressionLevel.Fastest)
    {
        int channels = alpha ? 4 : 3;
        // Rows are packed without padding: a 2 × 2 RGB picture needs exactly 12 bytes, an RGBA one
        // 16.
        if (pixels.Length != width * height * channels) throw new ArgumentException($"expected width × height × {channels} bytes");
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits per channel; colour type 6 is RGBA and 2 is RGB. The remaining three bytes
        // stay zero: deflate, the standard filter set and no interlacing.
        header[8] = 8;
        header[9] = (byte)(alpha ? 6 : 2);
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since closing it writes the last
            // block and the zlib checksum.
            using (var z = new ZLibStream(raw, level, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Every row starts with its filter type, 0 for none, so a row of two RGB
                    // pixels goes in as 7 bytes.
                    z.WriteByte(0);
                    z.Write(pixels.Slice(y * width * channels, width * channels));
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Write(string path, int width, int height, ReadOnlySpan<byte> pixels, bool alpha)
    {
        // Resolving the full path first gives a bare file name a directory too, and missing
        // folders are created before the write.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(width, height, pixels, alpha));
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the checksum below runs over the type and the
        // data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        s.Write(name);
        s.Write(data);
        uint c = 0xFFFFFFFF;
        foreach (var b in name) c = Crc[(c ^ b) & 255] ^ (c >> 8);
        foreach (var b in data) c = Crc[(c ^ b) & 255] ^ (c >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, c ^ 0xFFFFFFFF);
        s.Write(word);
    }

    private static uint[] MakeCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps per byte value with the bit-reversed CRC-32 polynomial, so Chunk
            // can take a whole byte with one lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
