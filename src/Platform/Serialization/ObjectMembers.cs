/*
 * Holds a value's members as a list of name, value and declared type, kept in the order they were
 * added. The AddValue overloads go through Add, which refuses a repeated name, so a lookup has at
 * most one match. The typed getters go through GetValue, which finds the member and converts it if
 * needed.
 */
using System.Globalization;

namespace Tollmere.Platform.Serialization;

/// <summary>The named members of one serialized value, in order; what a surrogate writes and reads.</summary>
public sealed class ObjectMembers
{
    private readonly List<Member> _members = new();

    /// <summary>
    /// Type is the declared type given by the caller, so a null value still has one; it is not
    /// checked against Value.
    /// </summary>
    public readonly record struct Member(string Name, object? Value, Type Type);

    public ObjectMembers(Type objectType) { ObjectType = objectType; }

    public Type ObjectType { get; }
    public int MemberCount => _members.Count;
    /// <summary>
    /// A live view: members added later show up in it.
    /// </summary>
    public IReadOnlyList<Member> Members => _members;

    public void AddValue(string name, float value) => Add(name, value, typeof(float));
    public void AddValue(string name, double value) => Add(name, value, typeof(double));
    public void AddValue(string name, byte value) => Add(name, value, typeof(byte));
    public void AddValue(string name, int value) => Add(name, value, typeof(int));
    public void AddValue(string name, long value) => Add(name, value, typeof(long));
    public void AddValue(string name, bool value) => Add(name, value, typeof(bool));
    public void AddValue(string name, string? value) => Add(name, value, typeof(string));
    public void AddValue(string name, object? value, Type type) => Add(name, value, type);

    private void Add(string name, object? value, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (IndexOf(name) >= 0) throw new ArgumentException($"Member '{name}' was already added.", nameof(name));
        _members.Add(new Member(name, value, type));
    }

    public bool HasMember(string name) => IndexOf(name) >= 0;

    public object? GetValue(string name, Type type)
    {
        // Find throws for an absent name, so null here means a member stored as null.
        var v = Find(name);
        if (v == null)
        {
            // Nullable<T> is a value type too, so asking for int? also throws on a stored null.
            if (type.IsValueType) throw new InvalidCastException($"Member '{name}' is null, not a {type.Name}.");
            return null;
        }
        if (type.IsInstanceOfType(v)) return v;
        // Lets a stored int 3 be read by GetSingle as 3f; a value out of the target's range, such
        // as 300 for a byte, makes ChangeType throw OverflowException.
        if (v is IConvertible && Primitives.KindOf(type) != PrimitiveKind.None)
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        throw new InvalidCastException($"Member '{name}' holds a {v.GetType().Name}, not a {type.Name}.");
    }

    /// <summary>
    /// The unboxing needs exactly the requested type and no null, which GetValue ensures for value
    /// types.
    /// </summary>
    public float GetSingle(string name) => (float)GetValue(name, typeof(float))!;
    public double GetDouble(string name) => (double)GetValue(name, typeof(double))!;
    public byte GetByte(string name) => (byte)GetValue(name, typeof(byte))!;
    public int GetInt32(string name) => (int)GetValue(name, typeof(int))!;
    public long GetInt64(string name) => (long)GetValue(name, typeof(long))!;
    public bool GetBoolean(string name) => (bool)GetValue(name, typeof(bool))!;
    public string? GetString(string name) => (string?)GetValue(name, typeof(string));

    private object? Find(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new KeyNotFoundException($"Member '{name}' was not found.");
        return _members[i].Value;
    }

    private int IndexOf(string name)
    {
        // Linear search by ordinal, case-sensitive comparison.
        for (int i = 0; i < _members.Count; i++)
            if (_members[i].Name == name) return i;
        return -1;
    }
}
