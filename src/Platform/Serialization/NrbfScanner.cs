namespace Tollmere.Platform.Serialization;

/// <summary>
/// A structural pass over a graph before it is decoded: checks every length against the bytes that are really there,
/// that class metadata, libraries and references point at records the stream defines, and that the graph's claimed
/// size fits its byte size; it allocates almost nothing, never recurses, and on failure names the record and offset.
/// It also indexes the records so later errors can say where an object came from.
/// </summary>
internal sealed partial class NrbfScanner
{
    /// <summary>
    /// Equals the largest rank a .NET array can have, and is checked before any dimension is read.
    /// </summary>
    private const int MaxRank = 32;

    // Rough per-record costs of decoding and rebuilding, in bytes, used to refuse graphs that would balloon in memory
    // far beyond their size (a few bytes can claim a million-element array).
    // Measured on the decoder plus our rebuild, with a margin: they bound what a graph really allocates.
    private const long RecordCost = 520;
    /// <summary>
    /// Charged when a record borrows an earlier class's member list. With three members it costs
    /// 330 + 3 * 56 = 498, against 688 plus the name for a full class record.
    /// </summary>
    private const long ReusedClassCost = 330;
    private const long MemberCost = 56;
    private const long StringCost = 220;
    private const long SmallRecordCost = 96;
    /// <summary>
    /// Charged per claimed element of a non-primitive array, so a million nulls packed into a few
    /// bytes still cost 24,000,000.
    /// </summary>
    private const long SlotCost = 24;

    private readonly byte[] _buf;
    private readonly int _end;
    /// <summary>
    /// Next unread byte. Every advance is preceded by a check against _end, so it never passes the
    /// end.
    /// </summary>
    private int _pos;

    /// <summary>
    /// Keyed by the object id of the class record that listed the members.
    /// </summary>
    private readonly Dictionary<int, ClassShape> _classes = new();
    private readonly HashSet<int> _libraries = new();
    private readonly IdSet _ids;
    private readonly List<long> _forwardReferences = new(); // (id << 32) | offset of references not yet resolvable
    private readonly List<Frame> _frames = new();
    private int _current = -1; // offset of the record being read, -1 for the header

    // Diagnostic re-scans: stop at a byte offset, or at the definition of an object id.
    private readonly long _stopAt = long.MaxValue;
    /// <summary>
    /// Set only by probe scans; null lets Define run through every id.
    /// </summary>
    private readonly int? _findId;
    /// <summary>
    /// Start of the last record begun, which is what a probe reads as its answer after stopping.
    /// </summary>
    private int _lastBegun = -1;

    /// <summary>
    /// Ends a probe from any depth of the pass. It arises only when a stop offset or an id was
    /// given, and the methods that create probes catch it.
    /// </summary>
    private sealed class StopScan : Exception { }

    public int RootId { get; private set; }
    /// <summary>The largest positive object id, and how many objects the stream defines.</summary>
    public int MaxId { get; private set; }
    /// <summary>The most negative object id (writers number inline values -1, -2 …), or 0.</summary>
    public int MinId { get; private set; }
    public int IdCount { get; private set; }
    /// <summary>
    /// Bytes used up to and including the end record, set only when that record is reached; the
    /// buffer may hold more after it.
    /// </summary>
    public int GraphLength { get; private set; }
    public long EstimatedCost { get; private set; }

    /// <summary>
    /// The two arrays run in parallel, one entry per member. The primitive entry has meaning only
    /// where the kind is a primitive or a primitive array.
    /// </summary>
    private sealed class ClassShape(BinaryKind[] kinds, PrimitiveKind[] primitives)
    {
        public readonly BinaryKind[] Kinds = kinds;
        public readonly PrimitiveKind[] Primitives = primitives;
    }

    /// <summary>
    /// A struct, so Run works on a copy and must write it back to the list after each change.
    /// </summary>
    private struct Frame
    {
        public ClassShape? Shape; // class members when set, array elements otherwise
        public int Index;
        public long Remaining;
        /// <summary>
        /// Offset of the owning record, so that an error in a member can name the object it belongs
        /// to.
        /// </summary>
        public int Record;
    }

    private NrbfScanner(byte[] buffer, int length, long stopAt = long.MaxValue, int? findId = null)
    {
        _buf = buffer;
        _end = length;
        _stopAt = stopAt;
        _findId = findId;
        _ids = new IdSet(length);
    }

