using System.Collections;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tollmere.Platform.Net;

public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>Which redirects a request follows; a redirect it does not follow is its reply (a protocol error).</summary>
public enum RedirectPolicy { Follow, SameOrigin, None }

/// <summary>
/// One HTTP request sent without blocking the frame: a routine yields it (or polls <see cref="IsDone"/>).
/// Form POSTs, GETs, PUTs, multipart POSTs; "file:" addresses and plain paths are read from disk.
/// The done flag is set by the worker, so a blocking <see cref="Wait"/> never depends on the frame thread.
/// A reply is read up to <see cref="MaxResponseBytes"/> and decompressed only when <see cref="AllowCompression"/> asks
/// for it; cookies are kept only in the request's own <see cref="Cookies"/>.
/// </summary>
public sealed class HttpRequest : IWait, IEnumerator, IDisposable
{
    private static readonly Lazy<HttpClient> SharedClient = new(() =>
    {
        var handler = HttpDefaults.CreateHandler();
        // Decompression and cookies are the request's business: see ReadBody and Cookies.
        handler.AutomaticDecompression = DecompressionMethods.None;
        handler.UseCookies = false;
        // Redirects are followed here, hop by hop, so each hop's cookies and policy are decided for its own origin.
        handler.AllowAutoRedirect = false;
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    });

    private readonly ManualResetEventSlim _doneEvent = new();
    private readonly CancellationTokenSource _cts = new();
    private volatile bool _done;
    private HttpContent? _content;
    private string _method = "GET";
    private readonly object _completedLock = new();
    private Action<HttpRequest>? _completed;
    private bool _completedRaised;
    private SynchronizationContext? _senderContext;

    public string Url { get; }
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Seconds before the request is abandoned as a connection error; 0 waits forever.</summary>
    public int TimeoutSeconds
    {
        get => (int)Math.Ceiling(Timeout.TotalSeconds);
        set => Timeout = TimeSpan.FromSeconds(Math.Max(0, value));
    }

    /// <summary>How long the whole exchange may take before it is abandoned as a connection error; zero waits forever.</summary>
    public TimeSpan Timeout { get; set; }

    /// <summary>
    /// Most bytes of body (after decompression) the reply may have; a longer one is abandoned as a data processing
    /// error without reading the rest. Zero or less reads any length.
    /// </summary>
    public long MaxResponseBytes { get; set; } = HttpDefaults.MaxResponseBytes;

    /// <summary>
    /// Whether the server may compress the reply (gzip, deflate, br are asked for and decoded). A compressed reply to a
    /// request that did not ask for one is an error.
    /// </summary>
    public bool AllowCompression { get; set; }

    /// <summary>
    /// Cookies sent with the request and updated from the reply's Set-Cookie headers; none are kept or sent when null.
    /// </summary>
    public CookieContainer? Cookies { get; set; }

    /// <summary>
    /// Which redirects are followed (at most <see cref="MaxRedirects"/>; never from https to http). Cookies of
    /// <see cref="Cookies"/> go only to the origin the request was made for, and only its replies may set them.
    /// </summary>
    public RedirectPolicy Redirects { get; set; } = RedirectPolicy.Follow;

    public const int MaxRedirects = 10;

    /// <summary>The address the reply came from: the request's own unless a redirect was followed.</summary>
    public Uri? FinalUri { get; private set; }

    /// <summary>Read the reply as JSON on the worker (see <see cref="Json"/>), so the frame thread gets it decoded.</summary>
    public bool DecodeJson { get; set; }

    /// <summary>The reply as JSON when <see cref="DecodeJson"/> was set and the body is JSON; an empty node otherwise.</summary>
    public JNode Json { get; private set; }

    /// <summary>Why the body could not be read as JSON, when <see cref="DecodeJson"/> was set.</summary>
    public string? JsonError { get; private set; }

