using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Web;

/// <summary>An answer as it came off the wire; a status of 0 means the server closed without answering.</summary>
internal sealed record RawAnswer(int Status, Dictionary<string, string> Headers, string Body);

/// <summary>
/// Requests written by hand over a socket, so the method goes out exactly as spelled (HttpClient upper-cases it).
/// </summary>
internal static class RawHttp
{
    public static RawAnswer Send(int port, string method, string path = "/")
    {
        using var client = new TcpClient();
        client.ReceiveTimeout = 10000;
        client.SendTimeout = 10000;
        client.Connect(IPAddress.Loopback, port);
        var stream = client.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(
            $"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

        using var all = new MemoryStream();
        try
        {
            stream.CopyTo(all);
        }
        catch (IOException)
        {
            // a reset connection: whatever arrived before it is the answer
        }
        return Parse(Encoding.UTF8.GetString(all.ToArray()));
    }

    private static RawAnswer Parse(string text)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (split < 0) return new RawAnswer(0, headers, "");
        var lines = text[..split].Split("\r\n");
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon]] = line[(colon + 1)..].Trim();
        }
        return new RawAnswer(int.Parse(lines[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), headers, text[(split + 4)..]);
    }
}
