/*
 * Reads the header of one record, defines its object id and charges its estimated cost, without
 * recursing into its contents. ReadRecord dispatches on the kind; classes with members and
 * non-empty arrays of non-primitive elements then open a frame on _frames through Push or
 * StartArray, and the contents are read later against that frame. Class shapes are kept in
 * _classes by object id, so a later ClassWithId record can reuse them. The methods expect _pos
 * just after the kind byte and advance it as they read.
 */
namespace Tollmere.Platform.Serialization;

/// <summary>The scanner's reading of each kind of record: objects, classes and their member types, strings, arrays and
/// the small records that stand inside them.</summary>
internal sealed partial class NrbfScanner
{
    private void ReadRecord(RecordKind kind, bool inArray)
    {
        // The kind byte has already been consumed, so the record starts one byte back.
        int at = _pos - 1;
        switch (kind)
        {
            case RecordKind.ClassWithId:
                ReadClassWithId(at);
                break;
            case RecordKind.SystemClassWithMembers:
            case RecordKind.ClassWithMembers:
            case RecordKind.SystemClassWithMembersAndTypes:
            case RecordKind.ClassWithMembersAndTypes:
                ReadClass(kind, at);
                break;
            case RecordKind.BinaryObjectString:
            {
                BeginObject(at);
                int len = SkipString();
                // Charges two bytes of memory per encoded byte, since .NET strings hold UTF-16: a
                // 10-byte string adds 20 to StringCost.
                EstimatedCost += StringCost + 2L * len;
                break;
            }
            case RecordKind.BinaryArray:
                ReadBinaryArray(at);
                break;
            case RecordKind.ArraySinglePrimitive:
            {
                BeginObject(at);
                int len = ReadLength();
                var prim = (PrimitiveKind)ReadByte();
                EstimatedCost += RecordCost;
                SkipPrimitiveArray(prim, len);
                break;
            }
            case RecordKind.ArraySingleObject:
            case RecordKind.ArraySingleString:
            {
                BeginObject(at);
                int len = ReadLength();
                EstimatedCost += RecordCost;
                StartArray(len, at);
                break;
            }
            case RecordKind.MemberPrimitiveTyped:
            {
                _current = Begin(at);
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
                // An id that is not defined yet is noted with its place for a later check. The id
                // fills the upper 32 bits and the offset the lower: id 5 at offset 300 is stored
                // as (5 << 32) | 300. The uint cast keeps the offset from spilling into the id's
                // half.
                if (!_ids.Contains(id)) _forwardReferences.Add(((long)id << 32) | (uint)at);
                EstimatedCost += SmallRecordCost;
                break;
            }
            case RecordKind.ObjectNull:
                // A null in an array adds nothing, because StartArray has already charged for its
                // slot.
                EstimatedCost += inArray ? 0 : 24;
                break;
            case RecordKind.MessageEnd:
                throw Fail("The stream ends inside an object", at);
            case RecordKind.SerializedStreamHeader:
                throw Fail("A second stream header stands inside the graph", at);
            // Runs of nulls that reach this switch are refused, so a caller that accepts them
            // inside an array must deal with them before calling.
            case RecordKind.ObjectNullMultiple:
            case RecordKind.ObjectNullMultiple256:
                throw Fail("A run of nulls stands outside an array", at);
            case RecordKind.MethodCall:
            case RecordKind.MethodReturn:
                throw Fail("Remote method records are not supported", at);
            default:
                throw Fail($"Unknown record type {(int)kind}", at);
        }
        // Hands the current record back to the innermost open frame, so later errors name the
        // object being read and not the small record just finished. If a frame was opened above,
        // that is the new object itself.
        _current = _frames.Count > 0 ? _frames[^1].Record : _current;
    }

    /// <summary>Reads the object id of the record that starts at <paramref name="at"/>, makes that record the current one
    /// and defines the id; returns the id.</summary>
    private int BeginObject(int at)
    {
        // Read before Begin, so an id cut off by the end of the data is reported against the
        // previous current record.
        int id = ReadInt32();
        _current = Begin(at);
        Define(id, at, at);
        return id;
    }

    /// <summary>An object of a class whose members an earlier record described.</summary>
    private void ReadClassWithId(int at)
    {
        BeginObject(at);
        int meta = ReadInt32();
        // The shape must already be known, because it alone tells how many members follow and of
        // which kinds.
        if (!_classes.TryGetValue(meta, out var shape))
            throw Fail($"Class metadata id {meta} refers to no earlier class record", at);
        EstimatedCost += ReusedClassCost + MemberCost * shape.Kinds.Length;
        Push(shape, 0, at);
    }

