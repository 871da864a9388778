using System.Globalization;
using System.Text;

namespace Tollmere.Platform;

public enum LogLevel { Info, Warn, Error }

/// <summary>
/// The one log sink of the process. Every line has the form "HH:mm:ss.fff LEVEL message" and goes to the
/// console, the log file (when one is opened) and the captures made in the engine context it is written in.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    // Captures belong to the context they were made in: a test sees its own lines, not those of a test beside it.
    private static readonly ContextLocal<List<Action<LogLevel, string>>> s_listeners = new(() => new(), keptOnReset: true);
    private static List<Action<LogLevel, string>> Listeners => s_listeners.Value;

    /// <summary>Minimum level written to the console; the file and listeners get everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>
    /// Hands every line written in the calling code's engine context to <paramref name="listener"/> until disposed: a
    /// test's capture sees the lines of its own code, not those of a test beside it.
    /// </summary>
    public static IDisposable Capture(Action<LogLevel, string> listener)
    {
        var listeners = Listeners;
        lock (Gate) listeners.Add(listener);
        return new Unsubscriber(() => { lock (Gate) listeners.Remove(listener); });
    }

    /// <summary>Collects the formatted lines written while the returned capture lives.</summary>
    public static LineCapture CaptureLines() => new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warn, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : context + ": " + e);

    public static string Format(LogLevel level, string message)
    {
        var name = level switch { LogLevel.Info => "INFO", LogLevel.Warn => "WARN", _ => "ERROR" };
        return DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + name + " " + message;
    }

    public static void Write(LogLevel level, string message)
    {
        var line = Format(level, message);
        Action<LogLevel, string>[] listeners;
        var registered = Listeners;
        lock (Gate)
        {
            _file?.WriteLine(line);
            listeners = registered.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : registered.ToArray();
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
        }
        foreach (var l in listeners) l(level, line);
    }

    private sealed class Unsubscriber(Action dispose) : IDisposable
    {
        private Action? _dispose = dispose;
        public void Dispose() { _dispose?.Invoke(); _dispose = null; }
    }

    public sealed class LineCapture : IDisposable
    {
        private readonly IDisposable _sub;
        private readonly List<string> _lines = new();
        public LineCapture() { _sub = Capture((_, l) => { lock (_lines) _lines.Add(l); }); }
        public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
        public IEnumerable<string> Messages => Lines.Select(l => l.Length > 13 ? l[(l.IndexOf(' ', 13) + 1)..] : l);
        public IEnumerable<string> Errors => Lines.Where(l => l.Contains(" ERROR "));
        public bool Contains(string text) => Lines.Any(l => l.Contains(text));
        public void Clear() { lock (_lines) _lines.Clear(); }
        public void Dispose() => _sub.Dispose();
    }
}
