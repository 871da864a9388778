using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Vell;

/// <summary>
/// One row of a data table. A record class maps its fields to sheet columns with <see cref="VExcelColumnAttribute"/>
/// and may skip rows with <see cref="VExcelIgnoreRowsAttribute"/>; the conversions below turn a cell's text into a
/// field's value.
/// </summary>
[Serializable]
public abstract class VDataInfo : VNetData
{
    /// <summary>The separators of every list and array conversion: '#', ',' and blank.</summary>
    public static readonly char[] s_defaultSeparator = ['#', ',', ' '];

    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Whether the record read from a row is usable; a false one ends its sheet.</summary>
    public virtual bool IsValid => true;

    public virtual bool ParseExcelSheet(VExcelRow row) => true;

    /// <summary>Called once per record after its table was read.</summary>
    public virtual void OnDeserialized() { }

    public virtual bool CheckValidation() => true;

    // ---- single values ----

    public static bool ParseBool(string? input) => bool.TryParse(input, out var v) && v;

    public static int ParseInt(string? input) => int.TryParse(input, IntegerStyle, Invariant, out var v) ? v : 0;

    public static long ParseLong(string? input) => long.TryParse(input, IntegerStyle, Invariant, out var v) ? v : 0;

    public static float ParseFloat(string? input) => float.TryParse(input, FloatStyle, Invariant, out var v) ? v : 0f;

    public static double ParseDouble(string? input) => double.TryParse(input, FloatStyle, Invariant, out var v) ? v : 0d;

    /// <summary>The value whose name is exactly the text (case-sensitive); null otherwise, digit strings included.</summary>
    public static object? ParseEnum(Type type, string? str_enum)
    {
        if (str_enum == null || !type.IsEnum) return null;
        foreach (var name in Enum.GetNames(type))
            if (name == str_enum) return Enum.Parse(type, name);
        return null;
    }

    /// <exception cref="FormatException">one of the first three pieces is not a number</exception>
    public static Vector3 ParseVector3(string? str_in)
    {
        var pieces = (str_in ?? "").Trim('"').Split(',');
        if (pieces.Length < 3) return Vector3.Zero;
        return new Vector3(float.Parse(pieces[0], FloatStyle, Invariant), float.Parse(pieces[1], FloatStyle, Invariant),
            float.Parse(pieces[2], FloatStyle, Invariant));
    }

    /// <summary>The text split at each given character (the default separators when none are given), empty pieces kept.</summary>
    public static string[] SplitSeparator(string? str_line, params char[]? separator)
    {
        if (string.IsNullOrEmpty(str_line)) return [];
        return str_line.Split(separator is { Length: > 0 } ? separator : s_defaultSeparator);
    }

    // ---- arrays: one element per piece, a piece that does not parse giving false or 0 ----

    public static bool[] ParseBoolArray(string? str_line, params char[]? separator) => SplitSeparator(str_line, separator).Select(ParseBool).ToArray();

    public static int[] ParseIntArray(string? str_line, params char[]? separator) => SplitSeparator(str_line, separator).Select(ParseInt).ToArray();

    public static long[] ParseLongArray(string? str_line, params char[]? separator) => SplitSeparator(str_line, separator).Select(ParseLong).ToArray();

    public static float[] ParseFloatArray(string? str_line, params char[]? separator) => SplitSeparator(str_line, separator).Select(ParseFloat).ToArray();

    public static string[] ParseStringArray(string? str_line, params char[]? separator) => SplitSeparator(str_line, separator);

    /// <summary>A general array of values: a defined name's value, or 0 for any other piece.</summary>
    public static Array ParseEnumArray(Type enumType, string? str_enum_array, params char[]? separator) =>
        SplitSeparator(str_enum_array, separator).Select(p => ParseEnum(enumType, p) ?? Enum.ToObject(enumType, 0)).ToArray();

    // ---- lists: null for empty text, pieces that do not parse left out ----

    public static IList? ParseIntList(Type listType, string? str_line, params char[]? separator) =>
        MakeList(listType, str_line, separator, p => int.TryParse(p, IntegerStyle, Invariant, out var v) ? v : null);

    public static IList? ParseLongList(Type listType, string? str_line, params char[]? separator) =>
        MakeList(listType, str_line, separator, p => long.TryParse(p, IntegerStyle, Invariant, out var v) ? v : null);

