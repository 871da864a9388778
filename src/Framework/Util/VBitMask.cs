using System.Runtime.CompilerServices;

namespace Vell;

/// <summary>Flag words: set, clear and test bits of 32- and 64-bit integers and of enumerations used as flags.</summary>
public static class VBitMask
{
    public static void SetMask(ref int flags, int flagValue) => flags |= flagValue;
    public static void SetMask(ref long flags, long flagValue) => flags |= flagValue;
    public static void Set(ref int flags, int flag) => flags |= flag;
    public static void Set(ref long flags, long flag) => flags |= flag;

    public static void UnsetMask(ref int flags, int flagValue) => flags &= ~flagValue;
    public static void UnsetMask(ref long flags, long flagValue) => flags &= ~flagValue;
    public static void Unset(ref int flags, int flag) => flags &= ~flag;
    public static void Unset(ref long flags, long flag) => flags &= ~flag;

    /// <summary>True when <paramref name="flag"/> has bits and all of them are set in <paramref name="flags"/>.</summary>
    public static bool IsMaskSet(int flags, int flag) => flag != 0 && (flags & flag) == flag;
    public static bool IsMaskSet(long flags, long flag) => flag != 0 && (flags & flag) == flag;
    public static bool IsSet(int flags, int flag) => IsMaskSet(flags, flag);
    public static bool IsSet(long flags, long flag) => IsMaskSet(flags, flag);
    public static bool Compare(int flags, int flag) => IsMaskSet(flags, flag);
    public static bool Compare(long flags, long flag) => IsMaskSet(flags, flag);

    // Enumerations of any underlying integer type; their bits are handled as a 64-bit word.

    public static void SetMask<T>(ref T flags, T flagValue) where T : struct, Enum => flags = FromBits<T>(Bits(flags) | Bits(flagValue));
    public static void Set<T>(ref T flags, T flag) where T : struct, Enum => SetMask(ref flags, flag);
    public static void UnsetMask<T>(ref T flags, T flagValue) where T : struct, Enum => flags = FromBits<T>(Bits(flags) & ~Bits(flagValue));
    public static void Unset<T>(ref T flags, T flag) where T : struct, Enum => UnsetMask(ref flags, flag);

    public static bool IsMaskSet<T>(T flags, T flag) where T : struct, Enum => IsMaskSet(Bits(flags), Bits(flag));
    public static bool IsSet<T>(T flags, T flag) where T : struct, Enum => IsMaskSet(flags, flag);
    public static bool Compare<T>(T flags, T flag) where T : struct, Enum => IsMaskSet(flags, flag);

    // The bits zero-extended to 64, whatever the underlying type's width and sign; written back truncated.
    private static long Bits<T>(T value) where T : struct, Enum => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    private static T FromBits<T>(long bits) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = (byte)bits; return Unsafe.As<byte, T>(ref b); }
            case 2: { ushort b = (ushort)bits; return Unsafe.As<ushort, T>(ref b); }
            case 4: { uint b = (uint)bits; return Unsafe.As<uint, T>(ref b); }
            default: return Unsafe.As<long, T>(ref bits);
        }
    }
}
