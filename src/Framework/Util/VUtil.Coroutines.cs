using System.Collections;
using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// Runs a stepped routine to its end on the calling thread, outside the frame loop. Nested routines run the same
    /// way first; real-time waits sleep; other waits are polled until done (they must finish without the frame loop,
    /// as requests do). A wait in game seconds, a running routine, or any other yielded value cannot be honoured here
    /// and ends the run (the first two with a warning).
    /// </summary>
    public static void WaitCoroutine(IEnumerator func)
    {
        ArgumentNullException.ThrowIfNull(func);
        while (func.MoveNext())
        {
            switch (func.Current)
            {
                case null:
                    continue;
                case IEnumerator nested:
                    WaitCoroutine(nested);
                    continue;
                case WaitForSecondsRealtime realtime:
                    if (realtime.Seconds > 0) Thread.Sleep(TimeSpan.FromSeconds(realtime.Seconds));
                    continue;
                case WaitForSeconds:
                    VLogger.WriteWarning("[VUtil] WaitCoroutine: a wait in game seconds cannot pass outside the frame loop; the routine ends here.");
                    return;
                case Routine:
                    VLogger.WriteWarning("[VUtil] WaitCoroutine: a running routine advances only with frames; the routine ends here.");
                    return;
                case IWait wait:
                    while (wait.KeepWaiting) Thread.Sleep(1);
                    continue;
                default:
                    return;
            }
        }
    }
}
