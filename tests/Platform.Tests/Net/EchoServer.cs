using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>One request as the server saw it.</summary>
internal sealed record Received(string Method, string PathAndQuery, string? ContentType, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
}

/// <summary>A loopback server on a free port: "/missing" paths get 404 "gone", anything else 200 "ok".</summary>
internal sealed class EchoServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<Received> _received = new();

    public EchoServer()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}";
    public IReadOnlyList<Received> Requests => _received.ToArray();

    private async Task Serve()
    {
        while (true)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var path = context.Request.Url!.PathAndQuery;
            _received.Enqueue(new Received(context.Request.HttpMethod, path, context.Request.ContentType, body.ToArray()));
            var missing = path.Contains("/missing", StringComparison.Ordinal);
            var bytes = Encoding.UTF8.GetBytes(missing ? "gone" : "ok");
            context.Response.StatusCode = missing ? 404 : 200;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
