using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    private static long s_uniqueIndex = 1000;
    private static int s_uniqueIndex32 = 1000;

    // Engine resets (tests) start the id counters afresh.
    private static readonly bool s_idsResetHooked = HookIdsReset();

    private static bool HookIdsReset()
    {
        Engine.ResetCallbacks += ResetIdsForTests;
        return true;
    }

    internal static void ResetIdsForTests()
    {
        s_uniqueIndex = 1000;
        s_uniqueIndex32 = 1000;
    }

    /// <summary>The next process-wide 64-bit id; the first of a run is 1001.</summary>
    public static long CreateUniqueId()
    {
        _ = s_idsResetHooked;
        return ++s_uniqueIndex;
    }

    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    public static int CreateUniqueId32()
    {
        _ = s_idsResetHooked;
        return ++s_uniqueIndex32;
    }

    /// <summary>Sets the 64-bit counter; the next <see cref="CreateUniqueId()"/> returns <paramref name="value"/> + 1.</summary>
    public static int SetUniqueIndex(int value)
    {
        s_uniqueIndex = value;
        return value;
    }
}
