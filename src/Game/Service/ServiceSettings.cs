using Tollmere.Platform;

/// <summary>
/// Where the learning service is and which guest account to use, from the program settings. A service address that
/// is not on this machine must be https; plain http is accepted for loopback only.
/// </summary>
public static class ServiceSettings
{
    public const string BaseUrlKey = "Service.BaseUrl";
    public const string TestUrlKey = "Service.TestUrl";
    public const string GuestIdKey = "Service.GuestId";
    public const string GuestPasswordKey = "Service.GuestPassword";
    public const string TimeoutKey = "Service.TimeoutSeconds";
    public const string MaxReplyBytesKey = "Service.MaxReplyBytes";

    public const float DefaultTimeoutSeconds = 15f;
    public const int DefaultMaxReplyBytes = 1024 * 1024;

    /// <summary>The longest service reply read (after decompression); a longer one is an error like any other.</summary>
    public static long MaxReplyBytes => Math.Max(1024, Settings.GetInt(MaxReplyBytesKey, DefaultMaxReplyBytes));

    /// <summary>The validated base URL without a trailing slash, or "" when no usable service is configured.</summary>
    public static string BaseUrl =>
        !Settings.GetBool("Service.Offline", false) && Validate(Settings.Get(BaseUrlKey, "") ?? "", out var url, out _) ? url : "";

    public static bool IsOnline => BaseUrl.Length > 0;

    public static string TestUrl => Settings.Get(TestUrlKey, "") ?? "";
    public static string GuestId => Settings.Get(GuestIdKey, "") ?? "";
    public static string GuestPassword => Settings.Get(GuestPasswordKey, "") ?? "";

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
        var raw = Settings.GetBool("Service.Offline", false) ? "" : Settings.Get(BaseUrlKey, "") ?? "";
        if (raw.Trim().Length == 0) Log.Info("Learning service: none configured, playing offline as a guest");
        else if (!Validate(raw, out var url, out var problem)) Log.Warn($"Learning service not used: {problem}");
        else Log.Info($"Learning service: {url}");
    }
}
