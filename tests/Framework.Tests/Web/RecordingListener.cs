using System.Collections.Concurrent;
using System.Net;
using Vell.Network;

namespace Framework.Tests.Web;

/// <summary>A listener that notes which handler saw which method, answers a chosen status and can be closed.</summary>
internal sealed class RecordingListener : VWebListener, IDisposable
{
    public ConcurrentQueue<string> Handled { get; } = new();
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;
    public string? FailOnPath { get; set; }

    public override HttpStatusCode ReadDataGet(HttpListenerContext context)
    {
        Handled.Enqueue("Get " + context.Request.HttpMethod);
        if (context.Request.Url!.AbsolutePath == FailOnPath) throw new InvalidOperationException("handler broke");
        return Status == HttpStatusCode.OK ? base.ReadDataGet(context) : Status;
    }

    public override Task<HttpStatusCode> ReadDataPost(HttpListenerContext context)
    {
        Handled.Enqueue("Post " + context.Request.HttpMethod);
        return base.ReadDataPost(context);
    }

    public static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Any, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => _http_listener?.Close();
}
