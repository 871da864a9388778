namespace Vell;

/// <summary>A scheduled event that calls a callback with 1 argument captured at creation.</summary>
public class VScheduledEventInst<T1> : VScheduledEvent
{
    public readonly Action<T1>? Action;
    public readonly T1 Arg1;

    public VScheduledEventInst(VScheduler scheduler, float delay, Action<T1>? callback, T1 arg1)
        : base(scheduler, delay)
    {
        Action = callback;
        Arg1 = arg1;
    }

    public VScheduledEventInst(float delay, Action<T1>? callback, T1 arg1)
        : this(VScheduler.Instance, delay, callback, arg1)
    {
    }

    public override void Execute() => Action?.Invoke(Arg1);
}
