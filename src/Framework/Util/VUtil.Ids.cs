using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>One engine context's id counters (an engine reset starts them afresh).</summary>
    private sealed class IdCounters
    {
        public long Index = 1000;
        public int Index32 = 1000;
    }

    private static readonly ContextLocal<IdCounters> s_ids = new(() => new IdCounters());

    /// <summary>The next 64-bit id of the engine context; the first of a run is 1001.</summary>
    public static long CreateUniqueId() => ++s_ids.Value.Index;

    public static long CreateUniqueId(long startIndex) => startIndex + CreateUniqueId();

    public static int CreateUniqueId32() => ++s_ids.Value.Index32;

    /// <summary>Sets the 64-bit counter; the next <see cref="CreateUniqueId()"/> returns <paramref name="value"/> + 1.</summary>
    public static int SetUniqueIndex(int value)
    {
        s_ids.Value.Index = value;
        return value;
    }
}
