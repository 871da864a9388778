using Tollmere.Platform.Net;

namespace Vell.Network;

// Binary uploads: one POST whose body is written in 1 MiB chunks with a progress report after each.
public static partial class VWebClient
{
    public const int UploadChunkSize = 1048576;

    private static readonly object _web_client_lock = new();
    private static HttpClient? _web_client;

    // Uploads are queued: the upload client serves one at a time.
    private static readonly SemaphoreSlim _upload_gate = new(1, 1);

    /// <summary>How long one upload may take from connecting to the server's answer.</summary>
    public static TimeSpan UploadTimeout { get; set; } = TimeSpan.FromMinutes(5);

    private static HttpClient WebClient
    {
        get
        {
            lock (_web_client_lock)
                return _web_client ??= new HttpClient(HttpDefaults.CreateHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    /// <summary>
    /// One upload of <paramref name="data"/> as a POST to <paramref name="url"/>. Progress goes to
    /// <paramref name="fun_progress"/> only (not to the callbacks of earlier uploads), on the caller's synchronization
    /// context when it has one, so a frame-thread caller may touch the UI from it. False after a web error or an
    /// unsuccessful status.
    /// </summary>
    public static Task<bool> BinaryUpload(string url, string content_type, byte[] data, Action<UploadProgressEventArgs>? fun_progress) =>
        UploadOnce(url, content_type, data, OnCallerContext(fun_progress));

    /// <summary>The upload, tried again at once after a failure until <paramref name="retry_count"/> retries have failed.</summary>
    public static async Task<bool> BinaryUpload(string url, string content_type, byte[] data, int retry_count, Action<UploadProgressEventArgs>? fun_progress)
    {
        var progress = OnCallerContext(fun_progress);
        for (int attempt = 0; ; attempt++)
        {
            if (await UploadOnce(url, content_type, data, progress).ConfigureAwait(false)) return true;
            if (attempt >= retry_count) return false;
        }
    }

    private static async Task<bool> UploadOnce(string url, string content_type, byte[] data, Action<UploadProgressEventArgs>? progress)
    {
        ArgumentNullException.ThrowIfNull(data);
        var client = WebClient;
        await _upload_gate.WaitAsync().ConfigureAwait(false);
        try
        {
            VLogger.Write("BinaryUpload Try");
            using var content = new ChunkedUploadContent(data, UploadChunkSize, progress);
            using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            if (content_type != null)
            {
                message.Headers.Add(CONTENT_TYPE, content_type);
                if (System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(content_type, out var type)) content.Headers.ContentType = type;
            }
            using var timeout = new CancellationTokenSource(UploadTimeout);
            using var response = await client.SendAsync(message, timeout.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            VLogger.Write("BinaryUpload Complate");
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            VLogger.Write("BinaryUpload Fail : {0}", e.ToString());
            return false;
        }
        finally
        {
            _upload_gate.Release();
        }
    }

    private static Action<UploadProgressEventArgs>? OnCallerContext(Action<UploadProgressEventArgs>? callback)
    {
        if (callback == null) return null;
        var context = SynchronizationContext.Current;
        if (context == null) return callback;
        return e => context.Post(static s =>
        {
            var (cb, args) = ((Action<UploadProgressEventArgs>, UploadProgressEventArgs))s!;
            cb(args);
        }, (callback, e));
    }
}
