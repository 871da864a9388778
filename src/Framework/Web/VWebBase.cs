using System.Text;
using System.Text.Json;
using Tollmere.Platform;
using Tollmere.Platform.Net;

namespace Vell.Network;

/// <summary>
/// The web API's root address, request URLs and the reply convention: a JSON array whose first element is the status
/// string (see <see cref="VApiReturnStatus"/>) and whose second element, when present, is the data.
/// </summary>
public static partial class VWebBase
{
    /// <summary>Settings key of the API root.</summary>
    public const string BaseUrlSetting = "Framework.WebBaseUrl";

    public const string DefaultBaseUrl = "http://127.0.0.1:5000/api";

    /// <summary>Pooled connections are renewed after this long, so a moved server is found again.</summary>
    public const int DnsRefreshTimeoutMilliseconds = 600000;

    // Each engine context's base address, read from its settings on first use; a reset keeps it.
    private static readonly ContextValue<string?> s_base = new(null, keptOnReset: true);
    private static string s_baseUrl { get => s_base.Value ??= ReadBaseUrlSetting(); set => s_base.Value = value; }

    static VWebBase()
    {
        HttpDefaults.DnsRefreshTimeout = TimeSpan.FromMilliseconds(DnsRefreshTimeoutMilliseconds);
    }

    /// <summary>
    /// The API root used by the request wrappers, without a trailing "/". Plain http is accepted for this machine only;
    /// anything else must be https, so a rejected address is logged and the previous one kept.
    /// </summary>
    public static string BaseUrl
    {
        get => s_baseUrl;
        set
        {
            if (TryNormalize(value, out var url, out var problem)) s_baseUrl = url;
            else VLogger.WriteWarning("[WebBase] BaseUrl not changed: {0}", problem);
        }
    }

    /// <summary>The configured root, or the loopback default when none is set or the set one is not usable.</summary>
    internal static string ReadBaseUrlSetting()
    {
        var raw = Settings.Get(BaseUrlSetting);
        if (string.IsNullOrWhiteSpace(raw)) return DefaultBaseUrl;
        if (TryNormalize(raw, out var url, out var problem)) return url;
        VLogger.WriteWarning("[WebBase] {0} not used: {1}", BaseUrlSetting, problem);
        return DefaultBaseUrl;
    }

    internal static bool TryNormalize(string? raw, out string url, out string problem)
    {
        url = "";
        problem = "";
        raw = raw?.Trim() ?? "";
        if (!Uri.TryCreate(raw, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"'{raw}' is not an http or https address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            problem = $"'{raw}' is not on this machine, so it must use https";
            return false;
        }
        url = raw.TrimEnd('/');
        return true;
    }

    /// <summary>
    /// base_url + "/" + method_name, then "?" and the segments as name=value pairs separated by ",". Segments alternate
    /// name and value and are escaped, so a value can neither end the query nor add a pair of its own.
    /// </summary>
    public static string MakeUrl(string base_url, string method_name, params string[]? segments)
    {
        var url = base_url + "/" + method_name;
        if (segments == null || segments.Length == 0) return url;
        if (segments.Length % 2 != 0)
            throw new ArgumentException($"Segments come in name and value pairs; '{segments[^1]}' has no value.", nameof(segments));

        var sb = new StringBuilder(url).Append('?');
        for (int i = 0; i < segments.Length; i += 2)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Uri.EscapeDataString(segments[i] ?? "")).Append('=').Append(Uri.EscapeDataString(segments[i + 1] ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>The status of a reply: its first element when that is a string, otherwise none.</summary>
    /// <exception cref="JsonException">The text is no JSON array, or the array is empty.</exception>
    public static string? ParseWebResponse(string request)
    {
        using var doc = JsonDocument.Parse(request ?? "");
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Array) throw new JsonException("The reply is not a JSON array.");
        if (root.GetArrayLength() == 0) throw new JsonException("The reply is an empty JSON array.");
        var first = root[0];
        return first.ValueKind == JsonValueKind.String ? first.GetString() : null;
    }

    /// <summary>
    /// Status and data of a reply. The data is the text form of the second element (a string's bare value, the JSON
    /// text of anything else) read as a <typeparamref name="T"/>; a string <typeparamref name="T"/> takes the text as
    /// it is, so a data string needs no second level of quoting.
    /// Any failure gives the error's message as the status and no data.
    /// </summary>
    public static (string? status, T? data) ParseWebResponse<T>(string response)
    {
        try
        {
            using var doc = JsonDocument.Parse(response ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) throw new JsonException("The reply is not a JSON array.");
            int length = root.GetArrayLength();
            string? status = length > 0 && root[0].ValueKind == JsonValueKind.String ? root[0].GetString() : null;
            T? data = default;
            if (length > 1) data = ReadData<T>(root[1]);
            return (status, data);
        }
        catch (Exception e)
        {
            return (e.Message, default);
        }
    }

    private static T? ReadData<T>(JsonElement element)
    {
        // The element's text form: the bare value of a string, the JSON text of anything else.
        var text = element.ValueKind == JsonValueKind.String ? element.GetString() ?? "" : element.GetRawText();
        if (typeof(T) == typeof(string)) return element.ValueKind == JsonValueKind.Null ? default : (T)(object)text;
        if (element.ValueKind == JsonValueKind.String && typeof(T) == typeof(object)) return (T)(object)text;
        return VUtil.FromJson<T>(text);
    }
}
