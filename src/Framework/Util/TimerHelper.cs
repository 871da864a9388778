namespace Vell;

/// <summary>An interval timer fed with frame times: <see cref="Update"/> reports a tick once the interval is exceeded.</summary>
public sealed class TimerHelper
{
    private float _time;
    private readonly float _interval;

    public TimerHelper(float interval)
    {
        _interval = interval;
    }

    /// <summary>Time accumulated toward the next tick.</summary>
    public float ElapsedTime => _time;

    public float Interval => _interval;

    /// <summary>
    /// Adds <paramref name="dt"/>; when the total is strictly above the interval, keeps only the remainder and returns
    /// true. One call reports at most one tick, however many intervals passed. A timer without a positive interval
    /// ticks on every update that adds time.
    /// </summary>
    public bool Update(float dt)
    {
        _time += dt;
        if (!(_time > _interval)) return false;
        // The remainder by a zero (or negative) interval is not a number and would stop the timer for good.
        _time = _interval > 0f ? _time % _interval : 0f;
        return true;
    }
}
