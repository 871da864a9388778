using System.Buffers.Binary;
using System.IO.Compression;
using Tollmere.Platform.Rendering;
using VectorDrawing = Tollmere.Platform.Drawing.Drawing;

namespace SkinForge.Preview;

/// <summary>
/// The program icon as the desktops want it, rendered from its drawing: a PNG for the window, an ICO for the Windows
/// executable (PNG entries from 16 to 256 pixels) and an ICNS for the macOS application bundle (16 to 1024 pixels).
/// </summary>
public static class IconImages
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    private static readonly (string type, int size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Tollmere.png (256 pixels), Tollmere.ico and Tollmere.icns, by file name.</summary>
    public static IReadOnlyList<(string Name, byte[] Data)> Files(VectorDrawing drawing, float frame)
    {
        var cache = new Dictionary<int, byte[]>();
        byte[] Png(int size) => cache.TryGetValue(size, out var b) ? b : cache[size] = Tollmere.Authoring.Png.Encode(size, size, Render(drawing, frame, size), alpha: true, CompressionLevel.SmallestSize);
        return
        [
            ("Tollmere.png", Png(256)),
            ("Tollmere.ico", Ico(IcoSizes.Select(s => (s, Png(s))).ToList())),
            ("Tollmere.icns", Icns(IcnsEntries.Select(e => (e.type, Png(e.size))).ToList())),
        ];
    }

    /// <summary>Straight RGBA pixels of the drawing (a square frame) at <paramref name="size"/> pixels, smoothed by supersampling.</summary>
    public static byte[] Render(VectorDrawing drawing, float frame, int size)
    {
        int factor = Math.Clamp(2048 / size, 1, 8);
        int big = size * factor;
        var g = new Raster(big, big);
        g.Clear(new Color(1, 1, 1, 0));
        float s = big / frame;
        drawing.Draw(g, new Matrix3x2(s, 0, 0, -s, 0, big), Color.White);
        return g.ToRgba(factor);
    }

    /// <summary>An ICO file whose entries are PNG images (read by every Windows since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var o = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        o.Write(head);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            var e = new byte[16];
            e[0] = (byte)(size >= 256 ? 0 : size);
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(6), 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(8), (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(12), (uint)offset);
            o.Write(e);
            offset += png.Length;
        }
        foreach (var (_, png) in images) o.Write(png);
        return o.ToArray();
    }

    /// <summary>An ICNS file: the "icns" header, then one typed block of PNG data per size.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> images)
    {
        using var o = new MemoryStream();
        var head = new byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(8 + images.Sum(i => 8 + i.png.Length)));
        o.Write(head);
        foreach (var (type, png) in images)
        {
            var e = new byte[8];
            System.Text.Encoding.ASCII.GetBytes(type, e);
            BinaryPrimitives.WriteUInt32BigEndian(e.AsSpan(4), (uint)(8 + png.Length));
            o.Write(e);
            o.Write(png);
        }
        return o.ToArray();
    }
}
