namespace Tollmere.Platform.UI;

public enum InputContentType
{
    /// <summary>Any text, shown as typed.</summary>
    Standard,
    /// <summary>Any text, shown as one mask character per character.</summary>
    Password,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,
    /// <summary>Latin letters and digits only.</summary>
    Alphanumeric,
    /// <summary>Digits only, masked.</summary>
    Pin,
}
