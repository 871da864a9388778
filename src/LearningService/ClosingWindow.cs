using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// The daily hours in which the service is closed, as times of day ("HH:mm"). Both ends are inclusive; a start later
/// than the end is a window across midnight. The game applies the same rule on its own clock.
/// </summary>
public sealed class ClosingWindow
{
    public TimeOnly Start { get; }
    public TimeOnly End { get; }

    public ClosingWindow(TimeOnly start, TimeOnly end)
    {
        if (start == end) throw new ServiceConfigException("ClosingWindow:Start and ClosingWindow:End must differ.");
        Start = new TimeOnly(start.Hour, start.Minute);
        End = new TimeOnly(end.Hour, end.Minute);
    }

    public string StartText => Start.ToString("HH:mm", CultureInfo.InvariantCulture);
    public string EndText => End.ToString("HH:mm", CultureInfo.InvariantCulture);

    public bool CrossesMidnight => Start > End;

    public bool IsClosed(TimeOnly now) => CrossesMidnight ? now >= Start || now <= End : now >= Start && now <= End;

    /// <summary>Reads "HH:mm" exactly (24-hour clock, two-digit fields), the form the game parses.</summary>
    public static bool TryParseTime(string? text, out TimeOnly time) =>
        TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>Both ends empty means no closing window; one end alone or a malformed time is a setting error.</summary>
    public static ClosingWindow? FromSettings(string? start, string? end)
    {
        bool hasStart = !string.IsNullOrWhiteSpace(start), hasEnd = !string.IsNullOrWhiteSpace(end);
        if (!hasStart && !hasEnd) return null;
        if (hasStart != hasEnd)
            throw new ServiceConfigException("ClosingWindow:Start and ClosingWindow:End must be set together (or both left empty).");
        if (!TryParseTime(start!.Trim(), out var s))
            throw new ServiceConfigException($"ClosingWindow:Start must be a time of day as HH:mm, got '{start}'.");
        if (!TryParseTime(end!.Trim(), out var e))
            throw new ServiceConfigException($"ClosingWindow:End must be a time of day as HH:mm, got '{end}'.");
        return new ClosingWindow(s, e);
    }
}
