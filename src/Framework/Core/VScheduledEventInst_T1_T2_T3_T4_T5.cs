/*
 * Captures a callback and its five arguments in readonly fields at construction, so that Execute,
 * overriding the base event, makes the same call each time it runs.
 */
namespace Vell;

/// <summary>A scheduled event that calls a callback with 5 arguments captured at creation.</summary>
public class VScheduledEventInst<T1, T2, T3, T4, T5> : VScheduledEvent
{
    public readonly Action<T1, T2, T3, T4, T5>? Action;
    public readonly T1 Arg1;
    public readonly T2 Arg2;
    public readonly T3 Arg3;
    public readonly T4 Arg4;
    public readonly T5 Arg5;

    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3, T4, T5>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
    }

    /// <summary>
    /// Reads VScheduler.Instance while constructing, which may create the scheduler; with none
    /// live, that throws off the main thread.
    /// </summary>
    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        : this(VScheduler.Instance, delay, callback, arg1, arg2, arg3, arg4, arg5)
    {
    }

    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5);
}
