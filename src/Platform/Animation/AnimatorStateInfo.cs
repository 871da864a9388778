namespace Tollmere.Platform.Animation;

/// <summary>What an animator plays: state and clip names, clip length, and the normalized time (0 at the start, 1
/// after one pass of the clip; it grows on past 1, for looping and finished clips alike).</summary>
public readonly record struct AnimatorStateInfo(string Name, string ClipName, float Length, float NormalizedTime, bool Loop, float Speed)
{
    /// <summary>True for the state's name, also written as "Base Layer.Name".</summary>
    public bool IsName(string name) =>
        name == Name || (name.StartsWith("Base Layer.", StringComparison.Ordinal) && name.AsSpan(11).SequenceEqual(Name));
}
