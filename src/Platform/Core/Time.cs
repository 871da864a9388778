namespace Tollmere.Platform;

/// <summary>Frame time. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public static class Time
{
    /// <summary>Tolerance for comparing accumulated frame times against wait lengths.</summary>
    public const double Epsilon = 1e-6;

    public static float TimeScale { get; set; } = 1f;
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start.</summary>
    public static double Now { get; internal set; }
    /// <summary>Unscaled seconds since start.</summary>
    public static double UnscaledNow { get; internal set; }
    /// <summary>Real time since start: wall clock in the window host, the manual clock headless.</summary>
    public static double RealtimeSinceStartup => Engine.RealClock?.Invoke() ?? UnscaledNow;
    public static int FrameCount { get; internal set; }

    internal static void Advance(float unscaledDt)
    {
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * TimeScale;
        Now += DeltaTime;
        UnscaledNow += unscaledDt;
        FrameCount++;
    }

    internal static void Reset()
    {
        TimeScale = 1f; DeltaTime = 0; UnscaledDeltaTime = 0; Now = 0; UnscaledNow = 0; FrameCount = 0;
    }
}
