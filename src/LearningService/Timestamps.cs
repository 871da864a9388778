using System.Globalization;

namespace Tollmere.LearningService;

public static class Timestamps
{
    /// <summary>Unix milliseconds as an ISO 8601 UTC time, the form every reply and inspection result uses.</summary>
    public static string Format(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