    /// <summary>Scans the graph at the start of <paramref name="buffer"/> (up to <paramref name="length"/> bytes).</summary>
    /// <param name="costLimit">the most the graph may cost to rebuild</param>
    public static NrbfScanner Scan(byte[] buffer, int length, long costLimit)
    {
        var s = new NrbfScanner(buffer, length);
        s.Run(costLimit);
        return s;
    }

    // ---- the pass ----

    private void Run(long costLimit)
    {
        // The header takes 17 bytes: one kind byte and four 32-bit numbers.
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
            // Tested once per turn, before the next record is read. A large array may push the
            // estimate over the limit, but its elements are only counted at that point, not
            // allocated.
            if (EstimatedCost > costLimit)
                throw Fail($"The graph claims far more objects or elements than its {_end} bytes can hold");
            // With no open frame the stream is between top-level records, the only place where the
            // end record is legal.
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
                // A finished frame is removed and the loop goes round again, so several objects
                // ending together unwind one per turn.
                if (f.Index == f.Shape.Kinds.Length) { _frames.RemoveAt(fi); continue; }
                var bk = f.Shape.Kinds[f.Index];
                var prim = f.Shape.Primitives[f.Index];
                f.Index++;
                // The advance is stored before the member is read, because ReadRecord may push a
                // new frame on top of this one.
                _frames[fi] = f;
                _current = f.Record;
                // A primitive member is stored as bare bytes with no kind byte in front, so it
                // must be skipped before ReadKind is tried.
                if (bk == BinaryKind.Primitive) { SkipPrimitive(prim); continue; }
                var kind = ReadKind();
                // Null runs count array elements; a class member has to state its own null.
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
                    // With 5 elements left, a run of 3 leaves 2 and a run of 6 is refused. Zero is
                    // refused too, since it would fill nothing.
                    if (n <= 0 || n > f.Remaining)
                        throw Fail($"A run of {n} nulls overruns the {f.Remaining} elements left in the array", at);
                    f.Remaining -= n;
                    _frames[fi] = f;
                    continue;
                }
                // The element is counted before it is read, for the same reason as a member: its
                // own frame may go on top.
                f.Remaining--;
                _frames[fi] = f;
                ReadRecord(kind, inArray: true);
            }
        }
        GraphLength = _pos;

        // A root id of 0 is let through without a definition, as Define never accepts that id.
        if (RootId != 0 && !_ids.Contains(RootId))
            throw new NrbfFormatException($"The root object id {RootId} is never defined", "stream header", 1);
        // References can point forwards, so they can be judged only when every definition has been
        // seen.
        foreach (var packed in _forwardReferences)
        {
            // The shift keeps the sign, so a packed id of -2 comes back as -2.
            int id = (int)(packed >> 32), offset = (int)packed;
            if (!_ids.Contains(id))
                throw new NrbfFormatException($"Reference to object id {id}, which the stream never defines", "MemberReference record", offset);
        }
    }

    /// <summary>
    /// A library record may stand in front of any other record, even between members. Absorbing it
    /// here keeps it from being counted as a member or an element.
    /// </summary>
    private RecordKind ReadKind()
    {
        while (true)
        {
            int at = _pos;
            var kind = (RecordKind)ReadByte();
            if (kind != RecordKind.BinaryLibrary) return kind;
            // While the library is read, errors should name it; afterwards blame returns to the
            // object around it.
            int saved = _current;
            _current = Begin(at);
            int id = ReadInt32();
            SkipString();
            if (!_libraries.Add(id)) throw Fail($"Library id {id} is defined twice", at);
            EstimatedCost += RecordCost;
            _current = saved;
        }
    }

    private int Begin(int offset)
    {
        // Strictly greater, so a record that begins exactly at the requested offset is still the
        // one reported.
        if (offset > _stopAt) throw new StopScan();
        _lastBegun = offset;
        return offset;
    }

    /// <summary>
    /// Begin must have been called for the record first, since a probe that stops here takes its
    /// answer from _lastBegun.
    /// </summary>
    private void Define(int id, int record, int offset)
    {
        // Refusing 0 also lets MaxId and MinId use 0 to mean that no such id was seen.
        if (id == 0) throw Fail("Object id 0 is not allowed", offset);
        if (!_ids.Add(id)) throw Fail($"Object id {id} is defined twice", offset);
        IdCount++;
        if (id > MaxId) MaxId = id;
        if (id < MinId) MinId = id;
        if (_findId == id) throw new StopScan();
    }
}
