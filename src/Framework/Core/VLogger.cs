using System.Globalization;
using Tollmere.Platform;

namespace Vell;

/// <summary>
/// The framework's log front end. Texts are composite formats ("{0}", "{1}", ...) and are always formatted,
/// also without arguments, so literal braces must be doubled.
/// </summary>
public static class VLogger
{
    public static void Write(string log, params object?[] args) => Log.Info(Format(log, args));

    public static void WriteFormat(string log, params object?[] args) => Log.Info(Format(log, args));

    public static void WriteWarning(string log, params object?[] args) => Log.Warn(Format(log, args));

    public static void WriteError(string log, params object?[] args) => Log.Error(Format(log, args));

    public static void ColorWrite(eLogColor col, string log, params object?[] args) =>
        Log.Info(Format(ColorTag(col) + log + "</color>", args));

    public static void Write(bool flag, string log, params object?[] args)
    {
        if (flag) Write(log, args);
    }

    public static void WriteWarning(bool flag, string log, params object?[] args)
    {
        if (flag) WriteWarning(log, args);
    }

    public static void WriteError(bool flag, string log, params object?[] args)
    {
        if (flag) WriteError(log, args);
    }

    private static string Format(string log, object?[]? args) =>
        string.Format(CultureInfo.InvariantCulture, log, args ?? Array.Empty<object?>());

    // WHITE (and anything past the table) gets its own name so the mark-up stays balanced with "</color>".
    private static string ColorTag(eLogColor col) => col switch
    {
        eLogColor.BLACK => "<color=black>",
        eLogColor.RED => "<color=red>",
        eLogColor.YELLOW => "<color=yellow>",
        eLogColor.BLUE => "<color=blue>",
        eLogColor.GRAY => "<color=gray>",
        eLogColor.GREEN => "<color=green>",
        eLogColor.CYAN => "<color=cyan>",
        eLogColor.CLEAR => "<color=clear>",
        _ => "<color=white>",
    };
}
