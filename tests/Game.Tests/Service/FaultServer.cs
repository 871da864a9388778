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

        /// <summary>The Cookie header sent, "" without one.</summary>
        public string Cookie { get; init; } = "";
    }

    public sealed record Reply(int Status, string Body, bool Hang = false)
    {
        public static Reply Json(string body) => new(200, body);
        public static Reply NeverAnswer => new(0, "", Hang: true);

        /// <summary>Further header lines, e.g. "Set-Cookie: a=b".</summary>
        public IReadOnlyList<string> Headers { get; init; } = Array.Empty<string>();

        /// <summary>Writes the body in place of <see cref="Body"/>; the connection then closes after it (no length).</summary>
        public Func<Stream, CancellationToken, Task>? Writer { get; init; }

        /// <summary>Announces a longer body than is sent, then closes the connection.</summary>
        public bool Truncated { get; init; }

        public Reply WithHeaders(params string[] headers) => this with { Headers = headers };

        /// <summary>A JSON reply that stops half-way.</summary>
        public static Reply Truncate(string body) => new(200, body) { Truncated = true };

        /// <summary>A reply of <paramref name="bytes"/> spaces, sent without a length until the client stops reading.</summary>
        public static Reply Huge(long bytes) => new(200, "")
        {
            Writer = async (stream, stop) =>
            {
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)' ');
                for (long sent = 0; sent < bytes; sent += chunk.Length)
                    await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, bytes - sent)), stop);
            },
        };

        /// <summary>A small gzip body that unpacks to 1 GiB of zeros (16 members of 64 MiB each).</summary>
        public static Reply GzipBomb => new Reply(200, "") { Writer = (stream, stop) => stream.WriteAsync(BombBytes.Value, stop).AsTask() }
            .WithHeaders("Content-Encoding: gzip");

        private static readonly Lazy<byte[]> BombBytes = new(() =>
        {
            var member = new MemoryStream();
            using (var gz = new System.IO.Compression.GZipStream(member, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            {
                var zeros = new byte[1024 * 1024];
                for (int i = 0; i < 64; i++) gz.Write(zeros);
            }
            var one = member.ToArray();
            return Enumerable.Repeat(one, 16).SelectMany(b => b).ToArray();
        });
    }

    private TcpListener _listener;
    private readonly int _port;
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
        _port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Url = $"{(certificate == null ? "http" : "https")}://127.0.0.1:{_port}";
        _accepting = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Stops listening and closes the open connections, so that connections to the address are refused until
    /// <see cref="Listen"/>.
    /// </summary>
    public void Refuse()
    {
        lock (_requests)
        {
            _listener.Stop();
            foreach (var c in _clients) c.Dispose();
            _clients.Clear();
        }
    }

    private readonly List<TcpClient> _clients = new();

    /// <summary>Listens again on the same port after <see cref="Refuse"/>.</summary>
    public void Listen()
    {
        lock (_requests)
        {
            _listener = new TcpListener(IPAddress.Loopback, _port);
            _listener.Start();
        }
    }

    /// <summary>Requests given a whole 2xx reply (an acknowledgement the client could read).</summary>
    public IReadOnlyList<Request> Answered { get { lock (_requests) return _answered.ToArray(); } }

    private readonly List<Request> _answered = new();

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
            TcpListener listener;
            lock (_requests) listener = _listener;
            try { client = await listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception)
            {
                if (_stop.IsCancellationRequested) return;
                // Refusing for a while: wait for the next listener.
                await Task.Delay(20);
                continue;
            }
            Interlocked.Increment(ref _connections);
            lock (_requests) _clients.Add(client);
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
                var extra = string.Concat(reply.Headers.Select(h => h + "\r\n"));
                var length = reply.Writer != null ? "Connection: close\r\n"
                    : $"Content-Length: {(reply.Truncated ? body.Length * 2 + 10 : body.Length)}\r\nConnection: keep-alive\r\n";
                var head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Scripted")}\r\nContent-Type: application/json; charset=utf-8\r\n" +
                           extra + length + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                if (reply.Writer != null)
                {
                    await reply.Writer(stream, _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                    return;
                }
                // Counted before it is written, like every request, so a client that has read it has been counted.
                if (!reply.Truncated && reply.Status is >= 200 and < 300) lock (_requests) _answered.Add(request);
                await stream.WriteAsync(body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                if (reply.Truncated) return;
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
        string type = "", cookie = "";
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) type = value;
            if (name.Equals("Cookie", StringComparison.OrdinalIgnoreCase)) cookie = value;
        }
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            if (n == 0) return null;
            read += n;
        }
        return new Request(first[0], first[1], type, ParseForm(Encoding.UTF8.GetString(body))) { Cookie = cookie };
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
        lock (_requests) _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
