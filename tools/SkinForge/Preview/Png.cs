/*
 * Builds a PNG in memory from packed pixel rows; Write then saves the RGB form to disk. Encode
 * compresses the rows first, because a chunk states its length before its data, and then lays down
 * the signature and three chunks. Chunk frames each one with length, type and checksum, using the
 * shared Crc table that is filled once when the class initialises.
 */
using System.IO.Compression;

namespace SkinForge.Preview;

/// <summary>Writes 8-bit RGB or RGBA PNG files (unfiltered rows, deflated), enough for previews and the icon.</summary>
public static class Png
{
    private static readonly uint[] Crc = MakeCrc();

    public static void Write(string path, int width, int height, byte[] rgb) => File.WriteAllBytes(path, Encode(width, height, rgb, alpha: false));

    /// <summary>The PNG file of <paramref name="pixels"/>: RGB bytes, or RGBA when <paramref name="alpha"/> is set.</summary>
    public static byte[] Encode(int width, int height, byte[] pixels, bool alpha)
    {
        int channels = alpha ? 4 : 3;
        using var raw = new MemoryStream();
        // leaveOpen keeps raw readable, and this block must end before raw is read, since
        // disposing the compressor writes out its last bytes.
        using (var z = new ZLibStream(raw, alpha ? CompressionLevel.SmallestSize : CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                // pixels must hold width * height * channels bytes; a shorter array makes this
                // call throw.
                z.Write(pixels, y * width * channels, width * channels);
            }
        }
        using var f = new MemoryStream();
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        Be(ihdr, 0, (uint)width); Be(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = (byte)(alpha ? 6 : 2);
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", raw.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
        return f.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; Be(len, 0, (uint)data.Length); s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t); s.Write(data);
        uint c = 0xFFFFFFFF;
        // The checksum covers the type and the data but not the length, so c runs on from this
        // loop into the next.
        foreach (var b in t) c = Crc[(c ^ b) & 255] ^ (c >> 8);
        foreach (var b in data) c = Crc[(c ^ b) & 255] ^ (c >> 8);
        var crc = new byte[4]; Be(crc, 0, c ^ 0xFFFFFFFF); s.Write(crc);
    }

    private static void Be(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static uint[] MakeCrc()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
