namespace Tollmere.Platform.Hosting;

/// <summary>
/// The part of a run that a frame benchmark measures, such as a running level: the game begins it when that part
/// starts and ends it when it stops. Times are real time (the game clock when headless).
/// </summary>
public static class MeasuredPart
{
    /// <summary>One engine context's part.</summary>
    private sealed class Part
    {
        public string? Name;
        public double StartedAt;
    }

    private static readonly ContextLocal<Part> s_part = new(() => new Part());

    /// <summary>What is running now ("level"), or null outside any measured part.</summary>
    public static string? Name { get => s_part.Value.Name; private set => s_part.Value.Name = value; }

    /// <summary>Real time at which the current part began.</summary>
    public static double StartedAt { get => s_part.Value.StartedAt; private set => s_part.Value.StartedAt = value; }

    /// <summary>Seconds the current part has run; 0 outside one.</summary>
    public static double Seconds => Name == null ? 0 : Time.RealtimeSinceStartup - StartedAt;

    public static void Begin(string name)
    {
        Name = name;
        StartedAt = Time.RealtimeSinceStartup;
    }

    public static void End() => Name = null;
}
