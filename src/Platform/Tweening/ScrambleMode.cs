namespace Tollmere.Platform.Tweening;

/// <summary>What a typing tween shows in place of the characters not yet revealed.</summary>
public enum ScrambleMode
{
    None,
    All,
    Uppercase,
    Lowercase,
    Numerals,
    Hangul,
}
