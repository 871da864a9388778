/*
 * Captures a callback and its seven arguments in readonly fields at construction, so that Execute,
 * overriding the base event, makes the same call each time it runs.
 */
namespace Vell;

/// <summary>A scheduled event that calls a callback with 7 arguments captured at creation.</summary>
public class VScheduledEventInst<T1, T2, T3, T4, T5, T6, T7> : VScheduledEvent
{
    public readonly Action<T1, T2, T3, T4, T5, T6, T7>? Action;
    /// <summary>
    /// For a reference type the field holds the reference, so the callback sees changes made to the
    /// object after scheduling.
    /// </summary>
    public readonly T1 Arg1;
    public readonly T2 Arg2;
    public readonly T3 Arg3;
    public readonly T4 Arg4;
    public readonly T5 Arg5;
    public readonly T6 Arg6;
    public readonly T7 Arg7;

    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = arg1;
        Arg2 = arg2;
        Arg3 = arg3;
        Arg4 = arg4;
        Arg5 = arg5;
        Arg6 = arg6;
        Arg7 = arg7;
    }

    public VScheduledEventInst(float delay, Action<T1, T2, T3, T4, T5, T6, T7>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6, T7 arg7)
        : this(VScheduler.Instance, delay, callback, arg1, arg2, arg3, arg4, arg5, arg6, arg7)
    {
    }

    /// <summary>
    /// Arguments go out in constructor order; a null callback makes this a no-op.
    /// </summary>
    public override void Execute() => Action?.Invoke(Arg1, Arg2, Arg3, Arg4, Arg5, Arg6, Arg7);
}
