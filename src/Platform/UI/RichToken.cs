using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>A piece of a rich text: a character or a whole tag, by its place in the source string.</summary>
public readonly record struct RichToken(RichTokenKind Kind, int Start, int Length, Color Color = default)
{
    public bool IsTag => Kind != RichTokenKind.Character;
}
