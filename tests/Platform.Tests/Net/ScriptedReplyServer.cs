using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Net;

/// <summary>
/// A loopback server that answers every request with the same raw bytes (status line, headers and body as given),
/// then closes the connection; or, given none, never answers. The request heads it read are kept.
/// </summary>
internal sealed class ScriptedReplyServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _heads = new();
    private readonly byte[]? _reply;

    public ScriptedReplyServer(byte[]? reply)
    {
        _reply = reply;
        _listener.Start();
        Root = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(Accept);
    }

    public static byte[] Reply(string headers, byte[] body) =>
        Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\n" + headers + "Connection: close\r\n\r\n").Concat(body).ToArray();

    public string Root { get; }

    public IReadOnlyList<string> Heads { get { lock (_heads) return _heads.ToArray(); } }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            lock (_heads) _heads.Add(Encoding.ASCII.GetString(head.ToArray()));
            if (_reply == null)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            await stream.WriteAsync(_reply, _stop.Token);
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
