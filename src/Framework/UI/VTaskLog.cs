namespace Vell;

/// <summary>Starts an asynchronous operation without waiting for it; a failure is written to the log, never lost.</summary>
internal static class VTaskLog
{
    public static void Forget(Task task, string what)
    {
        if (task.IsCompleted)
        {
            if (task.IsFaulted) Report(task, what);
            return;
        }
        _ = Observe(task, what);
    }

    private static async Task Observe(Task task, string what)
    {
        try { await task; }
        catch (Exception e) { VLogger.WriteError("{0}: {1}", what, e); }
    }

    private static void Report(Task task, string what)
    {
        var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        VLogger.WriteError("{0}: {1}", what, e);
    }
}
