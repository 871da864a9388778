namespace Tollmere.Platform.Serialization;

/// <summary>
/// The object ids a stream defines. Writers number objects 1, 2, 3 …, so ids up to a bound tied to the stream's size
/// go into a bitmap (an eighth of a byte each), and so do the negative ids writers give inline values; anything
/// else (sparse ids) into a set.
/// </summary>
internal sealed class IdSet
{
    private readonly ulong[] _bits;
    private readonly ulong[] _negative;
    private readonly long _limit;
    private HashSet<int>? _others;

    public IdSet(int streamLength)
    {
        // A record takes at least two bytes, so a stream can define at most about half its length in objects.
        _limit = Math.Max(64, streamLength / 2 + 64);
        _bits = new ulong[(_limit + 63) / 64];
        _negative = new ulong[(_limit + 63) / 64];
    }

    public bool Add(int id)
    {
        if (id < 0 && id > -_limit) return Set(_negative, -id);
        if (id > 0 && id < _limit) return Set(_bits, id);
        return (_others ??= new HashSet<int>()).Add(id);
    }

    private static bool Set(ulong[] bits, int id)
    {
        ref ulong word = ref bits[id >> 6];
        ulong mask = 1UL << (id & 63);
        if ((word & mask) != 0) return false;
        word |= mask;
        return true;
    }

    public bool Contains(int id)
    {
        if (id < 0 && id > -_limit) return (_negative[-id >> 6] & (1UL << (-id & 63))) != 0;
        if (id > 0 && id < _limit) return (_bits[id >> 6] & (1UL << (id & 63))) != 0;
        return _others?.Contains(id) == true;
    }
}