    public bool IsDone => _done;
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    private string? _text;
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);
    public Dictionary<string, string> ResponseHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);
    public float UploadProgress { get; private set; }
    public float DownloadProgress { get; private set; }
    public bool KeepWaiting => !_done;
    public string Method => _method;

    /// <summary>The received body; set once the request is done (empty for a request that got no answer).</summary>
    public DownloadHandler? DownloadHandler { get; private set; }

    /// <summary>
    /// Raised once when the request is done, on the synchronization context <see cref="Send"/> was called on (the frame
    /// thread for game code), or on the finishing worker when there was none. A handler added after that runs at once.
    /// </summary>
    public event Action<HttpRequest> Completed
    {
        add
        {
            bool now;
            lock (_completedLock)
            {
                now = _completedRaised;
                if (!now) _completed += value;
            }
            if (now) value(this);
        }
        remove
        {
            lock (_completedLock) _completed -= value;
        }
    }

    private HttpRequest(string url) { Url = url; }

    public static HttpRequest Get(string url) => new(url) { _method = "GET" };

    /// <summary>A POST of url-encoded form fields, in the order given.</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url) { _method = "POST", _content = new FormUrlEncodedContent(fields) };

    /// <summary>A POST whose body is the given text, URL-encoded, sent as a form body.</summary>
    public static HttpRequest PostForm(string url, string formData) =>
        new(url)
        {
            _method = "POST",
            _content = WithType(new ByteArrayContent(Encoding.ASCII.GetBytes(WebUtility.UrlEncode(formData ?? ""))), "application/x-www-form-urlencoded"),
        };

    public static HttpRequest Post(string url, string body, string contentType = "application/json") =>
        new(url) { _method = "POST", _content = new StringContent(body, Encoding.UTF8, contentType) };

    public static HttpRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url) { _method = "POST", _content = WithType(new ByteArrayContent(body), contentType) };

    public static HttpRequest Put(string url, string body, string contentType = "text/plain") =>
        new(url) { _method = "PUT", _content = new StringContent(body, Encoding.UTF8, contentType) };

    public static HttpRequest Put(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url) { _method = "PUT", _content = WithType(new ByteArrayContent(body), contentType) };

    public static HttpRequest Delete(string url) => new(url) { _method = "DELETE" };
    public static HttpRequest Head(string url) => new(url) { _method = "HEAD" };

    /// <summary>A multipart form POST; a null boundary is generated.</summary>
    public static HttpRequest PostMultipart(string url, IEnumerable<(string name, HttpContent content)> parts, string? boundary = null)
    {
        var mp = boundary == null ? new MultipartFormDataContent() : new MultipartFormDataContent(boundary);
        foreach (var (name, content) in parts) mp.Add(content, name);
        return new(url) { _method = "POST", _content = mp };
    }

    /// <summary>A multipart form POST of the sections, in order, with a generated boundary.</summary>
    public static HttpRequest PostMultipart(string url, IEnumerable<MultipartFormSection> sections) =>
        new(url) { _method = "POST", _content = BuildMultipart(sections, null) };

    /// <summary>A multipart form POST with the given boundary (ASCII, 1 to 70 characters of the permitted set).</summary>
    public static HttpRequest PostMultipart(string url, IEnumerable<MultipartFormSection> sections, byte[] boundary)
    {
        ArgumentNullException.ThrowIfNull(boundary);
        return new(url) { _method = "POST", _content = BuildMultipart(sections, Encoding.ASCII.GetString(boundary)) };
    }

    private static MultipartFormDataContent BuildMultipart(IEnumerable<MultipartFormSection> sections, string? boundary)
    {
        ArgumentNullException.ThrowIfNull(sections);
        var form = boundary == null ? new MultipartFormDataContent() : new MultipartFormDataContent(boundary);
        foreach (var section in sections)
        {
            ArgumentNullException.ThrowIfNull(section, nameof(sections));
            section.AddTo(form);
        }
        return form;
    }

    public static HttpRequest Custom(string method, string url, HttpContent? content = null) =>
        new(url) { _method = method, _content = content };

    private static HttpContent WithType(HttpContent c, string type)
    {
        c.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return c;
    }

    /// <summary>Starts the request on a worker; returns this for chaining and yielding.</summary>
    public HttpRequest Send()
    {
        _senderContext = SynchronizationContext.Current;
        if (IsLocal(Url, out var path)) { _ = Task.Run(() => ReadLocal(path)); return this; }
        _ = Task.Run(SendAsync);
        return this;
    }

    /// <summary>Starts the request and returns it as a pending operation, for code that awaits it.</summary>
    public HttpRequestOperation SendOperation()
    {
        var operation = new HttpRequestOperation(this);
        Send();
        return operation;
    }

    public static bool IsLocal(string url, out string path)
    {
        path = url;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.LocalPath : url[5..].TrimStart('/');
            return true;
        }
        if (!url.Contains("://", StringComparison.Ordinal)) return true;
        return false;
    }

    private void ReadLocal(string path)
    {
        try
        {
            Bytes = File.ReadAllBytes(path);
            ResponseCode = 200;
            Result = HttpResult.Success;
            DownloadProgress = 1;
        }
        catch (Exception e)
        {
            Error = e.Message;
            Result = HttpResult.ConnectionError;
        }
        Complete();
    }

    private async Task SendAsync()
    {
        var responses = new List<HttpResponseMessage>();
        try
        {
            var origin = new Uri(Url);
            var uri = origin;
            var method = new HttpMethod(_method);
            var content = _content;
            HttpResponseMessage resp;
            if (Timeout > TimeSpan.Zero) _cts.CancelAfter(Timeout);
            for (int hop = 0; ; hop++)
            {
                var msg = new HttpRequestMessage(method, uri) { Content = content };
                foreach (var (k, v) in Headers)
                    if (!msg.Headers.TryAddWithoutValidation(k, v)) msg.Content?.Headers.TryAddWithoutValidation(k, v);
                if (AllowCompression && !msg.Headers.Contains("Accept-Encoding")) msg.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip, deflate, br");
                bool own = SameOrigin(uri, origin);
                if (Cookies != null && own)
                {
                    var cookie = Cookies.GetCookieHeader(uri);
                    if (cookie.Length > 0) msg.Headers.TryAddWithoutValidation("Cookie", cookie);
                }
                resp = await SharedClient.Value.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, _cts.Token).ConfigureAwait(false);
                responses.Add(resp);
                if (Cookies != null && own && resp.Headers.TryGetValues("Set-Cookie", out var setCookies))
                {
                    foreach (var c in setCookies)
                    {
                        try { Cookies.SetCookies(uri, c); }
                        catch (CookieException e) { Log.Warn($"A cookie from {uri.GetLeftPart(UriPartial.Authority)} was not kept: {e.Message}"); }
                    }
                }
                if (!IsRedirect(resp.StatusCode) || resp.Headers.Location is not { } location) break;
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (Redirects == RedirectPolicy.None || hop >= MaxRedirects || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    || (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    || (Redirects == RedirectPolicy.SameOrigin && !SameOrigin(next, origin)))
                {
                    Log.Warn($"A redirect from {uri.GetLeftPart(UriPartial.Authority)} to {next.GetLeftPart(UriPartial.Authority)} was not followed");
                    break;
                }
                // 307 and 308 repeat the request as it was; the others turn a POST into a GET without a body.
                if (resp.StatusCode is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) && method != HttpMethod.Head)
                {
                    method = HttpMethod.Get;
                    content = null;
                }
                uri = next;
            }
            FinalUri = uri;
            UploadProgress = 1;
            ResponseCode = (long)resp.StatusCode;
            foreach (var h in resp.Headers.Concat(resp.Content.Headers)) ResponseHeaders[h.Key] = string.Join(",", h.Value);
            try
            {
                Bytes = await ReadBody(resp.Content, _cts.Token).ConfigureAwait(false);
                DownloadProgress = 1;
            }
            catch (OperationCanceledException) { throw; }
            catch (Exception e)
            {
                Error = e.Message;
                Result = HttpResult.DataProcessingError;
                return;
            }
            if (DecodeJson) Decode();
            if (resp.IsSuccessStatusCode) Result = HttpResult.Success;
            else { Result = HttpResult.ProtocolError; Error = $"HTTP/1.1 {(int)resp.StatusCode} {resp.ReasonPhrase}"; }
        }
        catch (OperationCanceledException)
        {
            Result = HttpResult.ConnectionError;
            Error = _disposed ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            Result = HttpResult.ConnectionError;
            Error = e.Message;
        }
        catch (Exception e)
        {
            Result = HttpResult.ConnectionError;
            Error = e.Message;
        }
        finally
        {
            foreach (var r in responses) r.Dispose();
            _content?.Dispose();
            Complete();
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>Same scheme, host and port.</summary>
    public static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>The body, decoded as the reply's Content-Encoding says when that was asked for, and never past the cap.</summary>
    private async Task<byte[]> ReadBody(HttpContent content, CancellationToken token)
    {
        long cap = MaxResponseBytes > 0 ? MaxResponseBytes : long.MaxValue;
        if (content.Headers.ContentLength is long declared && declared > cap)
            throw new InvalidDataException($"The reply is {declared} bytes long, more than the {cap} allowed");
        var codings = content.Headers.ContentEncoding.Where(c => !c.Equals("identity", StringComparison.OrdinalIgnoreCase)).ToArray();
        if (codings.Length > 1) throw new InvalidDataException($"The reply is encoded more than once ({string.Join(", ", codings)})");
        if (codings.Length == 1 && !AllowCompression)
            throw new InvalidDataException($"The reply is compressed ({codings[0]}) although the request did not allow it");
        await using var raw = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using Stream body = codings.Length == 0 ? raw : codings[0].ToLowerInvariant() switch
        {
            "gzip" or "x-gzip" => new GZipStream(raw, CompressionMode.Decompress),
            "deflate" => new ZLibStream(raw, CompressionMode.Decompress),
            "br" => new BrotliStream(raw, CompressionMode.Decompress),
            _ => throw new InvalidDataException($"The reply's encoding '{codings[0]}' is not known"),
        };
        var buffer = new MemoryStream(content.Headers.ContentLength is long n && n <= cap && codings.Length == 0 ? (int)Math.Min(n, int.MaxValue) : 0);
        var chunk = new byte[81920];
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > cap) throw new InvalidDataException($"The reply is longer than the {cap} bytes allowed");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Decode()
    {
        try
        {
            var text = Text;
            Json = JNode.Parse(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            JsonError = e.Message;
        }
    }

    private void Complete()
    {
        DownloadHandler = new DownloadHandler(Bytes);
        _done = true;
        // Posted before the blocking wait is released, so a frame after Wait() always raises it.
        if (_senderContext != null) _senderContext.Post(static s => ((HttpRequest)s!).RaiseCompleted(), this);
        _doneEvent.Set();
        if (_senderContext == null) RaiseCompleted();
    }

    private void RaiseCompleted()
    {
        Action<HttpRequest>? handlers;
        lock (_completedLock)
        {
            if (_completedRaised) return;
            _completedRaised = true;
            handlers = _completed;
            _completed = null;
        }
        if (handlers == null) return;
        try { handlers(this); }
        catch (Exception e) { Log.Exception(e, "HttpRequest completed handler"); }
    }

    /// <summary>Blocks the calling thread until the request is done (loading at start-up, tools).</summary>
    public bool Wait(TimeSpan? timeout = null) => _doneEvent.Wait(timeout ?? System.Threading.Timeout.InfiniteTimeSpan);

    private volatile bool _disposed;

    public void Abort() { _disposed = true; try { _cts.Cancel(); } catch (ObjectDisposedException) { } }

    public void Dispose()
    {
        Abort();
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !_done;
    void IEnumerator.Reset() { }
}
