using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Tollmere.LearningService;

/// <summary>
/// Bounds on open connections, so that a flood of idle or slow connections costs the service a fixed amount of memory
/// and one client cannot take the connections everyone else needs. Kestrel keeps the total and the time-outs; the
/// count per client address is kept here, in the connection pipeline, before a request is read: a connection past
/// its address's share is closed at once. A configured reverse proxy carries every pupil's requests, so it is not
/// held to one address's share.
/// </summary>
public sealed class ConnectionLimits
{
    private readonly ConcurrentDictionary<IPAddress, int> _open = new();
    private readonly int _perAddress;
    private readonly HashSet<IPAddress> _exempt;
    private readonly ILogger _log;
    private long _refused;

    public ConnectionLimits(ServiceOptions options, ILogger log)
    {
        _perAddress = options.MaxConnectionsPerAddress;
        _exempt = options.KnownProxies.Select(Plain).ToHashSet();
        _log = log;
    }

    /// <summary>Connections refused so far because their address had its share open already.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Kestrel's own bounds: connections in total, the time a connection may idle or take over its headers.</summary>
    public static void Apply(KestrelServerLimits limits, ServiceOptions options)
    {
        if (options.MaxConnections > 0)
        {
            limits.MaxConcurrentConnections = options.MaxConnections;
            limits.MaxConcurrentUpgradedConnections = options.MaxConnections;
        }
        limits.KeepAliveTimeout = options.KeepAliveTimeout;
        limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
        // A body trickled in slower than this is cut off after the grace period (Kestrel's default rate, a shorter grace).
        limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(5));
        limits.MaxRequestHeaderCount = 64;
        limits.MaxRequestHeadersTotalSize = 16 * 1024;
        limits.Http2.MaxStreamsPerConnection = 32;
    }

    /// <summary>The connection middleware of every endpoint.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => async connection =>
    {
        var address = connection.RemoteEndPoint is IPEndPoint ip ? Plain(ip.Address) : null;
        if (address == null || _perAddress <= 0 || _exempt.Contains(address))
        {
            await next(connection);
            return;
        }
        if (!TryEnter(address))
        {
            if (Interlocked.Increment(ref _refused) % 1000 == 1)
                _log.ConnectionRefused(address, _perAddress, Refused);
            connection.Abort();
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress address)
    {
        while (true)
        {
            if (_open.TryGetValue(address, out var count))
            {
                if (count >= _perAddress) return false;
                if (_open.TryUpdate(address, count + 1, count)) return true;
            }
            else if (_open.TryAdd(address, 1)) return true;
        }
    }

    private void Leave(IPAddress address)
    {
        while (true)
        {
            var count = _open[address];
            // The last connection of an address removes its entry, so the table never outgrows the open connections.
            if (count == 1 ? _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 1)) : _open.TryUpdate(address, count - 1, count))
                return;
        }
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
