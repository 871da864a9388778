using System.Text;
using Tollmere.Platform.Net;

namespace Vell.Network;

/// <summary>
/// The shared HTTP client for web APIs. The base requests yield the response, or none after logging why; the reading
/// variants read the reply and hand it over on the main thread. Default headers go on every later base request.
/// </summary>
public static partial class VWebClient
{
    /// <summary>The header the content type is sent under; the API servers read it with the underscore.</summary>
    public const string CONTENT_TYPE = "Content_Type";

    private static readonly HttpClient _http_client = CreateSharedClient();

    /// <summary>Settings key of the longest reply body the web client reads (after decompression).</summary>
    public const string MaxDownloadSetting = "Framework.WebMaxDownloadBytes";

    public const long DefaultMaxDownloadBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The longest reply body read, from <see cref="MaxDownloadSetting"/> (64 MiB by default). A longer reply is a
    /// failed request like any other: it is logged and yields none, and the rest is never read.
    /// </summary>
    public static long MaxDownloadBytes
    {
        get
        {
            var raw = Tollmere.Platform.Settings.Get(MaxDownloadSetting);
            return long.TryParse(raw, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0
                ? v : DefaultMaxDownloadBytes;
        }
    }

    // Kept here rather than in HttpClient.DefaultRequestHeaders, which may not change while requests are in flight.
    private static readonly object _header_lock = new();
    private static readonly List<KeyValuePair<string, List<string>>> _default_headers = new()
    {
        new(CONTENT_TYPE, new List<string> { "application/json" }),
    };

    private static HttpClient CreateSharedClient()
    {
        // The API root's class sets the process-wide connection defaults; they must be in place before the handler.
        _ = VWebBase.BaseUrl;
        return new HttpClient(HttpDefaults.CreateHandler(), disposeHandler: true);
    }

    public static Task<HttpResponseMessage?> PostAsync(string url, HttpContent? content) =>
        SendAsync(HttpMethod.Post, url, content, "PostAsync");

    public static Task<HttpResponseMessage?> GetAsync(string url) => SendAsync(HttpMethod.Get, url, null, "GetAsync");

    public static Task<HttpResponseMessage?> PutAsync(string url, HttpContent? content) =>
        SendAsync(HttpMethod.Put, url, content, "PutAsync");

    public static Task<HttpResponseMessage?> DeleteAsync(string url) => SendAsync(HttpMethod.Delete, url, null, "DeleteAsync");

    /// <summary>PATCH is not sent: this waits for the next frame and yields none.</summary>
    public static Task<HttpResponseMessage?> PatchAsync(string url, HttpContent? content)
    {
        var nextFrame = new TaskCompletionSource<HttpResponseMessage?>();
        VMainContextUtil.MainSynchronizationContext.Post(static s => ((TaskCompletionSource<HttpResponseMessage?>)s!).TrySetResult(null), nextFrame);
        return nextFrame.Task;
    }

    /// <summary>
    /// A long-polling GET on a client of its own (no default headers, no time-out): the body as text, whatever the
    /// status. Errors reach the caller.
    /// </summary>
    public static async Task<string> LongPollingAsync(string url)
    {
        using var client = new HttpClient(HttpDefaults.CreateHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        await response.Content.LoadIntoBufferAsync(MaxDownloadBytes).ConfigureAwait(false);
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    private static async Task<HttpResponseMessage?> SendAsync(HttpMethod method, string url, HttpContent? content, string operation)
    {
        try
        {
            // The message is not disposed: that would dispose the caller's content.
            var message = new HttpRequestMessage(method, url) { Content = content };
            ApplyDefaultHeaders(message);
            var response = await _http_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                // Read here, on the worker, and never past the cap: a reply over it is a failure like any other.
                try
                {
                    await response.Content.LoadIntoBufferAsync(MaxDownloadBytes).ConfigureAwait(false);
                    return response;
                }
                catch
                {
                    response.Dispose();
                    throw;
                }
            }
            response.Dispose();
        }
        catch (Exception e)
        {
            VLogger.Write("{0}", e.ToString());
        }
        VLogger.Write("{0} : Retry..?", operation);
        return null;
    }

    private static void ApplyDefaultHeaders(HttpRequestMessage message)
    {
        lock (_header_lock)
        {
            foreach (var (name, values) in _default_headers) message.Headers.TryAddWithoutValidation(name, values);
        }
    }

    public static void SetDefaultHeader(string name, string value) => SetDefaultHeader(name, new[] { value });

    /// <summary>Replaces every default header <paramref name="name"/> with one carrying these values.</summary>
    public static void SetDefaultHeader(string name, string[] values)
    {
        Validate(name, values);
        lock (_header_lock)
        {
            _default_headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            _default_headers.Add(new(name, new List<string>(values)));
        }
    }

    public static void AddDefaultHeader(string name, string value) => AddDefaultHeader(name, new[] { value });

    /// <summary>Adds the values to the default header <paramref name="name"/>, creating it when missing.</summary>
    public static void AddDefaultHeader(string name, string[] values)
    {
        Validate(name, values);
        lock (_header_lock)
        {
            var existing = _default_headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
            if (existing >= 0) _default_headers[existing].Value.AddRange(values);
            else _default_headers.Add(new(name, new List<string>(values)));
        }
    }

    /// <summary>Removes the default header <paramref name="name"/> with all its values; <paramref name="value"/> is not consulted.</summary>
    public static void RemoveDefaultHeader(string name, string value)
    {
        lock (_header_lock)
            _default_headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The default headers as they stand, in the order they are sent.</summary>
    public static IReadOnlyList<KeyValuePair<string, string[]>> DefaultHeaders
    {
        get
        {
            lock (_header_lock) return _default_headers.Select(h => new KeyValuePair<string, string[]>(h.Key, h.Value.ToArray())).ToArray();
        }
    }

    // The same checks HttpClient makes on its own default headers: a request header name and values without line breaks.
    private static void Validate(string name, string[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        using var probe = new HttpRequestMessage();
        probe.Headers.Add(name, values);
    }

    /// <summary>The data as JSON text (UTF-8, application/json).</summary>
    public static StringContent MakeJsonContent<T>(T data) =>
        new(VUtil.ToJson(data), Encoding.UTF8, "application/json");

    /// <summary>The map as a JSON object (UTF-8, application/json).</summary>
    public static StringContent MakeJsonContent(Dictionary<string, string> data) =>
        new(VUtil.ToJson(data), Encoding.UTF8, "application/json");

    /// <summary>A body read from the stream when the request is sent; the stream is disposed with the content.</summary>
    public static StreamContent MakeStreamContent(Stream data)
    {
        var content = new StreamContent(data ?? throw new ArgumentNullException(nameof(data)));
        content.Headers.ContentType = new("application/octet-stream");
        return content;
    }

    public static ByteArrayContent MakeByteArrayContent(byte[] data)
    {
        var content = new ByteArrayContent(data ?? throw new ArgumentNullException(nameof(data)));
        content.Headers.ContentType = new("application/octet-stream");
        return content;
    }

    /// <summary>A multipart form-data content holding the contents in array order.</summary>
    public static MultipartFormDataContent MakeMultiformContent(HttpContent[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        var form = new MultipartFormDataContent();
        foreach (var content in contents) form.Add(content);
        return form;
    }
}
