namespace Vell;

/// <summary>An awaitable request to continue on the main thread, optionally after seconds of scaled game time.</summary>
public class WaitForMainThread
{
    public WaitForMainThread()
    {
    }

    public WaitForMainThread(float delay)
    {
        Delay = delay;
    }

    public float Delay { get; set; }
}
