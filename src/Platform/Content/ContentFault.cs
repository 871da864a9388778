namespace Tollmere.Platform.Content;

/// <summary>
/// A game file the game cannot go on without is missing or damaged: the first such fault is logged once with the file
/// and the reason, and the program is asked to end with <see cref="ExitCode"/>. The window host then shows
/// <see cref="Message"/> with the file's name before it closes. Errors that follow from the fault are logged as
/// warnings, so the fault stays the one error line of the run.
/// </summary>
public static class ContentFault
{
    public const int ExitCode = 2;

    /// <summary>The message box title shown to the pupil.</summary>
    public const string Message = "게임 파일을 읽지 못했어요";

    /// <summary>One context's fault (a holder, so that the lock and the value go together).</summary>
    private sealed class Holder
    {
        public ContentException? Fault;
    }

    private static readonly ContextLocal<Holder> s_holder = new(() => new Holder());

    /// <summary>The fault that ends this run, if any.</summary>
    public static ContentException? Current { get { var h = s_holder.Value; lock (h) return h.Fault; } }

    /// <summary>Records a fault (the first one counts) and asks the program to end with <see cref="ExitCode"/>.</summary>
    public static void Report(ContentException fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        var holder = s_holder.Value;
        lock (holder)
        {
            if (holder.Fault != null)
            {
                Log.Warn($"Also unreadable: {fault.Message}");
                return;
            }
            holder.Fault = fault;
        }
        Log.Error($"A game file cannot be read: {fault.File}: {fault.Problem}");
        Engine.Quit(ExitCode);
    }

    /// <summary>
    /// Reports the content fault behind <paramref name="error"/> (wrapped by tasks or reflection as it may be); false
    /// when there is none. After a fault every other error is only a consequence of it and is logged as a warning.
    /// </summary>
    public static bool TryReport(Exception error)
    {
        if (Find(error) is { } fault)
        {
            Report(fault);
            return true;
        }
        if (Current == null) return false;
        Log.Warn($"After the unreadable game file: {error.GetType().Name}: {error.Message}");
        return true;
    }

    private static ContentException? Find(Exception? e)
    {
        for (int depth = 0; e != null && depth < 16; depth++)
        {
            switch (e)
            {
                case ContentException c: return c;
                case AggregateException a when a.InnerExceptions.Count > 0:
                    foreach (var inner in a.InnerExceptions)
                        if (Find(inner) is { } found) return found;
                    return null;
                default:
                    e = e.InnerException;
                    continue;
            }
        }
        return null;
    }

    /// <summary>The file as the pupil or a teacher can find it: relative to the content folder when inside it.</summary>
    public static string ShownName(string file)
    {
        try
        {
            var full = Path.GetFullPath(Path.IsPathRooted(file) ? file : Path.Combine(ContentPaths.Root, file));
            var relative = Path.GetRelativePath(ContentPaths.Root, full);
            return relative.StartsWith("..", StringComparison.Ordinal) ? file : relative.Replace('\\', '/');
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return file;
        }
    }

    internal static void Reset()
    {
        var holder = s_holder.Value;
        lock (holder) holder.Fault = null;
    }
}
