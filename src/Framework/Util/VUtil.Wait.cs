using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// Blocks the calling thread until <paramref name="op"/> is done or <paramref name="Pred"/> (when given) holds,
    /// sleeping <paramref name="sleepTimeout"/> milliseconds between checks. The operation must complete without the
    /// main thread's help when this is called on the main thread.
    /// </summary>
    public static void WaitSync(IWait? op, Func<bool>? Pred = null, int sleepTimeout = 50)
    {
        if (op == null && Pred == null) return;
        while (true)
        {
            if (op != null && !op.KeepWaiting) return;
            if (Pred != null && Pred()) return;
            Thread.Sleep(Math.Max(0, sleepTimeout));
        }
    }
}
