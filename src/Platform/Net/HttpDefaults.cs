using System.Net;

namespace Tollmere.Platform.Net;

/// <summary>
/// Process-wide defaults for outgoing HTTP connections. Like any connection pool setting they apply to the clients
/// created after the change; a client that exists keeps the values it was built with.
/// </summary>
public static class HttpDefaults
{
    private static TimeSpan s_dnsRefreshTimeout = TimeSpan.FromMinutes(2);
    private static int s_connectionLimit = int.MaxValue;

    /// <summary>
    /// How long a pooled connection may live before it is replaced, which is when a changed DNS entry takes effect.
    /// </summary>
    public static TimeSpan DnsRefreshTimeout
    {
        get => s_dnsRefreshTimeout;
        set
        {
            if (value <= TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), "The refresh time-out must be positive or infinite.");
            s_dnsRefreshTimeout = value;
        }
    }

    /// <summary>Most connections a client opens to one server at a time.</summary>
    public static int ConnectionLimit
    {
        get => s_connectionLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            s_connectionLimit = value;
        }
    }

    public static TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The reply length a request reads at most unless it sets its own (64 MiB).</summary>
    public static long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>A handler with the current defaults; certificate checks stay the system's standard ones.</summary>
    public static SocketsHttpHandler CreateHandler() => new()
    {
        PooledConnectionLifetime = DnsRefreshTimeout,
        MaxConnectionsPerServer = ConnectionLimit,
        ConnectTimeout = ConnectTimeout,
        AutomaticDecompression = DecompressionMethods.All,
    };
}
