/*
 * Captures a callback and its two arguments in readonly fields at construction, so that Execute,
 * overriding the base event, makes the same call each time it runs.
 */
namespace Vell;

/// <summary>A scheduled event that calls a callback with 2 arguments captured at creation.</summary>
public class VScheduledEventInst<T1, T2> : VScheduledEvent
{
    public readonly Action<T1, T2>? Action;
    public readonly T1 Arg1;
    public readonly T2 Arg2;

    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2>? callback, T1 arg1, T2 arg2)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = arg1;
        Arg2 = arg2;
    }

    public VScheduledEventInst(float delay, Action<T1, T2>? callback, T1 arg1, T2 arg2)
        : this(VScheduler.Instance, delay, callback, arg1, arg2)
    {
    }

    /// <summary>
    /// A null callback is allowed: the event still exists and Execute then does nothing.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2);
}
