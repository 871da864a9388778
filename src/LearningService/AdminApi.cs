using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Tollmere.LearningService;

/// <summary>
/// Read-only views for teachers and tests. Answered only to callers on this machine; anyone else gets 404, as if the
/// paths did not exist.
/// </summary>
public sealed class AdminApi(AccountStore accounts, ProgressStore progress, PlayTimeStore playTime, SessionStore sessions)
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var admin = routes.MapGroup("/admin").AddEndpointFilter(async (context, next) =>
        {
            var settings = context.HttpContext.RequestServices.GetRequiredService<ServiceOptions>();
            if (!settings.AdminEnabled || !IsLocal(context.HttpContext.Connection.RemoteIpAddress))
                return Results.NotFound();
            return await next(context);
        });
        admin.MapGet("/pupils", (AdminApi a) => a.Pupils());
        admin.MapGet("/progress", (HttpRequest r, AdminApi a) => a.WithUser(r, a.Progress));
        admin.MapGet("/playtime", (HttpRequest r, AdminApi a) => a.WithUser(r, a.PlayTime));
    }

    public static bool IsLocal(IPAddress? address)
    {
        if (address == null) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }

    private IResult WithUser(HttpRequest request, Func<Account, IResult> view)
    {
        var text = request.Query["userNo"].ToString();
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var userNo))
            return Results.Json(new Dictionary<string, object?> { ["error"] = "userNo must be a user number" }, GameReply.Json, statusCode: 400);
        var account = accounts.FindByUserNo(userNo);
        return account == null
            ? Results.Json(new Dictionary<string, object?> { ["error"] = "no such user" }, GameReply.Json, statusCode: 404)
            : view(account);
    }

    private IResult Pupils() => Results.Json(accounts.All().Select(a =>
    {
        var last = progress.Latest(a.UserNo);
        var (totalMs, _) = playTime.TotalFor(a.UserNo);
        return new Dictionary<string, object?>
        {
            ["userNo"] = a.UserNo,
            ["loginId"] = a.LoginId,
            ["name"] = a.Name,
            ["isGuest"] = a.IsGuest,
            ["lastGrade"] = last?.Grade ?? 0,
            ["lastStage"] = last?.Stage ?? 0,
            ["playSeconds"] = totalMs / 1000,
        };
    }).ToList(), GameReply.Json);

    private IResult Progress(Account a) => Results.Json(new Dictionary<string, object?>
    {
        ["userNo"] = a.UserNo,
        ["loginId"] = a.LoginId,
        ["name"] = a.Name,
        ["records"] = progress.ForUser(a.UserNo).Select(p => new Dictionary<string, object?>
        {
            ["progNo"] = p.ProgressNo,
            ["grade"] = p.Grade,
            ["stageNum"] = p.Stage,
            ["level"] = p.Level,
            ["finishedAt"] = Timestamps.Format(p.FinishedMs),
        }).ToList(),
    }, GameReply.Json);

    private IResult PlayTime(Account a)
    {
        var (totalMs, reports) = playTime.TotalFor(a.UserNo);
        return Results.Json(new Dictionary<string, object?>
        {
            ["userNo"] = a.UserNo,
            ["loginId"] = a.LoginId,
            ["totalSeconds"] = totalMs / 1000,
            ["reports"] = reports,
            ["sessions"] = sessions.ForUser(a.UserNo).Select(s => new Dictionary<string, object?>
            {
                ["startedAt"] = Timestamps.Format(s.InfoMs ?? s.CreatedMs),
                ["lastReportAt"] = s.LastReportMs is { } r ? Timestamps.Format(r) : null,
                ["playSeconds"] = s.PlayMs / 1000,
                ["reports"] = s.Reports,
            }).ToList(),
        }, GameReply.Json);
    }
}
