namespace SkinForge.Core;

/// <summary>A seeded source of small variations, so every run of the forge writes the same pictures.</summary>
public sealed class Rand
{
    private readonly Random _r;
    public Rand(int seed) { _r = new Random(seed); }

    public float Range(float a, float b) => a + (float)_r.NextDouble() * (b - a);
    public int Between(int a, int bExclusive) => _r.Next(a, bExclusive);
    public bool Chance(float p) => _r.NextDouble() < p;
    public T Pick<T>(IReadOnlyList<T> items) => items[_r.Next(items.Count)];
    /// <summary>A value around <paramref name="v"/>, off by up to ±<paramref name="spread"/>.</summary>
    public float Jitter(float v, float spread) => v + Range(-spread, spread);
}