    /// <summary>An object with its class: the name, the member names and (in the typed kinds) the member types.</summary>
    private void ReadClass(RecordKind kind, int at)
    {
        int id = BeginObject(at);
        int nameLen = SkipString();
        int count = ReadInt32();
        // A name takes at least its one length byte, so a count above the bytes left cannot be
        // true. Testing this first also keeps the arrays below in proportion to the data.
        if (count < 0 || count > _end - _pos) throw Fail($"Member count {count} is beyond the data", _pos - 4);
        for (int i = 0; i < count; i++) SkipString();
        var kinds = new BinaryKind[count];
        var prims = new PrimitiveKind[count];
        bool typed = kind is RecordKind.SystemClassWithMembersAndTypes or RecordKind.ClassWithMembersAndTypes;
        if (typed) ReadMemberTypes(kinds, prims);
        else Array.Fill(kinds, BinaryKind.Object);
        // Only the non-system kinds carry a library id, and it stands after the member types, so
        // it must be read at this point.
        if (kind is RecordKind.ClassWithMembers or RecordKind.ClassWithMembersAndTypes) CheckLibrary(ReadInt32());
        var shape = new ClassShape(kinds, prims);
        // Stored before the members are read, so an object nested in this one can already reuse
        // the shape.
        _classes[id] = shape;
        EstimatedCost += RecordCost + MemberCost * count + 2L * nameLen;
        Push(shape, 0, at);
    }

    /// <summary>An array of any rank and element type, with its lengths and, for the offset kinds, its lower bounds.</summary>
    private void ReadBinaryArray(int at)
    {
        BeginObject(at);
        var arrayKind = (BinaryArrayKind)ReadByte();
        if (arrayKind > BinaryArrayKind.RectangularOffset) throw Fail($"Unknown array kind {(int)arrayKind}", _pos - 1);
        int rank = ReadInt32();
        if (rank < 1 || rank > MaxRank) throw Fail($"Array rank {rank} is not valid", _pos - 4);
        long total = 1;
        for (int i = 0; i < rank; i++)
        {
            // Both factors are at most int.MaxValue, so the product fits a long and the test below
            // sees the true value. Lengths 3 and 4 give 12, while 65,536 twice gives 4,294,967,296
            // and fails.
            total *= ReadLength();
            if (total > int.MaxValue) throw Fail("Array element count overflows", _pos - 4);
        }
        if (arrayKind is BinaryArrayKind.SingleOffset or BinaryArrayKind.JaggedOffset or BinaryArrayKind.RectangularOffset)
            for (int i = 0; i < rank; i++) ReadInt32();
        // The element type has the same layout as the type of a single member, so the member
        // reader is used with arrays of one.
        var kinds = new BinaryKind[1];
        var prims = new PrimitiveKind[1];
        ReadMemberTypes(kinds, prims);
        EstimatedCost += RecordCost;
        // Primitive elements are packed without record headers and can be skipped at once; others
        // need a frame because they arrive as records.
        if (kinds[0] == BinaryKind.Primitive) SkipPrimitiveArray(prims[0], total);
        else StartArray(total, at);
    }

    /// <summary>An array length, which may not be negative.</summary>
    private int ReadLength()
    {
        int len = ReadInt32();
        if (len < 0) throw Fail($"Array length {len} is negative", _pos - 4);
        return len;
    }

    /// <summary>
    /// Charges for the claimed slots up front, before any element is read. An empty array is
    /// already complete and opens no frame.
    /// </summary>
    private void StartArray(long length, int record)
    {
        EstimatedCost += SlotCost * length;
        if (length > 0) _frames.Add(new Frame { Shape = null, Remaining = length, Record = record });
    }

    /// <summary>
    /// An object of a class without members ends with its header, so nothing is pushed for it.
    /// </summary>
    private void Push(ClassShape shape, int index, int record)
    {
        if (shape.Kinds.Length > 0) _frames.Add(new Frame { Shape = shape, Index = index, Record = record });
    }

    /// <summary>
    /// Must be called right after the id is read, as the error offset points 4 bytes back. The
    /// library has to be declared before the class that uses it.
    /// </summary>
    private void CheckLibrary(int id)
    {
        if (!_libraries.Contains(id)) throw Fail($"Library id {id} refers to no earlier library record", _pos - 4);
    }

    /// <summary>
    /// The stream lists the kinds of all members first and then, in the same order, the details of
    /// those that need them. For Primitive, Object, Class that is three kind bytes, then one
    /// primitive type byte, nothing for the second, and a name with a library id for the third.
    /// Entries in prims without a primitive type keep their default.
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
                    // String is refused for a single primitive member but passes as the element
                    // type of a primitive array member.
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
}
