/*
 * Walks the raw bytes in one loop, keeping a stack of frames for the classes and arrays whose
 * contents are still to come. Run checks the header, then takes the next value for the top frame;
 * ReadRecord checks that record and may push a frame of its own. Along the way the scan gathers
 * class shapes, library ids, object ids and a running cost, and references to later objects are
 * settled once the end record is reached. Diagnostic methods run a second scanner over the same
 * buffer up to a chosen offset or id, so the buffer must stay unchanged while errors may still be
 * described.
 */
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

    // ---- diagnostics ----

    /// <summary>The record that was being read at <paramref name="offset"/> (the last one begun at or before it).</summary>
    public string DescribeAt(long offset)
    {
        // The probe stops when a record begins past the offset. With records at 17 and 40, offset
        // 30 stops at 40 and leaves 17 as the answer. A format error on the way is ignored,
        // because the last record begun is still the one wanted.
        var probe = new NrbfScanner(_buf, _end, offset);
        try { probe.Run(long.MaxValue); }
        catch (StopScan) { }
        catch (NrbfFormatException) { }
        return probe._lastBegun < 0 ? "stream header" : probe.Describe(probe._lastBegun);
    }

    /// <summary>Where the record of object <paramref name="id"/> starts, or -1.</summary>
    public int OffsetOfObject(int id)
    {
        // Define stops the probe right after Begin has noted the record, so the last begun offset
        // is the definition's start. The cost limit is lifted, as this graph is only being
        // searched.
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
        // Relies on the layout shared by the records with ids: one kind byte, four id bytes, then
        // for full class records the name at offset 5.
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

    /// <summary>
    /// Never throws, unlike SkipString, because it runs while an error message is being composed.
    /// Any bad length just leaves the class name out.
    /// </summary>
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
        // Decodes at most 512 bytes, since Shorten keeps no more than 120 characters anyway.
        value = System.Text.Encoding.UTF8.GetString(_buf, p, Math.Min(len, 512));
        return true;
    }

    private static string Shorten(string name) => name.Length <= 120 ? name : name[..117] + "...";

    /// <summary>
    /// The offset defaults to the read position. Callers that have already consumed the bad value
    /// pass an earlier one, such as _pos - 4 for an int just read.
    /// </summary>
    private NrbfFormatException Fail(string reason, int? offset = null) =>
        new(reason, _current < 0 ? "stream header" : Describe(_current), offset ?? _pos);

    private NrbfFormatException FailIn(int record, string reason, int offset) =>
        new(reason, record < 0 ? "stream header" : Describe(record), offset);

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

    /// <summary>
    /// The caller has already consumed the kind byte. Checks the record itself and leaves its
    /// members or elements to Run by pushing a frame, so nesting never deepens the call stack.
    /// </summary>
    private void ReadRecord(RecordKind kind, bool inArray)
    {
        int at = _pos - 1;
        switch (kind)
        {
            case RecordKind.ClassWithId:
            {
                int id = ReadInt32();
                int meta = ReadInt32();
                int rec = Begin(at);
                _current = rec;
                Define(id, rec, at);
                // Only records that list their own members are entered in _classes, so the
                // metadata id must name one of those, and it must come earlier in the stream.
                if (!_classes.TryGetValue(meta, out var shape))
                    throw Fail($"Class metadata id {meta} refers to no earlier class record", at);
                EstimatedCost += ReusedClassCost + MemberCost * shape.Kinds.Length;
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
                int rec = Begin(at);
                _current = rec;
                Define(id, rec, at);
                int count = ReadInt32();
                // Each member name takes at least one byte, so a count above the bytes left is
                // impossible. The test comes before the arrays of that length are allocated.
                if (count < 0 || count > _end - _pos) throw Fail($"Member count {count} is beyond the data", _pos - 4);
                for (int i = 0; i < count; i++) SkipString();
                var kinds = new BinaryKind[count];
                var prims = new PrimitiveKind[count];
                bool typed = kind is RecordKind.SystemClassWithMembersAndTypes or RecordKind.ClassWithMembersAndTypes;
                // Without type information every member is stored as a full record, which is how
                // the kind Object is walked. The type list comes before the library id, so the
                // order of reads here is fixed.
                if (typed) ReadMemberTypes(kinds, prims);
                else Array.Fill(kinds, BinaryKind.Object);
                if (kind is RecordKind.ClassWithMembers or RecordKind.ClassWithMembersAndTypes) CheckLibrary(ReadInt32());
                var shape = new ClassShape(kinds, prims);
                // Stored before the members are walked, so an object nested inside this one can
                // already reuse the shape.
                _classes[id] = shape;
                // Each UTF-8 byte of the name becomes at most one two-byte char, hence twice the
                // length.
                EstimatedCost += RecordCost + MemberCost * count + 2L * nameLen;
                Push(shape, 0, rec);
                break;
            }
            case RecordKind.BinaryObjectString:
            {
                int id = ReadInt32();
                int rec = Begin(at);
                _current = rec;
                Define(id, rec, at);
                int len = SkipString();
                EstimatedCost += StringCost + 2L * len;
                break;
            }
            case RecordKind.BinaryArray:
            {
                int id = ReadInt32();
                int rec = Begin(at);
                _current = rec;
                Define(id, rec, at);
                var arrayKind = (BinaryArrayKind)ReadByte();
                if (arrayKind > BinaryArrayKind.RectangularOffset) throw Fail($"Unknown array kind {(int)arrayKind}", _pos - 1);
                int rank = ReadInt32();
                if (rank < 1 || rank > MaxRank) throw Fail($"Array rank {rank} is not valid", _pos - 4);
                // The product is kept in a long and checked after every factor, so it stays within
                // int range and the next multiplication cannot overflow.
                long total = 1;
                for (int i = 0; i < rank; i++)
                {
                    int len = ReadInt32();
                    if (len < 0) throw Fail($"Array length {len} is negative", _pos - 4);
                    total *= len;
                    if (total > int.MaxValue) throw Fail("Array element count overflows", _pos - 4);
                }
                // Lower bounds, one per dimension, are stepped over and not checked.
                if (arrayKind is BinaryArrayKind.SingleOffset or BinaryArrayKind.JaggedOffset or BinaryArrayKind.RectangularOffset)
                    for (int i = 0; i < rank; i++) ReadInt32();
                // One-element arrays let the member-type reader serve for the single element type.
                var kinds = new BinaryKind[1];
                var prims = new PrimitiveKind[1];
                ReadMemberTypes(kinds, prims);
                EstimatedCost += RecordCost;
                // Primitive elements lie packed with no records between them, so they are skipped
                // at once; others need a frame and are read one by one.
                if (kinds[0] == BinaryKind.Primitive) SkipPrimitiveArray(prims[0], total);
                else StartArray(total, rec);
                break;
            }
            case RecordKind.ArraySinglePrimitive:
            {
                int id = ReadInt32();
                int rec = Begin(at);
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
                int rec = Begin(at);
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
                int rec = Begin(at);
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
                // Ids already seen need nothing more; unknown ones are kept with their offset
                // until the end of the scan.
                if (!_ids.Contains(id)) _forwardReferences.Add(((long)id << 32) | (uint)at);
                EstimatedCost += SmallRecordCost;
                break;
            }
            case RecordKind.ObjectNull:
                // In an array the null was already paid for by the per-element charge.
                EstimatedCost += inArray ? 0 : 24;
                break;
            case RecordKind.MessageEnd:
                // Run handles the end record itself between top-level records, so meeting it here
                // means members or elements are still owed.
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
        // Blame moves to the object whose contents come next: the frame just pushed, or the
        // surrounding one after a record without contents.
        _current = _frames.Count > 0 ? _frames[^1].Record : _current;
    }

    /// <summary>
    /// Charges for the whole claimed length before any element is seen. An empty array pushes no
    /// frame, since nothing follows it.
    /// </summary>
    private void StartArray(long length, int record)
    {
        EstimatedCost += SlotCost * length;
        if (length > 0) _frames.Add(new Frame { Shape = null, Remaining = length, Record = record });
    }

    private void Push(ClassShape shape, int index, int record)
    {
        if (shape.Kinds.Length > 0) _frames.Add(new Frame { Shape = shape, Index = index, Record = record });
    }

    /// <summary>
    /// Must be called directly after reading the id, because the error offset steps back over those
    /// four bytes. Libraries have to be defined before use.
    /// </summary>
    private void CheckLibrary(int id)
    {
        if (!_libraries.Contains(id)) throw Fail($"Library id {id} refers to no earlier library record", _pos - 4);
    }

    /// <summary>
    /// The stream lists all kind bytes first, then the extra data for just those kinds that need
    /// it, in the same order. For a primitive, a string and a class, that is three kind bytes, one
    /// primitive code, then the class name and library id.
    /// </summary>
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
                    // String is allowed as the element type of a primitive array but not as a lone
                    // primitive member.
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
            // Computed as a long, so the product cannot wrap and slip under the limit. Once it
            // fits the remaining bytes, the cast back to int loses nothing.
            long bytes = count * size;
            if (bytes > _end - _pos) throw Fail($"The array claims {count} elements of {size} bytes but only {_end - _pos} bytes follow");
            _pos += (int)bytes;
            // A quarter is added on top: 8,000 bytes of data are charged as 10,000.
            EstimatedCost += bytes + bytes / 4;
            return;
        }
        // chars and decimals have variable widths; each takes at least one byte
        if (count > _end - _pos) throw Fail($"The array claims {count} elements but only {_end - _pos} bytes follow");
        // The length test above bounds this loop by the bytes present, however many elements are
        // claimed.
        for (long i = 0; i < count; i++) SkipPrimitive(prim);
        // Charged at the size in memory, 16 bytes for a decimal and 2 for a char, not at the width
        // in the stream.
        EstimatedCost += count * (prim == PrimitiveKind.Decimal ? 16 : 2);
    }

    private void SkipPrimitive(PrimitiveKind prim)
    {
        switch (prim)
        {
            case PrimitiveKind.Char:
                SkipUtf8Char();
                return;
            // Decimals are stored as length-prefixed text, so they are skipped like strings.
            case PrimitiveKind.Decimal:
            case PrimitiveKind.String:
                SkipString();
                return;
        }
        int size = Primitives.FixedSize(prim);
        // Variable-width kinds have been handled above, so a negative size here means the kind
        // cannot be stepped over.
        if (size < 0 || prim == PrimitiveKind.Null) throw Fail($"Primitive type {(int)prim} is not valid here");
        Need(size);
        _pos += size;
    }

    /// <summary>
    /// The first byte alone gives the width: below 0x80 one byte, from 0xC0 two, from 0xE0 three,
    /// from 0xF0 four. A byte such as 0xE2 therefore skips three.
    /// </summary>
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
        // The length comes in groups of seven bits, lowest first, with the high bit meaning that
        // more follow. The bytes AC 02 give 44 + 2 * 128 = 300.
        int at = _pos;
        int len = 0, shift = 0;
        while (true)
        {
            byte b = ReadByte();
            // The fifth byte may add only three bits, which keeps the length within a positive
            // int. The same test rejects a continuation bit there, so the loop ends after five
            // bytes at most.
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
        // Subtracting from the end avoids the overflow that adding n to the position could cause.
        if (_end - _pos < n) throw Fail("The data ends early (truncated)");
    }

    private byte ReadByte()
    {
        Need(1);
        return _buf[_pos++];
    }

    /// <summary>
    /// Numbers are read as little-endian on every machine, as the format stores them.
    /// </summary>
    private int ReadInt32()
    {
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_pos));
        _pos += 4;
        return v;
    }
}
