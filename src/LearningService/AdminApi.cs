using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Tollmere.LearningService;

/// <summary>
/// Read-only views for tests and scripts on the service's machine. Answered only to a caller on this machine that
/// names this machine in its Host header (so a web page elsewhere cannot reach it through a renamed host) and sends
/// the token of the Admin:Token setting as "Authorization: Bearer TOKEN"; anyone else gets 404, as if the paths did
/// not exist. Without a token setting the views are off.
/// </summary>
public sealed class AdminApi(AccountStore accounts, ProgressStore progress, PlayTimeStore playTime, SessionStore sessions)
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var admin = routes.MapGroup("/admin").AddEndpointFilter(async (context, next) =>
        {
            var settings = context.HttpContext.RequestServices.GetRequiredService<ServiceOptions>();
            return IsAllowed(context.HttpContext, settings) ? await next(context) : Results.NotFound();
        });
        admin.MapGet("/pupils", (HttpContext c, AdminApi a) => a.PupilsAsync(c.RequestAborted));
        admin.MapGet("/progress", (HttpContext c, AdminApi a) => a.WithUserAsync(c, a.ProgressAsync));
        admin.MapGet("/playtime", (HttpContext c, AdminApi a) => a.WithUserAsync(c, a.PlayTimeAsync));
        admin.MapGet("/runtime", Runtime);
    }

    public static bool IsAllowed(HttpContext context, ServiceOptions settings)
    {
        if (!settings.AdminEnabled || settings.AdminToken is not { } token) return false;
        if (!IsLocal(context.Connection.RemoteIpAddress) || !IsLocalHost(context.Request.Host, context.Connection.LocalPort)) return false;
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.Ordinal)) return false;
        return CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(header[scheme.Length..].Trim())), SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    }

    /// <summary>A Host header naming this machine by a loopback name and the port the request came in on.</summary>
    public static bool IsLocalHost(HostString host, int localPort)
    {
        if (!host.HasValue || host.Port is { } port && port != localPort) return false;
        if (host.Port == null && localPort != 80) return false;
        var name = host.Host;
        if (name.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(name.Trim('[', ']'), out var ip) && IsLocal(ip);
    }

    public static bool IsLocal(IPAddress? address) => RateLimits.IsLoopback(address);

    /// <summary>The thread pool now: its threads, those running work, and the work waiting for one.</summary>
    private static IResult Runtime()
    {
        ThreadPool.GetMaxThreads(out var maxWorkers, out _);
        ThreadPool.GetAvailableThreads(out var freeWorkers, out _);
        return Results.Json(new Dictionary<string, object?>
        {
            ["threadPoolThreads"] = ThreadPool.ThreadCount,
            ["threadPoolBusy"] = maxWorkers - freeWorkers,
            ["threadPoolQueued"] = ThreadPool.PendingWorkItemCount,
        }, GameReply.Json);
    }

    private async Task<IResult> WithUserAsync(HttpContext context, Func<Account, CancellationToken, Task<IResult>> view)
    {
        var text = context.Request.Query["userNo"].ToString();
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var userNo))
            return Results.Json(new Dictionary<string, object?> { ["error"] = "userNo must be a user number" }, GameReply.Json, statusCode: 400);
        var account = await accounts.FindByUserNoAsync(userNo, context.RequestAborted);
        return account == null
            ? Results.Json(new Dictionary<string, object?> { ["error"] = "no such user" }, GameReply.Json, statusCode: 404)
            : await view(account, context.RequestAborted);
    }

    private async Task<IResult> PupilsAsync(CancellationToken ct)
    {
        var pupils = new List<Dictionary<string, object?>>();
        foreach (var a in await accounts.AllAsync(ct))
        {
            var last = await progress.LatestAsync(a.UserNo, ct);
            var (totalMs, _) = await playTime.TotalForAsync(a.UserNo, ct);
            pupils.Add(new Dictionary<string, object?>
            {
                ["userNo"] = a.UserNo,
                ["loginId"] = a.LoginId,
                ["name"] = a.Name,
                ["isGuest"] = a.IsGuest,
                ["lastGrade"] = last?.Grade ?? 0,
                ["lastStage"] = last?.Stage ?? 0,
                ["playSeconds"] = totalMs / 1000,
            });
        }
        return Results.Json(pupils, GameReply.Json);
    }

    private async Task<IResult> ProgressAsync(Account a, CancellationToken ct) => Results.Json(new Dictionary<string, object?>
    {
        ["userNo"] = a.UserNo,
        ["loginId"] = a.LoginId,
        ["name"] = a.Name,
        ["records"] = (await progress.ForUserAsync(a.UserNo, ct)).Select(p => new Dictionary<string, object?>
        {
            ["progNo"] = p.ProgressNo,
            ["grade"] = p.Grade,
            ["stageNum"] = p.Stage,
            ["level"] = p.Level,
            ["finishedAt"] = Timestamps.Format(p.FinishedMs),
        }).ToList(),
    }, GameReply.Json);

    private async Task<IResult> PlayTimeAsync(Account a, CancellationToken ct)
    {
        var (totalMs, reports) = await playTime.TotalForAsync(a.UserNo, ct);
        return Results.Json(new Dictionary<string, object?>
        {
            ["userNo"] = a.UserNo,
            ["loginId"] = a.LoginId,
            ["totalSeconds"] = totalMs / 1000,
            ["reports"] = reports,
            ["sessions"] = (await sessions.ForUserAsync(a.UserNo, ct)).Select(s => new Dictionary<string, object?>
            {
                ["startedAt"] = Timestamps.Format(s.InfoMs ?? s.CreatedMs),
                ["lastReportAt"] = s.LastReportMs is { } r ? Timestamps.Format(r) : null,
                ["playSeconds"] = s.PlayMs / 1000,
                ["reports"] = s.Reports,
            }).ToList(),
        }, GameReply.Json);
    }
}
