using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;

namespace Tollmere.LearningService;

/// <summary>
/// Request budgets per client address. A whole class usually sits behind one school address, so the budgets are
/// sized for 30 pupils at once: each logging in a few times at the start of a lesson, each game reporting every
/// minute and after every level, and outboxes catching up after the service was away.
/// </summary>
public static class RateLimits
{
    public const string LoginPolicy = "login";
    public const string GamePolicy = "game";
    public const string TeacherLoginPolicy = "teacher-login";

    public static void Add(IServiceCollection services, ServiceOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.AddPolicy(LoginPolicy, context => Bucket(context, options.LoginsPerMinute));
            limiter.AddPolicy(TeacherLoginPolicy, context => Bucket(context, options.LoginsPerMinute));
            limiter.AddPolicy(GamePolicy, context => Bucket(context, options.GameRequestsPerMinute));
            limiter.OnRejected = async (rejected, ct) =>
            {
                var context = rejected.HttpContext;
                var clock = context.RequestServices.GetRequiredService<ServiceClock>();
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                    context.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                if (context.Request.Path.StartsWithSegments("/api/game/login"))
                {
                    // The pupil waits for this answer: a message to read, not an error status the game would retry.
                    context.Response.StatusCode = StatusCodes.Status200OK;
                    await GameReply.Error(GameReply.Failure, ErrorTexts.TooManyRequests).ExecuteAsync(context);
                    return;
                }
                context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                if (context.Request.Path.StartsWithSegments("/teacher"))
                {
                    await DashboardErrors.WriteAsync(context);
                    return;
                }
                await context.Response.WriteAsJsonAsync(GameReply.HttpError(429, context.Request.Path.Value ?? "", clock), GameReply.Json, ct);
            };
        });
    }

    /// <summary>A bucket of a minute's budget per address, refilled evenly through the minute; 0 switches it off.</summary>
    private static RateLimitPartition<string> Bucket(HttpContext context, int perMinute)
    {
        var address = ClientAddress(context);
        if (perMinute <= 0) return RateLimitPartition.GetNoLimiter(address);
        var perSecond = Math.Max(1, perMinute / 60);
        return RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(60.0 * perSecond / perMinute),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    /// <summary>The caller's address as text, IPv4 callers in their plain form.</summary>
    public static string ClientAddress(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return address.ToString();
    }

    public static bool IsLoopback(IPAddress? address)
    {
        if (address == null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }
}
