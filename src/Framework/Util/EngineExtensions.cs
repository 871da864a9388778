using Tollmere.Platform.Physics;

namespace Vell;

/// <summary>Small questions to the platform's types.</summary>
public static class EngineExtensions
{
    /// <summary>Whether the mask has the bit of <paramref name="layer"/> (modulo 32).</summary>
    public static bool Contains(this LayerMask mask, int layer) => (mask.Value & (1 << (layer & 31))) != 0;
}
