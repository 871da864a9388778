using System.Formats.Nrbf;
using System.Text;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// Writes and reads object graphs in the binary object-graph format ([MS-NRBF]). Reading decodes with
/// System.Formats.Nrbf after a structural check, then rebuilds objects only of the types <see cref="Binder"/> allows
/// (plus the platform collections, primitives and the surrogate types). Any failure is an <see cref="NrbfFormatException"/>.
/// </summary>
public sealed class ObjectGraphSerializer
{
    /// <summary>Reading may allocate at most this many times the input's size, plus <see cref="AllocationSlack"/>.</summary>
    public const int AllocationFactor = 16;
    public const long AllocationSlack = 1 << 20;

    // What the structural check lets a graph cost; a quarter MiB of the slack is kept for one-off reflection caches.
    private const long CostFactor = AllocationFactor;
    private const long CostSlack = AllocationSlack - (256 << 10);

    private static readonly PayloadOptions s_options = new() { UndoTruncatedTypeNames = false };

    public ObjectGraphSerializer(SerializableTypeBinder? binder = null, SurrogateSelector? selector = null)
    {
        Binder = binder ?? new SerializableTypeBinder();
        SurrogateSelector = selector;
    }

    public SerializableTypeBinder Binder { get; }
    public SurrogateSelector? SurrogateSelector { get; set; }
    public SerializationContext Context { get; set; } = SerializationContext.All;

    public void Serialize(Stream stream, object? graph)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        new NrbfEncoder(writer, SurrogateSelector, Context).Write(graph);
        writer.Flush();
    }

    public byte[] Serialize(object? graph)
    {
        var ms = new MemoryStream();
        Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>Reads one graph from the stream. A seekable stream is left just after the graph.</summary>
    /// <exception cref="NrbfFormatException">the data is not a complete, allowed graph</exception>
    public object? Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] buffer;
        long start = 0;
        if (stream.CanSeek)
        {
            start = stream.Position;
            long remaining = stream.Length - start;
            if (remaining > Array.MaxLength) throw new NrbfFormatException("The stream is too large", "stream header", 0);
            buffer = new byte[remaining];
            stream.ReadExactly(buffer);
        }
        else
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            buffer = copy.ToArray();
        }
        var result = Deserialize(buffer, buffer.Length, out int used);
        if (stream.CanSeek) stream.Position = start + used;
        return result;
    }

    /// <exception cref="NrbfFormatException">the data is not a complete, allowed graph</exception>
    public object? Deserialize(byte[] data) => Deserialize(data ?? throw new ArgumentNullException(nameof(data)), data.Length, out _);

    private object? Deserialize(byte[] buffer, int length, out int used)
    {
        var scan = NrbfScanner.Scan(buffer, length, CostFactor * (long)length + CostSlack);
        used = scan.GraphLength;
        if (scan.RootId == 0) return null;
        using var ms = new MemoryStream(buffer, 0, scan.GraphLength, writable: false);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(ms, s_options, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            long at = Math.Max(0, ms.Position - 1);
            throw new NrbfFormatException("The data could not be decoded: " + e.Message, scan.DescribeAt(at), at, e);
        }
        return new NrbfGraphReader(Binder, SurrogateSelector, Context, scan).Read(root);
    }
}
