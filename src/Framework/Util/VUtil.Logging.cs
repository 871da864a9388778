using System.Globalization;
using System.Numerics;

namespace Vell;

public static partial class VUtil
{
    /// <summary>Formats <paramref name="log"/> with <paramref name="args"/> and writes the line to standard output.</summary>
    public static void WriteLog(string log, params object?[] args) =>
        Console.Out.WriteLine(args.Length == 0 ? log : string.Format(CultureInfo.InvariantCulture, log, args));

    /// <summary>Logs a text with a position, one decimal per coordinate: "text(1.0, 2.0, 3.0)".</summary>
    public static void Log(string text, Vector3 savePosition) =>
        VLogger.Write("{0}({1:0.0}, {2:0.0}, {3:0.0})", text, savePosition.X, savePosition.Y, savePosition.Z);
}
