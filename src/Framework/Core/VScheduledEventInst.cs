/*
 * Supplies Execute for the base timer, whose Update and Finish call it; construction leaves the
 * timer paused and unlisted, so Play, Repeat or Resume has to start it.
 */
namespace Vell;

/// <summary>A scheduled event that calls a callback without arguments.</summary>
public class VScheduledEventInst : VScheduledEvent
{
    public readonly Action? Action;

    public VScheduledEventInst()
        : this(VScheduler.Instance, 0f, null)
    {
    }

    public VScheduledEventInst(VScheduler scheduler, float delay, Action? callback)
        : base(scheduler, delay)
    {
        Action = callback;
    }

    public VScheduledEventInst(float delay, Action? callback)
        : this(VScheduler.Instance, delay, callback)
    {
    }

    public override void Execute() => Action?.Invoke();
}
