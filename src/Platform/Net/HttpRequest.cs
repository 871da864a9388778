using System.Collections;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tollmere.Platform.Net;

public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One HTTP request sent without blocking the frame: a routine yields it (or polls <see cref="IsDone"/>).
/// Form POSTs, GETs, PUTs, multipart POSTs; "file:" addresses and plain paths are read from disk.
/// The done flag is set by the worker, so a blocking <see cref="Wait"/> never depends on the frame thread.
/// </summary>
public sealed class HttpRequest : IWait, IEnumerator, IDisposable
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(HttpDefaults.CreateHandler())
    { Timeout = Timeout.InfiniteTimeSpan });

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
    public int TimeoutSeconds { get; set; }
    public bool IsDone => _done;
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Bytes);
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
        try
        {
            using var msg = new HttpRequestMessage(new HttpMethod(_method), Url) { Content = _content };
            foreach (var (k, v) in Headers)
                if (!msg.Headers.TryAddWithoutValidation(k, v)) msg.Content?.Headers.TryAddWithoutValidation(k, v);
            if (TimeoutSeconds > 0) _cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
            using var resp = await SharedClient.Value.SendAsync(msg, HttpCompletionOption.ResponseContentRead, _cts.Token).ConfigureAwait(false);
            UploadProgress = 1;
            ResponseCode = (long)resp.StatusCode;
            foreach (var h in resp.Headers.Concat(resp.Content.Headers)) ResponseHeaders[h.Key] = string.Join(",", h.Value);
            try
            {
                Bytes = await resp.Content.ReadAsByteArrayAsync(_cts.Token).ConfigureAwait(false);
                DownloadProgress = 1;
            }
            catch (Exception e)
            {
                Error = e.Message;
                Result = HttpResult.DataProcessingError;
                return;
            }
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
            Complete();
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
    public bool Wait(TimeSpan? timeout = null) => _doneEvent.Wait(timeout ?? Timeout.InfiniteTimeSpan);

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
