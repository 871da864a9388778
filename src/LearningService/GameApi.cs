using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tollmere.LearningService;

/// <summary>The four requests of the game: login, user info, progress of a finished level, and the play-time / quit report.</summary>
public sealed class GameApi(
    ServiceOptions options,
    AccountStore accounts,
    SessionStore sessions,
    ProgressStore progress,
    PlayTimeStore playTime,
    PasswordHasher hasher,
    ServiceClock clock,
    ILogger<GameApi> log)
{
    public const int GameNo = 1;

    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup("/api/game");
        api.MapPost("/login", (HttpContext c, GameApi g) => g.Handle(c, g.Login));
        api.MapPost("/userInfo", (HttpContext c, GameApi g) => g.Handle(c, g.UserInfo));
        api.MapPost("/prog/save", (HttpContext c, GameApi g) => g.Handle(c, g.SaveProgress));
        api.MapPost("/over", (HttpContext c, GameApi g) => g.Handle(c, g.GameOver));
    }

    private async Task<IResult> Handle(HttpContext context, Func<GameForm, IResult> handler)
    {
        var (form, status) = await GameForm.ReadAsync(context.Request, context.RequestAborted);
        if (form == null) return Results.StatusCode(status);
        if (form.HasDuplicate("gameNo", "loginId", "loginPw", "uuid", "userNo", "grade", "stageNum", "level"))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        return handler(form);
    }

    private long NowMs => clock.NowMs;
    private long IdleMs => (long)options.SessionIdle.TotalMilliseconds;

    private IResult Login(GameForm form)
    {
        // The game quits after showing a -2 error, so only conditions a retry cannot fix get it.
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Fatal, ErrorTexts.UnknownGame);
        if (options.ClosingWindow is { } window && window.IsClosed(clock.TimeOfDay(options.ClosingTimeZone)))
            return GameReply.Error(GameReply.Fatal, string.Format(CultureInfo.InvariantCulture, ErrorTexts.ClosedFormat, window.StartText, window.EndText));

        var loginId = form.Text("loginId").Trim();
        var password = form.Text("loginPw");
        if (loginId.Length == 0) return GameReply.Error(GameReply.Failure, ErrorTexts.MissingLoginId);
        if (password.Length == 0) return GameReply.Error(GameReply.Failure, ErrorTexts.MissingPassword);
        if (!AccountRules.IsValidLoginId(loginId) || !AccountRules.IsValidPassword(password))
            return GameReply.Error(GameReply.Failure, ErrorTexts.WrongCredentials);

        var account = accounts.FindByLoginId(loginId);
        // A guest account left over from an earlier Guest:Id no longer logs in.
        var retiredGuest = account is { IsGuest: true } && !string.Equals(account.LoginId, options.GuestId, StringComparison.OrdinalIgnoreCase);
        if (account == null || retiredGuest)
        {
            hasher.VerifyNothing(password);
            log.LogInformation("Refused a login for an unknown id");
            return GameReply.Error(GameReply.Failure, ErrorTexts.WrongCredentials);
        }

        var now = NowMs;
        var lockable = !account.IsGuest && options.MaxLoginFailures > 0;
        if (lockable && account.LockedUntilMs is { } until && until > now)
            return GameReply.Error(GameReply.Failure, ErrorTexts.LockedOut);
        if (!hasher.Verify(password, account.PasswordHash, out var rehash))
        {
            if (lockable) accounts.RecordFailure(account.UserNo, options.MaxLoginFailures, now, (long)options.LockoutTime.TotalMilliseconds);
            log.LogInformation("Refused a login of user {UserNo}: wrong password", account.UserNo);
            return GameReply.Error(GameReply.Failure, ErrorTexts.WrongCredentials);
        }
        if (account.FailedLogins > 0 || account.LockedUntilMs != null) accounts.RecordSuccess(account.UserNo);
        if (rehash) accounts.SetPasswordHash(account.UserNo, hasher.Hash(password));

        var uuid = SessionIds.NewId();
        sessions.Create(account.UserNo, SessionIds.HashOf(uuid), now);
        log.LogInformation("User {UserNo} logged in", account.UserNo);
        return GameReply.Ok(new Dictionary<string, object?> { ["uuid"] = uuid });
    }

    private IResult UserInfo(GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var uuid = form.Text("uuid");
        var now = NowMs;
        var session = FindSession(uuid, now);
        var account = session == null ? null : accounts.FindByUserNo(session.UserNo);
        if (session == null || account == null) return GameReply.Error(GameReply.Failure, ErrorTexts.InvalidSession);

        sessions.MarkInfo(session.SessionId, now);
        // A shared guest account has no history of its own to resume.
        var last = account.IsGuest ? null : progress.Latest(account.UserNo);
        var window = options.ClosingWindow;
        var data = new Dictionary<string, object?>
        {
            ["userNo"] = account.UserNo,
            ["uuid"] = uuid,
            ["isGuest"] = account.IsGuest,
            ["name"] = account.Name,
        };
        return GameReply.Ok(data, new Dictionary<string, object?>
        {
            ["startTime"] = window?.StartText,
            ["endTime"] = window?.EndText,
            ["lastGrade"] = last?.Grade ?? 0,
            ["lastStage"] = last?.Stage ?? 0,
        });
    }

    private IResult SaveProgress(GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var account = form.Number("userNo") is { } userNo ? accounts.FindByUserNo(userNo) : null;
        if (account == null) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownUser);
        if (account.IsGuest) return GameReply.Error(GameReply.Failure, ErrorTexts.GuestProgress);
        var now = NowMs;
        // The game sends no session with this report; it must at least come while the pupil is logged in.
        if (!sessions.HasActiveInfoSession(account.UserNo, now, IdleMs)) return GameReply.Error(GameReply.Failure, ErrorTexts.InvalidSession);

        var grade = form.Number("grade");
        var stage = form.Number("stageNum");
        var level = form.Number("level");
        if (grade is not { } g || g < 3 || g > 6 || stage is not { } s || s < 1 || s > options.MaxStage
            || level is not { } l || l < 1 || l > options.MaxLevel)
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadProgress);

        var record = progress.Add(account.UserNo, (int)g, (int)s, (int)l, now);
        log.LogInformation("User {UserNo} finished grade {Grade} stage {Stage} level {Level}", account.UserNo, record.Grade, record.Stage, record.Level);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["progNo"] = record.ProgressNo,
            ["grade"] = record.Grade,
            ["stageNum"] = record.Stage,
            ["level"] = record.Level,
            ["finishedAt"] = Timestamps.Format(record.FinishedMs),
        });
    }

    private IResult GameOver(GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var now = NowMs;
        var session = FindSession(form.Text("uuid"), now);
        if (session == null || form.Number("userNo") != session.UserNo) return GameReply.Error(GameReply.Failure, ErrorTexts.InvalidSession);
        var (credited, total) = playTime.RecordReport(session.SessionId, session.UserNo, now, (long)options.MaxReportGap.TotalMilliseconds);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["creditedSeconds"] = credited / 1000,
            ["playSeconds"] = total / 1000,
            ["reportedAt"] = Timestamps.Format(now),
        });
    }

    private PupilSession? FindSession(string uuid, long now) =>
        uuid.Length is > 0 and <= 256 ? sessions.FindActive(SessionIds.HashOf(uuid), now, IdleMs) : null;
}
