namespace Tollmere.LearningService;

/// <summary>
/// The service's own clock, kept apart from the TimeProvider the web server may take from the container, so that a
/// test clock moves only our time stamps and closing hours, never the server's connection time-outs.
/// </summary>
public sealed class ServiceClock(TimeProvider time)
{
    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The local time of day in <paramref name="zone"/>, or in the clock's local zone when none is given.</summary>
    public TimeOnly TimeOfDay(TimeZoneInfo? zone) =>
        TimeOnly.FromDateTime(TimeZoneInfo.ConvertTime(time.GetUtcNow(), zone ?? time.LocalTimeZone).DateTime);
}
