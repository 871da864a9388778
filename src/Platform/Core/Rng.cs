namespace Tollmere.Platform;

/// <summary>The process-wide random source. Seeding it makes a run repeatable.</summary>
public static class Rng
{
    private static Random _random = new();
    public static int? Seed { get; private set; }

    public static void SetSeed(int seed) { Seed = seed; _random = new Random(seed); }
    public static void Reseed() { Seed = null; _random = new Random(); }

    /// <summary>Integer in [minInclusive, maxExclusive); max &lt;= min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max] (both ends inclusive).</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float Value => (float)_random.NextDouble();
    public static double NextDouble() => _random.NextDouble();
    public static int Next() => _random.Next();
    public static long NextInt64() => _random.NextInt64();
    public static void NextBytes(Span<byte> buffer) => _random.NextBytes(buffer);

    /// <summary>A source for another thread or subsystem, drawn from this one so a seed still governs it.</summary>
    public static Random Fork() => new(_random.Next());
}
