using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>Integer in [min, max), or <paramref name="min"/> without a draw when the two are equal.</summary>
    public static int RandomRange(int min, int max) => min == max ? min : Rng.Range(min, max);

    /// <summary>Float in [min, max], both ends included, or <paramref name="min"/> without a draw when equal.</summary>
    public static float RandomRange(float min, float max) => min == max ? min : Rng.Range(min, max);

    public static float RandomRange() => Rng.Value;

    /// <summary>A percent chance: true when a draw from [0, 100) is below <paramref name="rate"/>.</summary>
    public static bool RandomRate(int rate) => Rng.Range(0, 100) < rate;

    /// <summary>A fractional chance: true when a draw from [0, 1] is below <paramref name="rate"/>.</summary>
    public static bool RandomRate(float rate) => Rng.Value < rate;
}
