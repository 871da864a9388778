namespace Vell;

/// <summary>Colours of the log mark-up written by <see cref="VLogger.ColorWrite"/>.</summary>
public enum eLogColor
{
    BLACK = 0,
    RED = 1,
    YELLOW = 2,
    BLUE = 3,
    GRAY = 4,
    GREEN = 5,
    CYAN = 6,
    CLEAR = 7,
    WHITE = 8,
}
