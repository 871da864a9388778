namespace Vell;

/// <summary>Which buttons a message box shows.</summary>
public enum eMessageBoxType
{
    /// <summary>No button: a text the program closes itself.</summary>
    None = 0,
    OK = 1,
    YESNO = 2,
}
