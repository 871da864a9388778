using System.Text;

namespace Vell;

public static partial class VUtil
{
    private const int SerializableStreamCapacity = 1048576;

    /// <summary>
    /// Lets <paramref name="fun"/> write into a new in-memory stream of 1 MiB initial capacity and returns the stream's
    /// whole internal buffer: as long as its capacity, zeros after the written bytes.
    /// </summary>
    public static byte[] MakeSerializableStream(Action<MemoryStream> fun)
    {
        using var stream = new MemoryStream(SerializableStreamCapacity);
        fun(stream);
        return stream.GetBuffer();
    }

    /// <summary>As <see cref="MakeSerializableStream"/>, writing through a binary writer, which is flushed and released first.</summary>
    public static byte[] MakeSerializableWriter(Action<BinaryWriter> fun)
    {
        using var stream = new MemoryStream(SerializableStreamCapacity);
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) fun(writer);
        return stream.GetBuffer();
    }

    /// <summary>Calls <paramref name="fun"/> with a read-only in-memory stream over <paramref name="buffer"/>.</summary>
    public static void MakeDeserializableStream(byte[] buffer, Action<MemoryStream> fun)
    {
        using var stream = new MemoryStream(buffer, writable: false);
        fun(stream);
    }

    /// <summary>Calls <paramref name="fun"/> with a binary reader over <paramref name="buffer"/>.</summary>
    public static void MakeDeserializableReader(byte[] buffer, Action<BinaryReader> fun)
    {
        using var stream = new MemoryStream(buffer, writable: false);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        fun(reader);
    }
}
