namespace Tollmere.Platform;

/// <summary>Frame time of the current engine context. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public static class Time
{
    /// <summary>Tolerance for comparing accumulated frame times against wait lengths.</summary>
    public const double Epsilon = 1e-6;

    /// <summary>One context's clock.</summary>
    private sealed class Clock
    {
        public float TimeScale = 1f;
        public float DeltaTime, UnscaledDeltaTime;
        public double Now, UnscaledNow;
        public int FrameCount;
    }

    private static readonly ContextLocal<Clock> s_clock = new(() => new Clock());

    public static float TimeScale { get => s_clock.Value.TimeScale; set => s_clock.Value.TimeScale = value; }
    public static float DeltaTime => s_clock.Value.DeltaTime;
    public static float UnscaledDeltaTime => s_clock.Value.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static double Now => s_clock.Value.Now;
    /// <summary>Unscaled seconds since start.</summary>
    public static double UnscaledNow => s_clock.Value.UnscaledNow;
    /// <summary>Real time since start: wall clock in the window host, the manual clock headless.</summary>
    public static double RealtimeSinceStartup => Engine.RealClock?.Invoke() ?? UnscaledNow;
    public static int FrameCount => s_clock.Value.FrameCount;

    internal static void Advance(float unscaledDt)
    {
        var c = s_clock.Value;
        c.UnscaledDeltaTime = unscaledDt;
        c.DeltaTime = unscaledDt * c.TimeScale;
        c.Now += c.DeltaTime;
        c.UnscaledNow += unscaledDt;
        c.FrameCount++;
    }
}
