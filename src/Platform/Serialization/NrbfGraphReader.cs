/*
 * Turns a decoded record graph into live objects in stages that Read drives. Build dispatches on
 * the raw value; BuildRecord looks for an object already made from the record, then resolves and
 * checks its type and has AllocateArray or BuildClass create it. Objects that still need contents
 * wait in _fill, and Fill may queue more. Map entries gather in _maps and are added once the queue
 * is empty. The tables of built objects link these stages, and _current holds the record that
 * errors name. None of this state is reset, so an instance serves one graph.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// Rebuilds objects from decoded records, creating only allowed types. Every record becomes at most one object, so
/// shared references stay shared and cycles close. Reference objects are allocated first and filled from a queue, so
/// long chains never deepen the call stack; values (structs) are built where they stand, up to a fixed nesting depth.
/// Maps are filled last, once every key object is complete.
/// </summary>
internal sealed class NrbfGraphReader
{
    /// <summary>
    /// Bounds the recursion through values and surrogate members, which are built on the call
    /// stack. Depth 64 is accepted and 65 throws. A value that contains itself is registered only
    /// when complete, so its recursion ends here too.
    /// </summary>
    private const int MaxValueDepth = 64;

    /// <summary>
    /// The decoder keeps the id's number in a private field, so it is looked up by reflection. If
    /// the field is missing, IdOf returns null, records are tracked by identity and errors carry no
    /// object id.
    /// </summary>
    private static readonly FieldInfo? s_recordIdField =
        typeof(SerializationRecordId).GetField("_id", BindingFlags.Instance | BindingFlags.NonPublic);
    /// <summary>
    /// Holds only when the struct is exactly one int, which is what lets IdOf reinterpret it
    /// directly instead of boxing it for reflection.
    /// </summary>
    private static readonly bool s_idIsInt = Unsafe.SizeOf<SerializationRecordId>() == sizeof(int) && s_recordIdField?.FieldType == typeof(int);
    /// <summary>
    /// Marks a table slot whose record was built and came out null, because an empty slot means not
    /// built yet.
    /// </summary>
    private static readonly object s_null = new();

    private readonly SerializableTypeBinder _binder;
    private readonly SurrogateSelector? _selector;
    private readonly SerializationContext _context;
    private readonly NrbfScanner _scan;
    private readonly Dictionary<string, Type> _surrogateTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _resolved = new(StringComparer.Ordinal);
    // What each record became: by object id when ids are dense (they are, from any ordinary writer), else by record.
    private readonly object?[]? _byId;
    private readonly object?[]? _byNegativeId;
    /// <summary>
    /// Compares records by reference and takes those whose id is unknown, zero or outside the
    /// tables.
    /// </summary>
    private readonly Dictionary<SerializationRecord, object?> _built = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects that are allocated and registered but whose contents have not been read yet.
    /// </summary>
    private readonly Queue<(SerializationRecord record, object target, Type type)> _fill = new();
    /// <summary>
    /// Entries that are built but not added, because adding hashes the key and a key object's
    /// fields may still be waiting in _fill.
    /// </summary>
    private readonly List<(SerializationRecord record, IDictionary map, List<(object? key, object? value)> pairs)> _maps = new();
    private SerializationRecord? _current;

    public NrbfGraphReader(SerializableTypeBinder binder, SurrogateSelector? selector, SerializationContext context, NrbfScanner scan)
    {
        _binder = binder;
        _selector = selector;
        _context = context;
        _scan = scan;
        // The table is made only when the highest id is close to the number of ids, so its size
        // follows the objects really defined. With 100 ids, a highest id of 216 gives 217 slots;
        // 217 leaves the table null and records go to _built.
        if (s_idIsInt && scan.MaxId <= 2L * scan.IdCount + 16) _byId = new object?[scan.MaxId + 1];
        // Negated as a long, since int.MinValue has no positive int counterpart.
        if (s_idIsInt && -(long)scan.MinId <= 2L * scan.IdCount + 16) _byNegativeId = new object?[-(long)scan.MinId + 1];
        if (selector != null)
            foreach (var t in selector.SurrogateTypes)
                if (t.FullName != null) _surrogateTypes[t.FullName] = t;
    }

    public object? Read(SerializationRecord root)
    {
        try
        {
            var result = Build(root, typeof(object), 0);
            // Filling one object can allocate and queue others, so this runs until nothing is
            // left. A linked list of 100,000 nodes takes one round per node at a constant stack
            // depth.
            while (_fill.Count > 0)
            {
                var (record, target, type) = _fill.Dequeue();
                _current = record;
                Fill(record, target, type);
            }
            // Runs after the queue is empty, when key objects have their fields and their hash
            // codes can be computed.
            foreach (var (record, map, pairs) in _maps)
            {
                _current = record;
                foreach (var (key, value) in pairs)
                {
                    if (key == null) throw Error("A map entry has a null key");
                    if (map.Contains(key)) throw Error($"A map holds the key '{key}' twice");
                    map.Add(key, value);
                }
            }
            return result;
        }
        catch (NrbfFormatException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's typed getters and reflection report mismatches with their own exceptions.
            throw Error(e.Message, e);
        }
    }

    // ---- errors ----

    private NrbfFormatException Error(string reason, Exception? inner = null) => Error(_current, reason, inner);

    /// <summary>
    /// A known, non-zero id lets the scanner find the record again by scanning the buffer anew, a
    /// cost paid only on failure. Otherwise the message has just the record type and offset 0.
    /// </summary>
    private NrbfFormatException Error(SerializationRecord? record, string reason, Exception? inner = null)
    {
        if (record == null) return new NrbfFormatException(reason, "root record", 0, inner);
        int? id = IdOf(record);
        if (id is int i && i != 0) return new NrbfFormatException(reason, _scan.DescribeObject(i), _scan.OffsetOfObject(i), inner);
        return new NrbfFormatException(reason, record.RecordType + " record", 0, inner);
    }

    private static int? IdOf(SerializationRecord record)
    {
        var id = record.Id;
        if (s_idIsInt) return Unsafe.As<SerializationRecordId, int>(ref id);
        return s_recordIdField?.GetValue(id) as int?;
    }

    // The slot of a record in the id-indexed tables, or null when it must go to the map.
    private object?[]? SlotOf(SerializationRecord record, out int index)
    {
        index = 0;
        if (IdOf(record) is not int id) return null;
        if (id > 0 && _byId != null && id < _byId.Length) { index = id; return _byId; }
        // The long cast matters for int.MinValue, which would stay negative as an int and pass the
        // range test.
        if (id < 0 && _byNegativeId != null && -(long)id < _byNegativeId.Length) { index = -id; return _byNegativeId; }
        return null;
    }

    /// <summary>
    /// Returns true with a null value for a record that was built as null, so callers must test the
    /// result and not the value.
    /// </summary>
    private bool TryGetBuilt(SerializationRecord record, out object? value)
    {
        var table = SlotOf(record, out int i);
        if (table != null)
        {
            var v = table[i];
            value = ReferenceEquals(v, s_null) ? null : v;
            return v != null;
        }
        return _built.TryGetValue(record, out value);
    }

    private void SetBuilt(SerializationRecord record, object? value)
    {
        var table = SlotOf(record, out int i);
        if (table != null) table[i] = value ?? s_null;
        else _built[record] = value;
    }

    // ---- types ----

    private Type ResolveType(SerializationRecord record)
    {
        var name = record.TypeName;
        var key = name.AssemblyQualifiedName;
        if (_resolved.TryGetValue(key, out var t)) return t;
        // A plain class with a surrogate is matched by full name, without its assembly, and does
        // not go through the binder. Arrays and constructed generics go to the binder even if a
        // surrogate exists for their type. Only successes are cached, as a refusal ends the read.
        if (!name.IsArray && !name.IsConstructedGenericType && _surrogateTypes.TryGetValue(name.FullName, out var s)) t = s;
        else t = _binder.Resolve(name, out var why) ?? throw Error(record, why ?? $"Class '{name.FullName}' is not allowed");
        _resolved[key] = t;
        return t;
    }

    /// <summary>
    /// The second test lets a boxed Int32 stand for an int?, because a nullable that has a value
    /// boxes as its underlying type.
    /// </summary>
    private static bool Fits(Type expected, Type actual) =>
        expected.IsAssignableFrom(actual) || Nullable.GetUnderlyingType(expected) == actual;

    // ---- building ----

    private object? Build(object? raw, Type expected, int depth)
    {
        switch (raw)
        {
            case null:
                if (expected.IsValueType && Nullable.GetUnderlyingType(expected) == null)
                    throw Error($"A null stands where a {expected.Name} is needed");
                return null;
            case PrimitiveTypeRecord p:
                return Primitive(p.Value, expected);
            case SerializationRecord record:
                return BuildRecord(record, expected, depth);
            default:
                return Primitive(raw, expected);
        }
    }

    /// <summary>
    /// Numbers are not converted: an Int32 where an Int64 is needed throws. Enums are the
    /// exception, so an Int32 of 2 becomes the enum value 2 if the enum's underlying type is Int32.
    /// </summary>
    private object? Primitive(object? value, Type expected)
    {
        if (value == null) return Build(null, expected, 0);
        var t = value.GetType();
        if (Fits(expected, t)) return value;
        if (expected.IsEnum && Enum.GetUnderlyingType(expected) == t) return Enum.ToObject(expected, value);
        throw Error($"A {t.Name} value stands where a {expected.Name} is needed");
    }

    private object? BuildRecord(SerializationRecord record, Type expected, int depth)
    {
        // The object found may still be empty and waiting in _fill. That is enough for a reference
        // to it, and it is how cycles close.
        if (TryGetBuilt(record, out var done))
        {
            if (done != null && !Fits(expected, done.GetType()))
                throw Error(record, $"A {done.GetType().Name} is referred to where a {expected.Name} is needed");
            return done;
        }
        // Errors raised while this record is built name it; the finally block then hands the role
        // back to the enclosing record.
        var parent = _current;
        _current = record;
        try
        {
            var type = ResolveType(record);
            if (!Fits(expected, type))
                throw Error(record, $"A {type.Name} stands where a {expected.Name} is needed");
            return record switch
            {
                ArrayRecord a => AllocateArray(a, type),
                ClassRecord c => BuildClass(c, type, depth),
                _ => throw Error(record, $"Unexpected {record.RecordType} record"),
            };
        }
        finally { _current = parent; }
    }

    private Array AllocateArray(ArrayRecord record, Type type)
    {
        if (record.Rank != 1) throw Error(record, "Only one-dimensional arrays are supported");
        var elem = type.GetElementType()!;
        // Primitive elements cannot refer to other objects, so the decoder's array is used whole
        // and nothing is queued.
        if (Primitives.KindOf(elem) != PrimitiveKind.None)
        {
            var values = record.GetArray(type, allowNulls: false);
            SetBuilt(record, values);
            return values;
        }
        // Registered before its elements are built, so an element may refer back to the array.
        var array = Array.CreateInstance(elem, record.Lengths[0]);
        SetBuilt(record, array);
        _fill.Enqueue((record, array, type));
        return array;
    }

    private object? BuildClass(ClassRecord record, Type type, int depth)
    {
        if (depth > MaxValueDepth) throw Error(record, "Values are nested too deeply");

        // A surrogate takes precedence over the handling of enums, containers and fields below.
        var surrogate = _selector?.GetSurrogate(type, _context);
        if (surrogate != null)
        {
            var info = new ObjectMembers(type);
            // Member objects that are filled from the queue reach the surrogate allocated but
            // possibly still empty, so it can keep them but cannot rely on their contents.
            foreach (var name in record.MemberNames)
                info.AddValue(name, Build(record.GetRawValue(name), typeof(object), depth + 1), typeof(object));
            var blank = RuntimeHelpers.GetUninitializedObject(type);
            var value = surrogate.SetObjectData(blank, info, _context, _selector);
            if (!Fits(type, value.GetType())) throw Error(record, $"The surrogate for {type.Name} returned a {value.GetType().Name}");
            // Registered only now, because the surrogate may return another instance than the
            // blank one. A chain of surrogate members that leads back here therefore runs into the
            // depth limit.
            SetBuilt(record, value);
            return value;
        }

        // An enum written as an object has its number in the single member value__, and a boxed
        // primitive below has its own in m_value.
        if (type.IsEnum)
            return Memo(record, Enum.ToObject(type, Build(record.GetRawValue("value__"), Enum.GetUnderlyingType(type), depth + 1)!));
        if (Primitives.KindOf(type) != PrimitiveKind.None || type == typeof(string))
            return Memo(record, Build(record.GetRawValue("m_value"), type, depth + 1));

        if (type.IsConstructedGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            // The comparer's stored members are ignored; the running process supplies its own
            // default comparer for the same key type.
            if (SerializableTypeBinder.IsDefaultComparerDefinition(def))
            {
                var arg = type.GetGenericArguments()[0];
                return Memo(record, typeof(EqualityComparer<>).MakeGenericType(arg).GetProperty("Default")!.GetValue(null));
            }
            // A pair cannot be changed after construction, so both parts are built first and
            // passed to the constructor.
            if (def == typeof(KeyValuePair<,>))
            {
                var args = type.GetGenericArguments();
                var key = Build(record.GetRawValue("key"), args[0], depth + 1);
                var val = Build(record.GetRawValue("value"), args[1], depth + 1);
                return Memo(record, Activator.CreateInstance(type, key, val));
            }
            if (def == typeof(List<>) || def == typeof(Dictionary<,>))
            {
                // The claimed size becomes the capacity only when the storage really has that many
                // slots: _size 3 with 4 slots reserves 3. A size that does not fit leaves 0 here,
                // and FillList reports it.
                int capacity = 0;
                if (def == typeof(List<>) && record.HasMember("_size") && record.GetRawValue("_size") is int size && size > 0
                    && record.GetRawValue("_items") is ArrayRecord storage && size <= storage.Lengths[0])
                    capacity = size;
                var container = capacity > 0 ? Activator.CreateInstance(type, capacity)! : Activator.CreateInstance(type)!;
                SetBuilt(record, container);
                _fill.Enqueue((record, container, type));
                return container;
            }
        }

        if (type == typeof(object)) return Memo(record, new object());
        if (type.IsAbstract || type.IsInterface) throw Error(record, $"Class '{type.FullName}' is abstract");

        // No constructor or field initialiser runs, so a field that the stream does not mention
        // keeps its default value.
        var obj = RuntimeHelpers.GetUninitializedObject(type);
        if (type.IsValueType)
        {
            // A value is complete before anything holds it.
            FillFields(record, obj, type, depth + 1);
            return Memo(record, obj);
        }
        // Registration comes before filling so that a member can refer back to this object.
        SetBuilt(record, obj);
        _fill.Enqueue((record, obj, type));
        return obj;
    }

    private object? Memo(SerializationRecord record, object? value)
    {
        SetBuilt(record, value);
        return value;
    }

    // ---- filling ----

    private void Fill(SerializationRecord record, object target, Type type)
    {
        // Arrays, lists and maps have their own ways of filling; other targets get their fields
        // set one by one.
        switch (target)
        {
            case Array array:
                FillArray((ArrayRecord)record, array, type.GetElementType()!);
                return;
        }
        if (type.IsConstructedGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) { FillList((ClassRecord)record, (IList)target, type.GetGenericArguments()[0]); return; }
            if (def == typeof(Dictionary<,>)) { FillMap((ClassRecord)record, (IDictionary)target, type.GetGenericArguments()); return; }
        }
        FillFields((ClassRecord)record, target, type, 0);
    }

    private void FillFields(ClassRecord record, object target, Type type, int depth)
    {
        var layout = TypeLayout.Of(type);
        foreach (var name in record.MemberNames)
        {
            // The value of an unknown member is not built here, so a class reached only through it
            // is never resolved.
            var field = layout.Find(name);
            if (field == null) continue; // a member this build of the class no longer has
            var value = Build(record.GetRawValue(name), field.FieldType, depth);
            _current = record;
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Gives the elements in raw form, as records, plain values or nulls, which Build then converts
    /// to the element type.
    /// </summary>
    private object?[] Elements(ArrayRecord record) => record switch
    {
        SZArrayRecord<SerializationRecord> r => r.GetArray(),
        SZArrayRecord<object> o => o.GetArray(),
        SZArrayRecord<string> s => s.GetArray(),
        _ => throw Error(record, $"Unexpected {record.RecordType} record for an array of objects"),
    };

    private void FillArray(ArrayRecord record, Array array, Type elem)
    {
        var items = Elements(record);
        if (items.Length != array.Length) throw Error(record, "The array's elements do not match its length");
        for (int i = 0; i < items.Length; i++)
        {
            // A struct element comes back as a finished box, and SetValue copies its contents into
            // the slot. Changes made to the box later would not reach the array.
            var v = Build(items[i], elem, 0);
            _current = record;
            array.SetValue(v, i);
        }
    }

    /// <summary>
    /// Refills the list through Add from its stored _items and _size. Slots beyond _size are
    /// ignored: with _size 3 and 4 slots, only indexes 0 to 2 are added.
    /// </summary>
    private void FillList(ClassRecord record, IList list, Type elem)
    {
        int size = record.GetInt32("_size");
        var raw = record.GetRawValue("_items");
        if (raw == null)
        {
            if (size != 0) throw Error(record, $"A list of {size} elements has no storage");
            return;
        }
        if (raw is not ArrayRecord items) throw Error(record, "A list's storage is not an array");
        var itemsType = ResolveType(items);
        // The match must be exact, so a List<object> whose storage is a string array is refused
        // although the strings would fit.
        if (itemsType != elem.MakeArrayType()) throw Error(items, $"A list of {elem.Name} keeps its elements in a {itemsType.Name}");
        if (size < 0 || size > items.Lengths[0]) throw Error(record, $"A list claims {size} elements in storage of {items.Lengths[0]}");
        if (Primitives.KindOf(elem) != PrimitiveKind.None)
        {
            var values = (Array)AllocateArray(items, itemsType);
            for (int i = 0; i < size; i++) list.Add(values.GetValue(i));
            return;
        }
        var elements = Elements(items);
        for (int i = 0; i < size; i++)
        {
            var v = Build(elements[i], elem, 0);
            _current = record;
            list.Add(v);
        }
    }

    /// <summary>
    /// Checks the comparer and builds the entries, but leaves adding them to the last stage of
    /// Read.
    /// </summary>
    private void FillMap(ClassRecord record, IDictionary map, Type[] args)
    {
        // The map was created with the default comparer, so a stream that names another kind is
        // refused instead of silently changing which keys are equal. A missing or null comparer
        // passes.
        if (record.HasMember("Comparer") && record.GetRawValue("Comparer") is SerializationRecord comparer)
        {
            var ct = ResolveType(comparer);
            if (!ct.IsConstructedGenericType || !SerializableTypeBinder.IsDefaultComparerDefinition(ct.GetGenericTypeDefinition()))
                throw Error(comparer, $"Class '{ct.FullName}' is not a default comparer");
        }
        // Without this member, or with a null in it, the map stays empty.
        if (!record.HasMember("KeyValuePairs")) return;
        var raw = record.GetRawValue("KeyValuePairs");
        if (raw == null) return;
        if (raw is not ArrayRecord pairsRecord) throw Error(record, "A map's entries are not an array");
        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        var pairsType = ResolveType(pairsRecord);
        if (pairsType != pairType.MakeArrayType()) throw Error(pairsRecord, $"A map's entries are a {pairsType.Name}");
        var entries = Elements(pairsRecord);
        var pairs = new List<(object?, object?)>(entries.Length);
        foreach (var e in entries)
        {
            if (e is not ClassRecord pair) throw Error(pairsRecord, "A map entry is missing");
            _current = pair;
            var pt = ResolveType(pair);
            if (pt != pairType) throw Error(pair, $"A map entry is a {pt.Name}");
            // Key and value are built straight from the pair's record, without creating a
            // KeyValuePair. Reference objects among them may still be unfilled.
            pairs.Add((Build(pair.GetRawValue("key"), args[0], 0), Build(pair.GetRawValue("value"), args[1], 0)));
        }
        _maps.Add((record, map, pairs));
    }
}
