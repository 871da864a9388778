using System.Globalization;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// Where the learning service is, which guest account to use and how patient the client is, read once from the
/// program settings when a client is made (or given by a test). A service address that is not on this machine must be
/// https; plain http is accepted for loopback only.
/// </summary>
public sealed class ServiceSettings
{
    public const string BaseUrlKey = "Service.BaseUrl";
    public const string OfflineKey = "Service.Offline";
    public const string TestUrlKey = "Service.TestUrl";
    public const string GuestIdKey = "Service.GuestId";
    public const string GuestPasswordKey = "Service.GuestPassword";
    public const string TimeoutKey = "Service.TimeoutSeconds";
    public const string MaxReplyBytesKey = "Service.MaxReplyBytes";
    public const string MaxAssignmentReplyBytesKey = "Service.MaxAssignmentReplyBytes";
    public const string QuitWaitKey = "Service.QuitWaitSeconds";

    public const float DefaultTimeoutSeconds = 15f;
    public const float DefaultQuitWaitSeconds = 3f;
    public const int DefaultMaxReplyBytes = 1024 * 1024;
    public const int DefaultMaxAssignmentReplyBytes = 512 * 1024;

    private string _baseUrl = "";
    private TimeSpan _timeout = TimeSpan.FromSeconds(DefaultTimeoutSeconds);
    private long _maxReplyBytes = DefaultMaxReplyBytes;
    private long _maxAssignmentReplyBytes = DefaultMaxAssignmentReplyBytes;
    private float _quitWait = DefaultQuitWaitSeconds;

    /// <summary>The validated base URL without a trailing slash, or "" when no usable service is configured (offline play).</summary>
    public string BaseUrl
    {
        get => _baseUrl;
        init => _baseUrl = Validate(value, out var url, out _) ? url : "";
    }

    /// <summary>The prefix of every request URL: the service's API under its base URL ("" offline).</summary>
    public string GameUrl => _baseUrl + "/api/";

    public bool IsOnline => _baseUrl.Length > 0;

    /// <summary>The fixed test endpoint (ends in "/api/"); empty when none is set.</summary>
    public string TestUrl { get; init; } = "";
    public string GuestId { get; init; } = "";
    public string GuestPassword { get; init; } = "";

    /// <summary>The time-out of one service request, between 0.1 s and 10 minutes.</summary>
    public TimeSpan RequestTimeout
    {
        get => _timeout;
        set => _timeout = TimeSpan.FromSeconds(Math.Clamp(value.TotalSeconds, 0.1, 600));
    }

    /// <summary>The longest service reply read (after decompression); a longer one is an error like any other.</summary>
    public long MaxReplyBytes
    {
        get => _maxReplyBytes;
        init => _maxReplyBytes = Math.Max(1024, value);
    }

    /// <summary>The longest reply to the fetch of a pupil's assignments.</summary>
    public long MaxAssignmentReplyBytes
    {
        get => _maxAssignmentReplyBytes;
        init => _maxAssignmentReplyBytes = Math.Max(1024, value);
    }

    /// <summary>
    /// Seconds (of real time: a headless run's clock races ahead of the network) a request the pupil waits for may take
    /// before "연결하는 중…" and the way on offline are shown.
    /// </summary>
    public float SlowSeconds { get; set; } = 5f;

    /// <summary>Seconds without any input in the lobby after which the session ends, so the next pupil starts fresh.</summary>
    public float IdleLogoutSeconds { get; set; } = 20 * 60;

    /// <summary>Seconds before the first retry; each further retry waits twice as long, up to <see cref="RetryDelayMax"/>.</summary>
    public float RetryDelayStart { get; set; } = 0.5f;
    public float RetryDelayMax { get; set; } = 30f;

    /// <summary>
    /// How long quitting waits for reports still on their way (the last progress report, the quit report), between 0
    /// and 60 seconds; quitting ends as soon as they are answered, and what is not answered stays in the outbox.
    /// </summary>
    public float QuitWaitSeconds
    {
        get => _quitWait;
        set => _quitWait = float.IsFinite(value) ? Math.Clamp(value, 0f, 60f) : DefaultQuitWaitSeconds;
    }

    /// <summary>
    /// How long a request the pupil waits for (login, the pupil's information) is tried before the pupil is told the
    /// service cannot be reached: all attempts and pauses together, so the message comes within 20 seconds.
    /// </summary>
    public float InteractiveSeconds { get; set; } = 18f;

    /// <summary>The settings of the program (file, environment, command line) as they are now.</summary>
    public static ServiceSettings FromProgramSettings() => Read(key => Settings.Get(key));

    /// <summary>A copy of these settings for the service at <paramref name="baseUrl"/> ("" for none).</summary>
    public ServiceSettings At(string baseUrl)
    {
        var copy = (ServiceSettings)MemberwiseClone();
        copy._baseUrl = Validate(baseUrl, out var url, out _) ? url : "";
        return copy;
    }

    /// <summary>Settings read through <paramref name="get"/>, which gives a key's value or null.</summary>
    public static ServiceSettings Read(Func<string, string?> get)
    {
        bool offline = get(OfflineKey) is { } o && (o.Equals("true", StringComparison.OrdinalIgnoreCase) || o == "1");
        return new ServiceSettings
        {
            BaseUrl = offline ? "" : get(BaseUrlKey) ?? "",
            TestUrl = get(TestUrlKey) ?? "",
            GuestId = get(GuestIdKey) ?? "",
            GuestPassword = get(GuestPasswordKey) ?? "",
            RequestTimeout = TimeSpan.FromSeconds(Number(get(TimeoutKey), DefaultTimeoutSeconds)),
            MaxReplyBytes = Whole(get(MaxReplyBytesKey), DefaultMaxReplyBytes),
            MaxAssignmentReplyBytes = Whole(get(MaxAssignmentReplyBytesKey), DefaultMaxAssignmentReplyBytes),
            QuitWaitSeconds = (float)Number(get(QuitWaitKey), DefaultQuitWaitSeconds),
        };
    }

    private static double Number(string? text, double fallback) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : fallback;

    private static int Whole(string? text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    public static bool Validate(string raw, out string url, out string problem)
    {
        url = "";
        problem = "";
        raw = raw.Trim();
        if (raw.Length == 0) { problem = "no service address is set"; return false; }
        if (!Uri.TryCreate(raw, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            problem = "the service address is not an http or https address";
            return false;
        }
        if (uri.UserInfo.Length > 0) { problem = "the service address must not carry a user name or password"; return false; }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0) { problem = "the service address must not carry a query or fragment"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = "a service address that is not on this machine must use https";
            return false;
        }
        url = raw.TrimEnd('/');
        return true;
    }

    /// <summary>Writes one line about the configured service at start-up.</summary>
    public static void Describe()
    {
        var raw = Settings.GetBool(OfflineKey, false) ? "" : Settings.Get(BaseUrlKey, "") ?? "";
        if (raw.Trim().Length == 0) Log.Info("Learning service: none configured, playing offline as a guest");
        else if (!Validate(raw, out var url, out var problem)) Log.Warn($"Learning service not used: {problem}");
        else Log.Info($"Learning service: {url}");
    }
}
