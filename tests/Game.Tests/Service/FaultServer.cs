using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Game.Tests.Service;

/// <summary>
/// A scripted stand-in for the learning service on a free loopback port: every request is recorded (path and form
/// fields in order) before the script's reply is written, so a client that has seen a reply has also been counted.
/// Replies can be any status and body, or none at all (the connection is held open until the server stops). Given a
/// certificate it speaks https.
/// </summary>
public sealed class FaultServer : IDisposable
{
    public sealed record Request(string Method, string Path, string ContentType, IReadOnlyList<KeyValuePair<string, string>> Form)
    {
        public string? this[string name] => Form.FirstOrDefault(f => f.Key == name).Value;
    }

    public sealed record Reply(int Status, string Body, bool Hang = false)
    {
        public static Reply Json(string body) => new(200, body);
        public static Reply NeverAnswer => new(0, "", Hang: true);
    }

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Request> _requests = new();
    private readonly Task _accepting;
    private readonly X509Certificate2? _certificate;
    private int _connections;

    public Func<Request, Reply> Script { get; set; }
    public string Url { get; }

    public FaultServer(Func<Request, Reply> script, X509Certificate2? certificate = null)
    {
        Script = script;
        _certificate = certificate;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Url = $"{(certificate == null ? "http" : "https")}://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _accepting = Task.Run(AcceptLoop);
    }

    /// <summary>An address on which nothing listens, so every connection is refused.</summary>
    public static string RefusingUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public IReadOnlyList<Request> Requests { get { lock (_requests) return _requests.ToArray(); } }

    /// <summary>Connections accepted, whether or not a request came over them.</summary>
    public int Connections => Volatile.Read(ref _connections);

    public int Count(string path) => Requests.Count(r => r.Path == "/api/" + path);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            Stream stream = client.GetStream();
            if (_certificate != null)
            {
                var tls = new SslStream(stream);
                await tls.AuthenticateAsServerAsync(_certificate);
                stream = tls;
            }
            while (!_stop.IsCancellationRequested)
            {
                var request = await ReadRequest(stream);
                if (request == null) return;
                Reply reply;
                try { reply = Script(request); }
                catch (Exception e) { reply = new Reply(500, "script failed: " + e.Message); }
                lock (_requests) _requests.Add(request);
                if (reply.Hang)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var body = Encoding.UTF8.GetBytes(reply.Body);
                var head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Scripted")}\r\nContent-Type: application/json; charset=utf-8\r\n" +
                           $"Content-Length: {body.Length}\r\nConnection: keep-alive\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    private async Task<Request?> ReadRequest(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        int length = 0;
        string type = "";
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) type = value;
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            if (n == 0) return null;
            read += n;
        }
        return new Request(first[0], first[1], type, ParseForm(Encoding.UTF8.GetString(body)));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static List<KeyValuePair<string, string>> ParseForm(string body) =>
        body.Length == 0
            ? new()
            : body.Split('&').Select(pair =>
            {
                int eq = pair.IndexOf('=');
                string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
                return eq < 0 ? KeyValuePair.Create(Decode(pair), "") : KeyValuePair.Create(Decode(pair[..eq]), Decode(pair[(eq + 1)..]));
            }).ToList();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
