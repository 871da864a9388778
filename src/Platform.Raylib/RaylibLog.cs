using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Sends Raylib's own messages through our log at their level, so every line of the program has one format and
/// Raylib's errors count as errors. Its chatty start-up details (extensions, buffer sizes) stay at information level.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install(TraceLogLevel minimum = TraceLogLevel.Info)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(minimum);
        if (_installed) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Logging.GetLogMessage((nint)format, (nint)args).TrimEnd();
            Log.Write(ToLevel((TraceLogLevel)level), "raylib: " + text);
        }
        catch
        {
            // Nothing may escape into native code; a message lost here is not worth a crash.
        }
    }

    /// <summary>Raylib's levels on ours: warnings stay warnings, errors and fatal ones are errors, the rest information.</summary>
    public static LogLevel ToLevel(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warn,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
