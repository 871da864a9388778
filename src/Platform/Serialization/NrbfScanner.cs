using System.Buffers.Binary;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// A structural pass over a graph before it is decoded: checks every length against the bytes that are really there,
/// that class metadata, libraries and references point at records the stream defines, and that the graph's claimed
/// size fits its byte size; it allocates almost nothing, never recurses, and on failure names the record and offset.
/// It also indexes the records so later errors can say where an object came from.
/// </summary>
internal sealed class NrbfScanner
{
    private const int MaxRank = 32;

    // Rough per-record costs of decoding and rebuilding, in bytes, used to refuse graphs that would balloon in memory
    // far beyond their size (a few bytes can claim a million-element array).
    private const long RecordCost = 320;
    private const long MemberCost = 48;
    private const long SmallRecordCost = 64;
    private const long SlotCost = 8;

    private readonly byte[] _buf;
    private readonly int _end;
    private int _pos;

    private readonly Dictionary<int, ClassShape> _classes = new();
    private readonly HashSet<int> _libraries = new();
    private readonly Dictionary<int, int> _idToRecord = new();
    private readonly List<RecordEntry> _records = new();
    private readonly List<(int id, int offset, int record)> _references = new();
    private readonly List<Frame> _frames = new();
    private int _current = -1;

    public int RootId { get; private set; }
    public int GraphLength { get; private set; }
    public long EstimatedCost { get; private set; }

    private readonly record struct RecordEntry(int Offset, RecordKind Kind, int Id, bool HasId, string? TypeName);

    private sealed class ClassShape(BinaryKind[] kinds, PrimitiveKind[] primitives)
    {
        public readonly BinaryKind[] Kinds = kinds;
        public readonly PrimitiveKind[] Primitives = primitives;
    }

    private struct Frame
    {
        public ClassShape? Shape; // class members when set, array elements otherwise
        public int Index;
        public long Remaining;
        public int Record;
    }

    private NrbfScanner(byte[] buffer, int length)
    {
        _buf = buffer;
        _end = length;
    }

    /// <summary>Scans the graph at the start of <paramref name="buffer"/> (up to <paramref name="length"/> bytes).</summary>
    /// <param name="costLimit">the most the graph may cost to rebuild</param>
    public static NrbfScanner Scan(byte[] buffer, int length, long costLimit)
    {
        var s = new NrbfScanner(buffer, length);
        s.Run(costLimit);
        return s;
    }

    // ---- diagnostics ----

