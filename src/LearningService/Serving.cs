using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Tollmere.LearningService;

/// <summary>
/// What running the service for many schools needs besides the requests: https with a certificate file, the client
/// address from a configured reverse proxy only, health and readiness answers for a load balancer, and request logs
/// that hold no secrets (method, path, status and time only: no query, no headers, no cookies, no bodies).
/// </summary>
public static class Serving
{
    public static void AddServices(IServiceCollection services, ServiceOptions options)
    {
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: ["ready"]);
        if (options.RequestLogs)
        {
            services.AddHttpLogging(log =>
            {
                log.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
                log.CombineLogs = true;
            });
        }
        if (options.KnownProxies.Count > 0)
        {
            services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                forwarded.ForwardLimit = 1;
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                foreach (var proxy in options.KnownProxies) forwarded.KnownProxies.Add(proxy);
            });
        }
    }

    /// <summary>The certificate of the https addresses: a PKCS#12 file, or a PEM certificate with its PEM key; read at start-up.</summary>
    public static X509Certificate2? LoadCertificate(ServiceOptions options)
    {
        if (options.CertificateFile is not { } file) return null;
        X509Certificate2 certificate;
        try
        {
            certificate = options.CertificateKeyFile is { } key
                ? X509Certificate2.CreateFromPemFile(file, key)
                : X509CertificateLoader.LoadPkcs12FromFile(file, options.CertificatePassword);
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException)
        {
            throw new ServiceConfigException($"Https:CertificateFile {file} cannot be used: {e.Message}");
        }
        return certificate;
    }

    public static void Map(WebApplication app, ServiceOptions options)
    {
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false });
        app.MapHealthChecks("/health/ready", new HealthCheckOptions { Predicate = check => check.Tags.Contains("ready") });
    }

    /// <summary>Middleware that must run first: the proxy's forwarded address, then the request log.</summary>
    public static void UseFirst(WebApplication app, ServiceOptions options)
    {
        if (options.KnownProxies.Count > 0) app.UseForwardedHeaders();
        if (options.RequestLogs) app.UseHttpLogging();
    }

    private sealed class DatabaseHealthCheck(LearningDatabase db) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            try
            {
                return await db.ReadSchemaVersionAsync(ct) == db.CurrentSchemaVersion
                    ? HealthCheckResult.Healthy()
                    : HealthCheckResult.Unhealthy("unexpected schema version");
            }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
            {
                return HealthCheckResult.Unhealthy("database unavailable");
            }
        }
    }

    public static IReadOnlyList<IPAddress> ParseProxies(string? text)
    {
        var list = new List<IPAddress>();
        foreach (var part in (text ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IPAddress.TryParse(part, out var address))
                throw new ServiceConfigException($"Proxy:KnownProxies must list IP addresses, got '{part}'.");
            list.Add(address);
        }
        return list;
    }
}
