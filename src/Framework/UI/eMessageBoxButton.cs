namespace Vell;

/// <summary>The button a message box was closed with.</summary>
public enum eMessageBoxButton
{
    OK = 0,
    YES = 1,
    NO = 2,
}
