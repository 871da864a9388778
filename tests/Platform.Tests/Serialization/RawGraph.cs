using System.Text;

namespace Platform.Tests.Serialization;

/// <summary>Hand-written record streams, for inputs no writer would produce.</summary>
internal sealed class RawGraph : IDisposable
{
    private readonly MemoryStream _ms = new();
    private readonly BinaryWriter _w;

    public RawGraph(int rootId = 1)
    {
        _w = new BinaryWriter(_ms, new UTF8Encoding(false));
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
    }

    public RawGraph Byte(byte b) { _w.Write(b); return this; }
    public RawGraph Int(int v) { _w.Write(v); return this; }
    public RawGraph Str(string s) { _w.Write(s); return this; }
    public RawGraph Bytes(byte[] b) { _w.Write(b); return this; }

    public RawGraph ObjectArray(int id, int length) => Byte(16).Int(id).Int(length);
    public RawGraph IntArray(int id, int length) => Byte(15).Int(id).Int(length).Byte(8);
    public RawGraph Reference(int id) => Byte(9).Int(id);
    public RawGraph Null() => Byte(10);
    public RawGraph Nulls(int count) => Byte(14).Int(count);
    public RawGraph String(int id, string s) => Byte(6).Int(id).Str(s);
    public RawGraph Library(int id, string name) => Byte(12).Int(id).Str(name);

    /// <summary>A class record with int members only.</summary>
    public RawGraph IntClass(int id, string name, int library, params (string member, int value)[] members)
    {
        Byte(5).Int(id).Str(name).Int(members.Length);
        foreach (var (m, _) in members) Str(m);
        foreach (var _ in members) Byte(0);
        foreach (var _ in members) Byte(8);
        Int(library);
        foreach (var (_, v) in members) Int(v);
        return this;
    }

    public RawGraph End() => Byte(11);

    public void Dispose() => _w.Dispose();

    public byte[] ToArray()
    {
        _w.Flush();
        return _ms.ToArray();
    }
}
