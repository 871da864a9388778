using System.Net;
using System.Net.Sockets;

namespace LoadTest;

/// <summary>Connections made from one loopback address of a client's own, so the service sees separate machines.</summary>
internal static class LocalAddress
{
    /// <summary>A connect callback for <see cref="SocketsHttpHandler.ConnectCallback"/> that binds to <paramref name="local"/>.</summary>
    public static Func<SocketsHttpConnectionContext, CancellationToken, ValueTask<Stream>> Connect(IPAddress local) =>
        async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        };
}
