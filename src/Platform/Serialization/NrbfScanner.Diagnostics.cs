using System.Buffers.Binary;

namespace Tollmere.Platform.Serialization;

/// <summary>What the scanner says about a place in the stream: the record read at an offset, where an object is
/// defined, and the errors that name them.</summary>
internal sealed partial class NrbfScanner
{
    /// <summary>The record that was being read at <paramref name="offset"/> (the last one begun at or before it).</summary>
    public string DescribeAt(long offset)
    {
        var probe = new NrbfScanner(_buf, _end, offset);
        try { probe.Run(long.MaxValue); }
        catch (StopScan) { }
        catch (NrbfFormatException) { }
        return probe._lastBegun < 0 ? "stream header" : probe.Describe(probe._lastBegun);
    }

    /// <summary>Where the record of object <paramref name="id"/> starts, or -1.</summary>
    public int OffsetOfObject(int id)
    {
        var probe = new NrbfScanner(_buf, _end, findId: id);
        try { probe.Run(long.MaxValue); }
        catch (StopScan) { return probe._lastBegun; }
        catch (NrbfFormatException) { }
        return -1;
    }

    public string DescribeObject(int id)
    {
        int at = OffsetOfObject(id);
        return at < 0 ? $"object id {id}" : Describe(at);
    }

    /// <summary>Names the record that starts at <paramref name="at"/>, read from its own header bytes.</summary>
    private string Describe(int at)
    {
        var kind = (RecordKind)_buf[at];
        var text = kind + " record";
        bool hasId = kind is RecordKind.ClassWithId or RecordKind.SystemClassWithMembers or RecordKind.ClassWithMembers
            or RecordKind.SystemClassWithMembersAndTypes or RecordKind.ClassWithMembersAndTypes or RecordKind.BinaryObjectString
            or RecordKind.BinaryArray or RecordKind.ArraySinglePrimitive or RecordKind.ArraySingleObject or RecordKind.ArraySingleString;
        if (hasId && at + 5 <= _end) text += ", object id " + BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(at + 1));
        if (kind is >= RecordKind.SystemClassWithMembers and <= RecordKind.ClassWithMembersAndTypes && TryReadString(at + 5, out var name))
            text += ", class " + Shorten(name);
        return text;
    }

    private bool TryReadString(int at, out string value)
    {
        value = "";
        int len = 0, shift = 0, p = at;
        while (true)
        {
            if (p >= _end || shift > 28) return false;
            byte b = _buf[p++];
            len |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (len < 0 || len > _end - p) return false;
        value = System.Text.Encoding.UTF8.GetString(_buf, p, Math.Min(len, 512));
        return true;
    }

    private static string Shorten(string name) => name.Length <= 120 ? name : name[..117] + "...";

    private NrbfFormatException Fail(string reason, int? offset = null) =>
        new(reason, _current < 0 ? "stream header" : Describe(_current), offset ?? _pos);

    private NrbfFormatException FailIn(int record, string reason, int offset) =>
        new(reason, record < 0 ? "stream header" : Describe(record), offset);
}