    public string DescribeAt(long offset)
    {
        int lo = 0, hi = _records.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_records[mid].Offset <= offset) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found < 0 ? "stream header" : Describe(found);
    }

    public int OffsetOfObject(int id) => _idToRecord.TryGetValue(id, out var r) ? _records[r].Offset : 0;

    public string DescribeObject(int id) => _idToRecord.TryGetValue(id, out var r) ? Describe(r) : $"object id {id}";

    private string Describe(int record)
    {
        var e = _records[record];
        var text = e.Kind + " record";
        if (e.HasId) text += ", object id " + e.Id;
        if (e.TypeName != null) text += ", class " + Shorten(e.TypeName);
        return text;
    }

    private static string Shorten(string name) => name.Length <= 120 ? name : name[..117] + "...";

    private NrbfFormatException Fail(string reason, int? offset = null) =>
        new(reason, _current < 0 ? "stream header" : Describe(_current), offset ?? _pos);

    // ---- the pass ----

    private void Run(long costLimit)
    {
        if (_end < 17 || _buf[0] != (byte)RecordKind.SerializedStreamHeader)
        {
            throw new NrbfFormatException(_end == 0 ? "Empty stream" : "Not a binary object-graph stream (no header)", "stream header", 0);
        }
        _pos = 1;
        RootId = ReadInt32();
        ReadInt32(); // header id
        int major = ReadInt32(), minor = ReadInt32();
        if (major != 1 || minor != 0)
            throw new NrbfFormatException($"Unsupported format version {major}.{minor}", "stream header", 1);

        while (true)
        {
            if (EstimatedCost > costLimit)
                throw Fail($"The graph claims far more objects or elements than its {_end} bytes can hold");
            if (_frames.Count == 0)
            {
                var kind = ReadKind();
                if (kind == RecordKind.MessageEnd) break;
                ReadRecord(kind, inArray: false);
                continue;
            }

            int fi = _frames.Count - 1;
            var f = _frames[fi];
            if (f.Shape != null)
            {
                if (f.Index == f.Shape.Kinds.Length) { _frames.RemoveAt(fi); continue; }
                var bk = f.Shape.Kinds[f.Index];
                var prim = f.Shape.Primitives[f.Index];
                f.Index++;
                _frames[fi] = f;
                _current = f.Record;
                if (bk == BinaryKind.Primitive) { SkipPrimitive(prim); continue; }
                var kind = ReadKind();
                if (kind is RecordKind.ObjectNullMultiple or RecordKind.ObjectNullMultiple256)
                    throw Fail("A run of nulls stands in a class member", _pos - 1);
                ReadRecord(kind, inArray: false);
            }
            else
            {
                if (f.Remaining == 0) { _frames.RemoveAt(fi); continue; }
                _current = f.Record;
                var kind = ReadKind();
                if (kind is RecordKind.ObjectNullMultiple or RecordKind.ObjectNullMultiple256)
                {
                    int at = _pos - 1;
                    long n = kind == RecordKind.ObjectNullMultiple256 ? ReadByte() : ReadInt32();
                    if (n <= 0 || n > f.Remaining)
                        throw Fail($"A run of {n} nulls overruns the {f.Remaining} elements left in the array", at);
                    f.Remaining -= n;
                    _frames[fi] = f;
                    continue;
                }
                f.Remaining--;
                _frames[fi] = f;
                ReadRecord(kind, inArray: true);
            }
        }
        GraphLength = _pos;

        if (RootId != 0 && !_idToRecord.ContainsKey(RootId))
            throw new NrbfFormatException($"The root object id {RootId} is never defined", "stream header", 1);
        foreach (var (id, offset, record) in _references)
        {
            if (!_idToRecord.ContainsKey(id))
            {
                _current = record;
                throw new NrbfFormatException($"Reference to object id {id}, which the stream never defines",
                    "MemberReference record in " + Describe(record), offset);
            }
        }
    }

    private RecordKind ReadKind()
    {
        while (true)
        {
            int at = _pos;
            var kind = (RecordKind)ReadByte();
            if (kind != RecordKind.BinaryLibrary) return kind;
            int rec = Begin(at, kind, null);
            int id = ReadInt32();
            SkipString();
            if (!_libraries.Add(id)) throw Fail($"Library id {id} is defined twice", at);
            EstimatedCost += RecordCost;
            _current = rec;
        }
    }

    private int Begin(int offset, RecordKind kind, int? id, string? typeName = null)
    {
        _records.Add(new RecordEntry(offset, kind, id ?? 0, id.HasValue, typeName));
        return _records.Count - 1;
    }

    private void Define(int id, int record, int offset)
    {
        if (id == 0) throw Fail("Object id 0 is not allowed", offset);
        if (!_idToRecord.TryAdd(id, record)) throw Fail($"Object id {id} is defined twice", offset);
    }

    private void ReadRecord(RecordKind kind, bool inArray)
    {
        int at = _pos - 1;
        int parent = _current;
        switch (kind)
        {
            case RecordKind.ClassWithId:
            {
                int id = ReadInt32();
                int meta = ReadInt32();
                int rec = Begin(at, kind, id);
                _current = rec;
                Define(id, rec, at);
                if (!_classes.TryGetValue(meta, out var shape))
                    throw Fail($"Class metadata id {meta} refers to no earlier class record", at);
                _classes[id] = shape;
                EstimatedCost += RecordCost / 2 + MemberCost * shape.Kinds.Length;
                Push(shape, 0, rec);
                break;
            }
            case RecordKind.SystemClassWithMembers:
            case RecordKind.ClassWithMembers:
            case RecordKind.SystemClassWithMembersAndTypes:
            case RecordKind.ClassWithMembersAndTypes:
            {
                int id = ReadInt32();
                int nameLen = SkipString();
                string typeName = System.Text.Encoding.UTF8.GetString(_buf, _pos - nameLen, Math.Min(nameLen, 512));
                int rec = Begin(at, kind, id, typeName);
                _current = rec;
                Define(id, rec, at);
                int count = ReadInt32();
                if (count < 0 || count > _end - _pos) throw Fail($"Member count {count} is beyond the data", _pos - 4);
                for (int i = 0; i < count; i++) SkipString();
                var kinds = new BinaryKind[count];
                var prims = new PrimitiveKind[count];
                bool typed = kind is RecordKind.SystemClassWithMembersAndTypes or RecordKind.ClassWithMembersAndTypes;
                if (typed) ReadMemberTypes(kinds, prims);
                else Array.Fill(kinds, BinaryKind.Object);
                if (kind is RecordKind.ClassWithMembers or RecordKind.ClassWithMembersAndTypes) CheckLibrary(ReadInt32());
                var shape = new ClassShape(kinds, prims);
                _classes[id] = shape;
                EstimatedCost += RecordCost + MemberCost * count + 2L * nameLen;
                Push(shape, 0, rec);
                break;
            }
            case RecordKind.BinaryObjectString:
            {
                int id = ReadInt32();
                int rec = Begin(at, kind, id);
                _current = rec;
                Define(id, rec, at);
                int len = SkipString();
                EstimatedCost += SmallRecordCost + 2L * len;
                break;
            }
            case RecordKind.BinaryArray:
            {
                int id = ReadInt32();
                int rec = Begin(at, kind, id);
                _current = rec;
                Define(id, rec, at);
                var arrayKind = (BinaryArrayKind)ReadByte();
                if (arrayKind > BinaryArrayKind.RectangularOffset) throw Fail($"Unknown array kind {(int)arrayKind}", _pos - 1);
                int rank = ReadInt32();
                if (rank < 1 || rank > MaxRank) throw Fail($"Array rank {rank} is not valid", _pos - 4);
                long total = 1;
                for (int i = 0; i < rank; i++)
                {
                    int len = ReadInt32();
                    if (len < 0) throw Fail($"Array length {len} is negative", _pos - 4);
                    total *= len;
                    if (total > int.MaxValue) throw Fail("Array element count overflows", _pos - 4);
                }
                if (arrayKind is BinaryArrayKind.SingleOffset or BinaryArrayKind.JaggedOffset or BinaryArrayKind.RectangularOffset)
                    for (int i = 0; i < rank; i++) ReadInt32();
                var kinds = new BinaryKind[1];
                var prims = new PrimitiveKind[1];
                ReadMemberTypes(kinds, prims);
                EstimatedCost += RecordCost;
                if (kinds[0] == BinaryKind.Primitive) SkipPrimitiveArray(prims[0], total);
                else StartArray(total, rec);
                break;
            }
            case RecordKind.ArraySinglePrimitive:
            {
                int id = ReadInt32();
                int rec = Begin(at, kind, id);
                _current = rec;
                Define(id, rec, at);
                int len = ReadInt32();
                if (len < 0) throw Fail($"Array length {len} is negative", _pos - 4);
                var prim = (PrimitiveKind)ReadByte();
                EstimatedCost += RecordCost;
                SkipPrimitiveArray(prim, len);
                break;
            }
            case RecordKind.ArraySingleObject:
            case RecordKind.ArraySingleString:
            {
                int id = ReadInt32();
                int rec = Begin(at, kind, id);
                _current = rec;
                Define(id, rec, at);
                int len = ReadInt32();
                if (len < 0) throw Fail($"Array length {len} is negative", _pos - 4);
                EstimatedCost += RecordCost;
                StartArray(len, rec);
                break;
            }
            case RecordKind.MemberPrimitiveTyped:
            {
                int rec = Begin(at, kind, null);
                _current = rec;
                var prim = (PrimitiveKind)ReadByte();
                if (prim is PrimitiveKind.Null or PrimitiveKind.String)
                    throw Fail($"Primitive type {prim} cannot stand in a typed primitive", _pos - 1);
                SkipPrimitive(prim);
                EstimatedCost += SmallRecordCost;
                break;
            }
            case RecordKind.MemberReference:
            {
                int id = ReadInt32();
                _references.Add((id, at, parent < 0 ? 0 : parent));
                EstimatedCost += SmallRecordCost;
                break;
            }
            case RecordKind.ObjectNull:
                EstimatedCost += inArray ? 0 : 16;
                break;
            case RecordKind.MessageEnd:
                throw Fail("The stream ends inside an object", at);
            case RecordKind.SerializedStreamHeader:
                throw Fail("A second stream header stands inside the graph", at);
            case RecordKind.ObjectNullMultiple:
            case RecordKind.ObjectNullMultiple256:
                throw Fail("A run of nulls stands outside an array", at);
            case RecordKind.MethodCall:
            case RecordKind.MethodReturn:
                throw Fail("Remote method records are not supported", at);
            default:
                throw Fail($"Unknown record type {(int)kind}", at);
        }
        _current = _frames.Count > 0 ? _frames[^1].Record : _current;
    }

    private void StartArray(long length, int record)
    {
        EstimatedCost += SlotCost * length;
        if (length > 0) _frames.Add(new Frame { Shape = null, Remaining = length, Record = record });
    }

    private void Push(ClassShape shape, int index, int record)
    {
        if (shape.Kinds.Length > 0) _frames.Add(new Frame { Shape = shape, Index = index, Record = record });
    }

    private void CheckLibrary(int id)
    {
        if (!_libraries.Contains(id)) throw Fail($"Library id {id} refers to no earlier library record", _pos - 4);
    }

    private void ReadMemberTypes(BinaryKind[] kinds, PrimitiveKind[] prims)
    {
        for (int i = 0; i < kinds.Length; i++)
        {
            var k = (BinaryKind)ReadByte();
            if (k > BinaryKind.PrimitiveArray) throw Fail($"Unknown member type {(int)k}", _pos - 1);
            kinds[i] = k;
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            switch (kinds[i])
            {
                case BinaryKind.Primitive:
                case BinaryKind.PrimitiveArray:
                    var p = (PrimitiveKind)ReadByte();
                    if (!Primitives.IsValid(p) || p == PrimitiveKind.Null || (kinds[i] == BinaryKind.Primitive && p == PrimitiveKind.String))
                        throw Fail($"Primitive type {(int)p} is not valid here", _pos - 1);
                    prims[i] = p;
                    break;
                case BinaryKind.SystemClass:
                    SkipString();
                    break;
                case BinaryKind.Class:
                    SkipString();
                    CheckLibrary(ReadInt32());
                    break;
            }
        }
    }

    // ---- primitives ----

    private void SkipPrimitiveArray(PrimitiveKind prim, long count)
    {
        if (!Primitives.IsValid(prim) || prim is PrimitiveKind.Null or PrimitiveKind.String)
            throw Fail($"Primitive type {(int)prim} is not valid for an array", _pos - 1);
        int size = Primitives.FixedSize(prim);
        if (size > 0)
        {
            long bytes = count * size;
            if (bytes > _end - _pos) throw Fail($"The array claims {count} elements of {size} bytes but only {_end - _pos} bytes follow");
            _pos += (int)bytes;
            EstimatedCost += bytes;
            return;
        }
        // chars and decimals have variable widths; each takes at least one byte
        if (count > _end - _pos) throw Fail($"The array claims {count} elements but only {_end - _pos} bytes follow");
        for (long i = 0; i < count; i++) SkipPrimitive(prim);
        EstimatedCost += count * (prim == PrimitiveKind.Decimal ? 16 : 2);
    }

    private void SkipPrimitive(PrimitiveKind prim)
    {
        switch (prim)
        {
            case PrimitiveKind.Char:
                SkipUtf8Char();
                return;
            case PrimitiveKind.Decimal:
            case PrimitiveKind.String:
                SkipString();
                return;
        }
        int size = Primitives.FixedSize(prim);
        if (size < 0 || prim == PrimitiveKind.Null) throw Fail($"Primitive type {(int)prim} is not valid here");
        Need(size);
        _pos += size;
    }

    private void SkipUtf8Char()
    {
        Need(1);
        byte b = _buf[_pos];
        int n = b < 0x80 ? 1 : b >= 0xF0 ? 4 : b >= 0xE0 ? 3 : b >= 0xC0 ? 2 : 1;
        Need(n);
        _pos += n;
    }

    /// <summary>Skips a length-prefixed UTF-8 string; returns its byte length.</summary>
    private int SkipString()
    {
        int at = _pos;
        int len = 0, shift = 0;
        while (true)
        {
            byte b = ReadByte();
            if (shift == 28 && b > 0x07) throw Fail("A string length is malformed", at);
            len |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (len < 0 || len > _end - _pos) throw Fail($"A string claims {len} bytes but only {_end - _pos} follow", at);
        _pos += len;
        return len;
    }

    private void Need(int n)
    {
        if (_end - _pos < n) throw Fail("The data ends early (truncated)");
    }

    private byte ReadByte()
    {
        Need(1);
        return _buf[_pos++];
    }

    private int ReadInt32()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_pos));
        _pos += 4;
        return v;
    }
}
