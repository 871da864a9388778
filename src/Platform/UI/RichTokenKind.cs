namespace Tollmere.Platform.UI;

public enum RichTokenKind
{
    /// <summary>One visible character (a UTF-16 unit or a surrogate pair); also a tag that is not mark-up.</summary>
    Character,
    OpenColor,
    CloseColor,
    OpenBold,
    CloseBold,
}
