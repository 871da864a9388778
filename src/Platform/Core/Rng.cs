namespace Tollmere.Platform;

/// <summary>The random source of the current engine context. Seeding it makes a run repeatable; a reset keeps it.</summary>
public static class Rng
{
    private sealed class Source
    {
        public Random Random = new();
        public int? Seed;
    }

    private static readonly ContextLocal<Source> s_source = new(() => new Source(), keptOnReset: true);
    private static Random Generator => s_source.Value.Random;
    public static int? Seed => s_source.Value.Seed;

    public static void SetSeed(int seed) { var s = s_source.Value; s.Seed = seed; s.Random = new Random(seed); }
    public static void Reseed() { var s = s_source.Value; s.Seed = null; s.Random = new Random(); }

    /// <summary>Integer in [minInclusive, maxExclusive); max &lt;= min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max] (both ends inclusive).</summary>
    public static float Range(float min, float max) => min + (float)Generator.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public static float Value => (float)Generator.NextDouble();
    public static double NextDouble() => Generator.NextDouble();
    public static int Next() => Generator.Next();
    public static long NextInt64() => Generator.NextInt64();
    public static void NextBytes(Span<byte> buffer) => Generator.NextBytes(buffer);

    /// <summary>A source for another thread or subsystem, drawn from this one so a seed still governs it.</summary>
    public static Random Fork() => new(Generator.Next());
}