    public static IList? ParseFloatList(Type listType, string? str_line, params char[]? separator) =>
        MakeList(listType, str_line, separator, p => float.TryParse(p, FloatStyle, Invariant, out var v) ? v : null);

    public static IList? ParseStringList(Type listType, string? str_line, params char[]? separator) =>
        MakeList(listType, str_line, separator, p => p.Length > 0 ? p : null);

    public static IList? ParseEnumList(Type listType, string? str_enum_array, params char[]? separator)
    {
        var elem = ListElementType(listType);
        return MakeList(listType, str_enum_array, separator, p => elem == null ? null : ParseEnum(elem, p));
    }

    private static IList? MakeList(Type listType, string? text, char[]? separator, Func<string, object?> convert)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var piece in SplitSeparator(text, separator))
            if (convert(piece) is { } v) list.Add(v);
        return list;
    }

    private static Type? ListElementType(Type listType) =>
        listType.IsConstructedGenericType && listType.GetGenericTypeDefinition() == typeof(List<>) ? listType.GetGenericArguments()[0] : null;

    // ---- maps and masks ----

    /// <summary>Adds "key{sep2}value" entries separated by <paramref name="sep1"/>; entries not of two parts are skipped.</summary>
    /// <exception cref="ArgumentException">a key repeats</exception>
    public static void ParseDictionary(string? str_line, IDictionary dict, Type t1, Type t2, char sep1, char sep2)
    {
        if (string.IsNullOrEmpty(str_line)) return;
        foreach (var entry in str_line.Split(sep1))
        {
            var parts = entry.Split(sep2);
            if (parts.Length != 2) continue;
            dict.Add(Convert.ChangeType(parts[0], t1, Invariant)!, Convert.ChangeType(parts[1], t2, Invariant));
        }
    }

    /// <summary>The OR of the named values; an undefined name counts as 0, which the enumeration must then name.</summary>
    /// <exception cref="ArgumentException">a name is undefined and the enumeration has no value 0</exception>
    public static object ParseEnumMask(Type type, string? str_enum_array)
    {
        ulong mask = 0;
        foreach (var piece in SplitSeparator(str_enum_array))
        {
            var v = ParseEnum(type, piece);
            if (v == null)
            {
                if (!Enum.IsDefined(type, Enum.ToObject(type, 0)))
                    throw new ArgumentException($"'{piece}' is not a value of {type.Name}, which has no value 0.");
                continue;
            }
            mask |= Convert.ToUInt64(v, Invariant);
        }
        return Enum.ToObject(type, mask);
    }

    // ---- by field type ----

    /// <summary>The cell text converted to <paramref name="type"/>; null means no value (the field keeps its own).</summary>
    public object? AutoConvert(Type type, string? input)
    {
        input ??= string.Empty;
        if (type == typeof(bool)) return ParseBool(input);
        if (type == typeof(int)) return ParseInt(input);
        if (type == typeof(long)) return ParseLong(input);
        if (type == typeof(float)) return ParseFloat(input);
        if (type == typeof(double)) return ParseDouble(input);
        if (type == typeof(string)) return input;
        if (type.IsEnum) return ParseEnum(type, input);
        if (type == typeof(Vector3)) return ParseVector3(input);
        if (type.IsArray)
        {
            var e = type.GetElementType()!;
            if (e.IsEnum) return ParseEnumArray(e, input);
            if (e == typeof(bool)) return ParseBoolArray(input);
            if (e == typeof(int)) return ParseIntArray(input);
            if (e == typeof(long)) return ParseLongArray(input);
            if (e == typeof(float)) return ParseFloatArray(input);
            if (e == typeof(string)) return ParseStringArray(input);
            return null;
        }
        if (type.IsConstructedGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var e = type.GetGenericArguments()[0];
                if (e.IsEnum) return ParseEnumList(type, input);
                if (e == typeof(int)) return ParseIntList(type, input);
                if (e == typeof(long)) return ParseLongList(type, input);
                if (e == typeof(float)) return ParseFloatList(type, input);
                if (e == typeof(string)) return ParseStringList(type, input);
                return null;
            }
            if (def == typeof(Dictionary<,>))
            {
                var args = type.GetGenericArguments();
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                ParseDictionary(input, dict, args[0], args[1], '#', ',');
                return dict;
            }
        }
        return null;
    }
}
