using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// Writes an object graph as a binary object-graph stream: header, libraries, class records with member names and
/// types (later objects of a class refer to the first one's metadata), strings and arrays, references by id, message end.
/// Objects are written breadth first, each once; a second reference to an object writes only its id.
/// </summary>
internal sealed class NrbfEncoder
{
    private readonly BinaryWriter _w;
    private readonly SurrogateSelector? _selector;
    private readonly SerializationContext _context;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object obj, int id)> _pending = new();
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<ClassMeta>> _classes = new();
    private int _nextId = 1;

    private readonly record struct MemberType(BinaryKind Kind, PrimitiveKind Primitive, string? ClassName, string? Library);

    private sealed class ClassMeta
    {
        public required int Id;
        public required string[] Names;
        public required Type[] Declared;
        public required MemberType[] Types;
    }

    private readonly struct Shape
    {
        public readonly Type Type;
        public readonly string[] Names;
        public readonly Type[] Declared;
        public readonly object?[] Values;
        public Shape(Type type, string[] names, Type[] declared, object?[] values)
        { Type = type; Names = names; Declared = declared; Values = values; }
    }

    public NrbfEncoder(BinaryWriter writer, SurrogateSelector? selector, SerializationContext context)
    {
        _w = writer;
        _selector = selector;
        _context = context;
    }

    public void Write(object? graph)
    {
        // Header: root id, header id -1, format 1.0.
        _w.Write((byte)RecordKind.SerializedStreamHeader);
        _w.Write(graph == null ? 0 : 1);
        _w.Write(-1);
        _w.Write(1);
        _w.Write(0);
        if (graph != null)
        {
            int rootId = _nextId++;
            _ids[graph] = rootId;
            _pending.Enqueue((graph, rootId));
            while (_pending.Count > 0)
            {
                var (obj, id) = _pending.Dequeue();
                WriteTopRecord(obj, id);
            }
        }
        else
        {
            _w.Write((byte)RecordKind.ObjectNull);
        }
        _w.Write((byte)RecordKind.MessageEnd);
    }

    private void WriteTopRecord(object obj, int id)
    {
        switch (obj)
        {
            case string s:
                WriteString(id, s);
                break;
            case Array a:
                WriteArray(a, id);
                break;
            default:
                WriteClass(obj, id);
                break;
        }
    }

    private void WriteString(int id, string s)
    {
        _w.Write((byte)RecordKind.BinaryObjectString);
        _w.Write(id);
        _w.Write(s);
    }

    // ---- classes ----

    private void WriteClass(object obj, int objectId)
    {
        var shape = ShapeOf(obj);
        var meta = FindMeta(shape);
        if (meta != null)
        {
            _w.Write((byte)RecordKind.ClassWithId);
            _w.Write(objectId);
            _w.Write(meta.Id);
        }
        else
        {
            var types = new MemberType[shape.Names.Length];
            for (int i = 0; i < types.Length; i++) types[i] = MemberTypeOf(shape.Declared[i]);
            foreach (var t in types) if (t.Library != null) EnsureLibrary(t.Library);
            bool system = TypeNames.IsCoreLib(shape.Type);
            int libraryId = system ? 0 : EnsureLibrary(TypeNames.AssemblyName(shape.Type));

            _w.Write((byte)(system ? RecordKind.SystemClassWithMembersAndTypes : RecordKind.ClassWithMembersAndTypes));
            _w.Write(objectId);
            _w.Write(TypeNames.FullName(shape.Type));
            _w.Write(shape.Names.Length);
            foreach (var n in shape.Names) _w.Write(n);
            foreach (var t in types) _w.Write((byte)t.Kind);
            foreach (var t in types)
            {
                switch (t.Kind)
                {
                    case BinaryKind.Primitive:
                    case BinaryKind.PrimitiveArray:
                        _w.Write((byte)t.Primitive);
                        break;
                    case BinaryKind.SystemClass:
                        _w.Write(t.ClassName!);
                        break;
                    case BinaryKind.Class:
                        _w.Write(t.ClassName!);
                        _w.Write(_libraries[t.Library!]);
                        break;
                }
            }
            if (!system) _w.Write(libraryId);

            meta = new ClassMeta { Id = objectId, Names = shape.Names, Declared = shape.Declared, Types = types };
            if (!_classes.TryGetValue(shape.Type, out var list)) _classes[shape.Type] = list = new List<ClassMeta>(1);
            list.Add(meta);
        }
        for (int i = 0; i < meta.Types.Length; i++) WriteMember(shape.Values[i], meta.Types[i]);
    }

    private ClassMeta? FindMeta(in Shape shape)
    {
        if (!_classes.TryGetValue(shape.Type, out var list)) return null;
        foreach (var m in list)
        {
            if (m.Names.Length != shape.Names.Length) continue;
            bool same = true;
            for (int i = 0; i < m.Names.Length && same; i++)
                same = m.Names[i] == shape.Names[i] && m.Declared[i] == shape.Declared[i];
            if (same) return m;
        }
        return null;
    }

    private int EnsureLibrary(string name)
    {
        if (_libraries.TryGetValue(name, out var id)) return id;
        id = _nextId++;
        _libraries[name] = id;
        _w.Write((byte)RecordKind.BinaryLibrary);
        _w.Write(id);
        _w.Write(name);
        return id;
    }

    private static MemberType MemberTypeOf(Type declared)
    {
        var prim = Primitives.KindOf(declared);
        if (prim != PrimitiveKind.None) return new(BinaryKind.Primitive, prim, null, null);
        if (declared == typeof(string)) return new(BinaryKind.String, 0, null, null);
        if (declared == typeof(object)) return new(BinaryKind.Object, 0, null, null);
        if (declared.IsSZArray)
        {
            var elem = declared.GetElementType()!;
            if (elem == typeof(object)) return new(BinaryKind.ObjectArray, 0, null, null);
            if (elem == typeof(string)) return new(BinaryKind.StringArray, 0, null, null);
            var ep = Primitives.KindOf(elem);
            if (ep != PrimitiveKind.None) return new(BinaryKind.PrimitiveArray, ep, null, null);
        }
        // A slot whose declared type is not a concrete class takes any record.
        if (declared.IsInterface || (declared.IsAbstract && !declared.IsArray) || declared.ContainsGenericParameters)
            return new(BinaryKind.Object, 0, null, null);
        var name = TypeNames.FullName(declared);
        return TypeNames.IsCoreLib(declared)
            ? new(BinaryKind.SystemClass, 0, name, null)
            : new(BinaryKind.Class, 0, name, TypeNames.AssemblyName(declared));
    }

    // ---- member values ----

    private void WriteMember(object? value, MemberType type)
    {
        if (type.Kind == BinaryKind.Primitive)
        {
            if (value == null) throw new InvalidOperationException("A primitive member cannot be null.");
            WritePrimitive(type.Primitive, value);
            return;
        }
        WriteObjectValue(value);
    }

    private void WriteObjectValue(object? value)
    {
        if (value == null)
        {
            _w.Write((byte)RecordKind.ObjectNull);
            return;
        }
        if (value is string s)
        {
            if (_ids.TryGetValue(s, out var sid)) WriteReference(sid);
            else
            {
                sid = _nextId++;
                _ids[s] = sid;
                WriteString(sid, s);
            }
            return;
        }
        var type = value.GetType();
        var prim = Primitives.KindOf(type);
        if (prim != PrimitiveKind.None)
        {
            // A primitive in a slot of another declared type (object, an object array) carries its own type code.
            _w.Write((byte)RecordKind.MemberPrimitiveTyped);
            _w.Write((byte)prim);
            WritePrimitive(prim, value);
            return;
        }
        if (type.IsValueType)
        {
            // Values are written where they stand, never shared; like .NET's formatter we give them negative ids,
            // which its reader needs to tell them from objects that others may refer to.
            WriteClass(value, -(_nextId++));
            return;
        }
        if (!_ids.TryGetValue(value, out var id))
        {
            id = _nextId++;
            _ids[value] = id;
            _pending.Enqueue((value, id));
        }
        WriteReference(id);
    }

    private void WriteReference(int id)
    {
        _w.Write((byte)RecordKind.MemberReference);
        _w.Write(id);
    }

    private void WritePrimitive(PrimitiveKind kind, object value)
    {
        switch (kind)
        {
            case PrimitiveKind.Boolean: _w.Write((bool)value); break;
            case PrimitiveKind.Byte: _w.Write((byte)value); break;
            case PrimitiveKind.Char: _w.Write((char)value); break;
            case PrimitiveKind.Decimal: _w.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            case PrimitiveKind.Double: _w.Write((double)value); break;
            case PrimitiveKind.Int16: _w.Write((short)value); break;
            case PrimitiveKind.Int32: _w.Write((int)value); break;
            case PrimitiveKind.Int64: _w.Write((long)value); break;
            case PrimitiveKind.SByte: _w.Write((sbyte)value); break;
            case PrimitiveKind.Single: _w.Write((float)value); break;
            case PrimitiveKind.TimeSpan: _w.Write(((TimeSpan)value).Ticks); break;
            case PrimitiveKind.DateTime:
                var dt = (DateTime)value;
                _w.Write(dt.Ticks | ((long)dt.Kind << 62));
                break;
            case PrimitiveKind.UInt16: _w.Write((ushort)value); break;
            case PrimitiveKind.UInt32: _w.Write((uint)value); break;
            case PrimitiveKind.UInt64: _w.Write((ulong)value); break;
            default: throw new InvalidOperationException("No inline form for primitive " + kind);
        }
    }

    // ---- arrays ----

    private void WriteArray(Array array, int id)
    {
        var type = array.GetType();
        if (!type.IsSZArray) throw new NotSupportedException($"Multi-dimensional array '{type}' cannot be serialized.");
        var elem = type.GetElementType()!;
        int length = array.Length;
        var prim = Primitives.KindOf(elem);
        if (prim != PrimitiveKind.None)
        {
            _w.Write((byte)RecordKind.ArraySinglePrimitive);
            _w.Write(id);
            _w.Write(length);
            _w.Write((byte)prim);
            WritePrimitiveElements(array, prim);
            return;
        }
        if (elem == typeof(object) || elem == typeof(string))
        {
            _w.Write((byte)(elem == typeof(object) ? RecordKind.ArraySingleObject : RecordKind.ArraySingleString));
            _w.Write(id);
            _w.Write(length);
        }
        else
        {
            var mt = MemberTypeOf(elem);
            if (mt.Library != null) EnsureLibrary(mt.Library);
            _w.Write((byte)RecordKind.BinaryArray);
            _w.Write(id);
            _w.Write((byte)BinaryArrayKind.Single);
            _w.Write(1);
            _w.Write(length);
            _w.Write((byte)mt.Kind);
            switch (mt.Kind)
            {
                case BinaryKind.PrimitiveArray: _w.Write((byte)mt.Primitive); break;
                case BinaryKind.SystemClass: _w.Write(mt.ClassName!); break;
                case BinaryKind.Class: _w.Write(mt.ClassName!); _w.Write(_libraries[mt.Library!]); break;
            }
        }
        WriteObjectElements(array);
    }

    private void WriteObjectElements(Array array)
    {
        int nulls = 0;
        foreach (var item in (IEnumerable)array)
        {
            if (item == null) { nulls++; continue; }
            FlushNulls(ref nulls);
            WriteObjectValue(item);
        }
        FlushNulls(ref nulls);
    }

    private void FlushNulls(ref int nulls)
    {
        if (nulls == 0) return;
        if (nulls == 1) _w.Write((byte)RecordKind.ObjectNull);
        else if (nulls < 256)
        {
            _w.Write((byte)RecordKind.ObjectNullMultiple256);
            _w.Write((byte)nulls);
        }
        else
        {
            _w.Write((byte)RecordKind.ObjectNullMultiple);
            _w.Write(nulls);
        }
        nulls = 0;
    }

    private void WritePrimitiveElements(Array array, PrimitiveKind prim)
    {
        switch (array)
        {
            case byte[] b: _w.Write(b); return;
            case int[] ints: foreach (var v in ints) _w.Write(v); return;
            case float[] fs: foreach (var v in fs) _w.Write(v); return;
            default:
                foreach (var v in array) WritePrimitive(prim, v!);
                return;
        }
    }

    // ---- what a class is written with ----

    private Shape ShapeOf(object obj)
    {
        var type = obj.GetType();
        var surrogate = _selector?.GetSurrogate(type, _context);
        if (surrogate != null)
        {
            var info = new ObjectMembers(type);
            surrogate.GetObjectData(obj, info, _context);
            var ms = info.Members;
            var names = new string[ms.Count];
            var declared = new Type[ms.Count];
            var values = new object?[ms.Count];
            for (int i = 0; i < ms.Count; i++) { names[i] = ms[i].Name; declared[i] = ms[i].Type; values[i] = ms[i].Value; }
            return new Shape(type, names, declared, values);
        }
        if (type.IsConstructedGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>)) return ListShape(obj, type);
            if (def == typeof(Dictionary<,>)) return DictionaryShape(obj, type);
        }
        if (type.Assembly == typeof(object).Assembly && type.Name.Contains("Comparer") && DefaultComparers.WireType(obj) is Type comparerType)
            return new Shape(comparerType, [], [], []);
        if (Primitives.KindOf(type) != PrimitiveKind.None)
            return new Shape(type, ["m_value"], [type], [obj]);
        if (!SerializableTypes.IsMarked(type) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
            throw new NotSupportedException($"Type '{type.FullName}' is not marked as serializable.");
        var layout = TypeLayout.Of(type);
        var vals = new object?[layout.Fields.Length];
        for (int i = 0; i < vals.Length; i++) vals[i] = layout.Fields[i].GetValue(obj);
        return new Shape(type, layout.Names, layout.FieldTypes, vals);
    }

    private static readonly BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private static Shape ListShape(object list, Type type)
    {
        var ilist = (IList)list;
        var elem = type.GetGenericArguments()[0];
        var arrayType = elem.MakeArrayType();
        // The storage array itself, so the capacity and the counters read back as written.
        var items = type.GetField("_items", Private)?.GetValue(list) as Array;
        var size = type.GetField("_size", Private)?.GetValue(list) as int? ?? ilist.Count;
        var version = type.GetField("_version", Private)?.GetValue(list) as int? ?? 0;
        if (items == null || items.Length < size)
        {
            items = Array.CreateInstance(elem, ilist.Count);
            ilist.CopyTo(items, 0);
            size = ilist.Count;
        }
        return new Shape(type, ["_items", "_size", "_version"], [arrayType, typeof(int), typeof(int)], [items, size, version]);
    }

    private static Shape DictionaryShape(object dict, Type type)
    {
        var args = type.GetGenericArguments();
        var comparer = type.GetProperty("Comparer")!.GetValue(dict)!;
        var ctype = DefaultComparers.WireType(comparer, args[0])
            ?? throw new NotSupportedException($"A map with the comparer '{comparer.GetType().FullName}' cannot be serialized; only the default comparer can.");
        int version = type.GetField("_version", Private)?.GetValue(dict) as int? ?? 0;
        var buckets = type.GetField("_buckets", Private)?.GetValue(dict) as Array;
        var idict = (IDictionary)dict;
        bool allocated = buckets != null || idict.Count > 0;
        int hashSize = buckets?.Length ?? (allocated ? idict.Count : 0);
        if (!allocated)
            return new Shape(type, ["Version", "Comparer", "HashSize"], [typeof(int), ctype, typeof(int)], [version, comparer, 0]);

        var pairType = typeof(KeyValuePair<,>).MakeGenericType(args);
        var pairs = Array.CreateInstance(pairType, idict.Count);
        int i = 0;
        var e = idict.GetEnumerator();
        while (e.MoveNext()) pairs.SetValue(Activator.CreateInstance(pairType, e.Key, e.Value), i++);
        return new Shape(type, ["Version", "Comparer", "HashSize", "KeyValuePairs"],
            [typeof(int), ctype, typeof(int), pairs.GetType()], [version, comparer, hashSize, pairs]);
    }
}
