using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Web;

/// <summary>One request as the test server saw it.</summary>
internal sealed record SeenRequest(string Method, string PathAndQuery, WebHeaderCollection Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// An HTTP server on a free loopback port. By default it answers paths with "/missing" with 404 "gone" and anything else with
/// 200 and "METHOD:body"; <see cref="Reply"/> replaces that.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentQueue<SeenRequest> _seen = new();

    public LoopbackServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}";
    public IReadOnlyList<SeenRequest> Seen => _seen.ToArray();

    public Func<SeenRequest, (int status, string body)> Reply { get; set; } = Default;

    public static (int, string) Default(SeenRequest r) =>
        r.PathAndQuery.Contains("/missing", StringComparison.Ordinal) ? (404, "gone") : (200, r.Method + ":" + r.BodyText);

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var seen = new SeenRequest(context.Request.HttpMethod, context.Request.Url!.PathAndQuery,
                (WebHeaderCollection)context.Request.Headers, body.ToArray());
            _seen.Enqueue(seen);
            var (status, text) = Reply(seen);
            var bytes = Encoding.UTF8.GetBytes(text);
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
