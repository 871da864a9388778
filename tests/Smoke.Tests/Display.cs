namespace Smoke.Tests;

/// <summary>Whether a window can be opened here, and whether the run insists on it (./test sets TOLLMERE_SMOKE_REQUIRED).</summary>
public static class Display
{
    public static bool Available =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("TOLLMERE_SMOKE_REQUIRED") == "1";

    public const string SkipReason = "no display (DISPLAY is empty): run ./test, which starts Xvfb, or run under a desktop";
}
