/*
 * Pins down the VBitMask helpers for int, long and flag enumerations. The tests also hold
 * alternative names to the same results, such as IsMaskSet, IsSet and Compare, while the setting
 * and unsetting calls change their first argument by reference.
 */
using Vell;
using Xunit;

namespace Framework.Tests.Util;

/// <summary>
/// High is the top bit of a byte, which tries the narrowest width up to its edge.
/// </summary>
[Flags]
public enum SmallFlags : byte { None = 0, A = 1, B = 2, C = 4, High = 128 }

/// <summary>
/// Top is bit 63, a value too large for a signed long.
/// </summary>
[Flags]
public enum WideFlags : ulong { None = 0, Low = 1, Top = 1UL << 63 }

public class BitMaskTests
{
    /// <summary>
    /// 5 is 101 and 6 is 110: they share one bit, not both, so the answer is false. An empty mask
    /// counts as not set, even against 0.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 6, false)]
    [InlineData(5, 0, false)]
    [InlineData(5, 5, true)]
    [InlineData(-1, int.MinValue, true)]
    [InlineData(0, 0, false)]
    public void AMaskIsSetWhenItHasBitsAndAllOfThemAreSet(int flags, int flag, bool expected)
    {
        Assert.Equal(expected, VBitMask.IsMaskSet(flags, flag));
        Assert.Equal(expected, VBitMask.IsSet(flags, flag));
        Assert.Equal(expected, VBitMask.Compare(flags, flag));
        // Widening extends the sign, so -1 and int.MinValue still give true as long values.
        Assert.Equal(expected, VBitMask.IsMaskSet((long)flags, (long)flag));
    }

    [Fact]
    public void SetAndUnsetChangeOnlyTheGivenBits()
    {
        int flags = 0b1001;
        VBitMask.SetMask(ref flags, 0b0110);
        Assert.Equal(0b1111, flags);
        VBitMask.Unset(ref flags, 0b1010);
        Assert.Equal(0b0101, flags);
        // Bits 40 and 62 lie beyond an int, so a helper that narrowed to 32 bits would lose them.
        long wide = 1L << 40;
        VBitMask.Set(ref wide, 1L << 62);
        VBitMask.UnsetMask(ref wide, 1L << 40);
        Assert.Equal(1L << 62, wide);
    }

    [Fact]
    public void EnumerationFlagsOfAnyWidthWork()
    {
        var small = SmallFlags.A;
        VBitMask.Set(ref small, SmallFlags.High | SmallFlags.C);
        Assert.Equal(SmallFlags.A | SmallFlags.C | SmallFlags.High, small);
        Assert.True(VBitMask.IsSet(small, SmallFlags.High | SmallFlags.A));
        Assert.False(VBitMask.IsSet(small, SmallFlags.B | SmallFlags.A));
        Assert.False(VBitMask.Compare(small, SmallFlags.None));
        VBitMask.Unset(ref small, SmallFlags.A);
        Assert.Equal(SmallFlags.C | SmallFlags.High, small);

        var wide = WideFlags.None;
        VBitMask.SetMask(ref wide, WideFlags.Top);
        Assert.True(VBitMask.IsMaskSet(wide, WideFlags.Top));
        VBitMask.UnsetMask(ref wide, WideFlags.Top);
        Assert.Equal(WideFlags.None, wide);
    }
}
