namespace Tollmere.Platform.Serialization;

// Record, member-type and primitive codes of the binary object-graph format, as they appear on the wire.

internal enum RecordKind : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
    MethodCall = 21,
    MethodReturn = 22,
}

internal enum BinaryKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

internal enum PrimitiveKind : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

internal enum BinaryArrayKind : byte
{
    Single = 0,
    Jagged = 1,
    Rectangular = 2,
    SingleOffset = 3,
    JaggedOffset = 4,
    RectangularOffset = 5,
}

internal static class Primitives
{
    /// <summary>The primitive code of a type the format writes inline, or None.</summary>
    public static PrimitiveKind KindOf(Type t)
    {
        if (t.IsEnum) return PrimitiveKind.None;
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => PrimitiveKind.Boolean,
            TypeCode.Byte => PrimitiveKind.Byte,
            TypeCode.Char => PrimitiveKind.Char,
            TypeCode.Decimal => PrimitiveKind.Decimal,
            TypeCode.Double => PrimitiveKind.Double,
            TypeCode.Int16 => PrimitiveKind.Int16,
            TypeCode.Int32 => PrimitiveKind.Int32,
            TypeCode.Int64 => PrimitiveKind.Int64,
            TypeCode.SByte => PrimitiveKind.SByte,
            TypeCode.Single => PrimitiveKind.Single,
            TypeCode.DateTime => PrimitiveKind.DateTime,
            TypeCode.UInt16 => PrimitiveKind.UInt16,
            TypeCode.UInt32 => PrimitiveKind.UInt32,
            TypeCode.UInt64 => PrimitiveKind.UInt64,
            _ => t == typeof(TimeSpan) ? PrimitiveKind.TimeSpan : PrimitiveKind.None,
        };
    }

    /// <summary>Fixed wire size, or -1 for the variable ones (char, decimal, string).</summary>
    public static int FixedSize(PrimitiveKind k) => k switch
    {
        PrimitiveKind.Boolean or PrimitiveKind.Byte or PrimitiveKind.SByte => 1,
        PrimitiveKind.Int16 or PrimitiveKind.UInt16 => 2,
        PrimitiveKind.Int32 or PrimitiveKind.UInt32 or PrimitiveKind.Single => 4,
        PrimitiveKind.Int64 or PrimitiveKind.UInt64 or PrimitiveKind.Double
            or PrimitiveKind.TimeSpan or PrimitiveKind.DateTime => 8,
        PrimitiveKind.Null => 0,
        _ => -1,
    };

    public static bool IsValid(PrimitiveKind k) => k is >= PrimitiveKind.Boolean and <= PrimitiveKind.String and not (PrimitiveKind)4;
}
