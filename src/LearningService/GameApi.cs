using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Tollmere.Rules;

namespace Tollmere.LearningService;

/// <summary>The four requests of the game: login, user info, progress of a finished level, and the play-time / quit report.</summary>
public sealed partial class GameApi(
    ServiceOptions options,
    AccountStore accounts,
    SessionStore sessions,
    ProgressStore progress,
    PlayTimeStore playTime,
    JudgementStore judgementStore,
    LoginThrottle throttle,
    RenewalTokenStore renewals,
    ServiceIdentity identity,
    LoginCeiling ceiling,
    DeviceTokens devices,
    HashGate hashGate,
    ReportBudget budget,
    LevelCatalog levels,
    PasswordHasher hasher,
    ServiceClock clock,
    ILogger<GameApi> log)
{
    public const int GameNo = 1;
    private static readonly CompositeFormat ClosedFormat = CompositeFormat.Parse(ErrorTexts.ClosedFormat);

    /// <summary>The cookie that carries the session to the reports whose form has no session field.</summary>
    public const string SessionCookie = "tollmere_session";

    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup("/api/game");
        api.MapPost("/login", (HttpContext c, GameApi g) => HandleAsync(c, g.LoginAsync)).RequireRateLimiting(RateLimits.LoginPolicy);
        api.MapPost("/userInfo", (HttpContext c, GameApi g) => HandleAsync(c, g.UserInfoAsync)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/prog/save", (HttpContext c, GameApi g) => HandleAsync(c, g.SaveProgressAsync)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/over", (HttpContext c, GameApi g) => HandleAsync(c, g.GameOverAsync)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/judgements", (HttpContext c, GameApi g) => HandleAsync(c, g.SaveJudgementsAsync)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/renew", (HttpContext c, GameApi g) => HandleAsync(c, g.RenewAsync)).RequireRateLimiting(RateLimits.LoginPolicy);
        api.MapPost("/logout", (HttpContext c, GameApi g) => HandleAsync(c, g.LogoutAsync)).RequireRateLimiting(RateLimits.GamePolicy);
    }

    private static async Task<IResult> HandleAsync(HttpContext context, Func<HttpContext, GameForm, Task<IResult>> handler)
    {
        var (form, status) = await GameForm.ReadAsync(context.Request, context.RequestAborted);
        if (form == null) return Results.StatusCode(status);
        if (form.HasDuplicate("gameNo", "loginId", "loginPw", "uuid", "userNo", "grade", "stageNum", "level", "reportId", "judgements", "deviceId", "renewToken", "deviceToken")
            || form.HasDuplicate(LevelResult.Fields))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        return await handler(context, form);
    }

    private long NowMs => clock.NowMs;
    private long IdleMs => (long)options.SessionIdle.TotalMilliseconds;

    private async Task<IResult> LoginAsync(HttpContext context, GameForm form)
    {
        // The game quits after showing a -2 error, so only conditions a retry cannot fix get it.
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Fatal, ErrorTexts.UnknownGame);
        if (options.ClosingWindow is { } window && window.IsClosed(clock.TimeOfDay(options.ClosingTimeZone)))
            return GameReply.Error(GameReply.Fatal, string.Format(CultureInfo.InvariantCulture, ClosedFormat, window.StartText, window.EndText));

        var loginId = form.Text("loginId").Trim();
        var password = form.Text("loginPw");
        if (loginId.Length == 0) return GameReply.Error(GameReply.Failure, ErrorTexts.MissingLoginId);
        if (password.Length == 0) return GameReply.Error(GameReply.Failure, ErrorTexts.MissingPassword);

        // Every refusal below says the same for every id, existing or not, and every one that depends on the password
        // costs one password check.
        var now = NowMs;
        var ct = context.RequestAborted;
        if (!AccountRules.IsValidLoginId(loginId) || !AccountRules.IsValidPassword(password))
            return await RefuseAsync(password, ErrorTexts.WrongCredentials, ct);
        var isGuestId = options.GuestId != null && string.Equals(loginId, options.GuestId, StringComparison.OrdinalIgnoreCase);
        var key = LoginThrottle.KeyOf(loginId);
        var address = RateLimits.ClientAddress(context);
        var throttled = !isGuestId && options.MaxLoginFailures > 0;
        if (throttled && !await throttle.ReserveAsync(key, address, now, options.MaxLoginFailures,
                (long)options.FirstLoginDelay.TotalMilliseconds, (long)options.LockoutTime.TotalMilliseconds, ct))
        {
            log.LoginDelayed();
            return GameReply.Error(GameReply.Failure, ErrorTexts.LockedOut);
        }

        var account = await accounts.FindByLoginIdAsync(loginId, ct);
        // A guest account left over from an earlier Guest:Id no longer logs in.
        var retiredGuest = account is { IsGuest: true } && !isGuestId;
        var usable = account != null && !retiredGuest;
        var deviceToken = form.Text("deviceToken");
        var knownDevice = usable && !account!.IsGuest && await devices.IsKnownAsync(DeviceTokens.Pupil, account.UserNo, deviceToken, now, ct);
        var ceilinged = !isGuestId && !knownDevice && options.AccountMaxFailures > 0;
        if (ceilinged && !await ceiling.ReserveAsync(key, now, options.AccountMaxFailures,
                (long)options.AccountFirstDelay.TotalMilliseconds, (long)options.AccountLockoutTime.TotalMilliseconds, ct))
        {
            log.LoginCeilingReached();
            return GameReply.Error(GameReply.Failure, ErrorTexts.LockedOut);
        }
        if (account == null || retiredGuest)
        {
            log.LoginUnknownId();
            return await RefuseAsync(password, ErrorTexts.WrongCredentials, ct);
        }
        var checkedPassword = await hashGate.RunAsync(knownDevice,
            () => PasswordCheck.Of(hasher, password, account.PasswordHash), ct);
        if (checkedPassword is not { } result) return Busy();
        if (!result.Ok)
        {
            log.LoginWrongPassword(account.UserNo);
            return GameReply.Error(GameReply.Failure, ErrorTexts.WrongCredentials);
        }
        // The password was right: what follows is done whether or not the game still waits for the answer, so that
        // the delays are cleared and the new session is whole.
        if (throttled) await throttle.ClearAsync(key, address);
        if (ceilinged) await ceiling.ClearAsync(key);
        if (result.NewHash is { } newHash) await accounts.SetPasswordHashAsync(account.UserNo, newHash);

        await sessions.PruneExpiredAsync(now - IdleMs);
        await throttle.PruneAsync(now - (long)options.LockoutTime.TotalMilliseconds - 24 * 3600_000L);
        await ceiling.PruneAsync(now - (long)options.AccountLockoutTime.TotalMilliseconds);
        log.LoggedIn(account.UserNo);
        // This computer is known from now on: its next logins are not held to the account's ceiling.
        var token = account.IsGuest ? null : knownDevice ? deviceToken : await devices.IssueAsync(DeviceTokens.Pupil, account.UserNo, now);
        return await NewSessionAsync(context, account, form, now, token);
    }

    /// <summary>
    /// A session for a pupil who has proved who they are (password or renewal token): its id in the reply and the
    /// cookie, the service's id, and for a pupil's own account on a game that names its computer the next renewal token.
    /// </summary>
    private async Task<IResult> NewSessionAsync(HttpContext context, Account account, GameForm form, long now, string? deviceToken = null)
    {
        var uuid = SessionIds.NewId();
        await sessions.CreateAsync(account.UserNo, SessionIds.HashOf(uuid), now);
        SetSessionCookie(context, uuid);
        var data = new Dictionary<string, object?> { ["uuid"] = uuid, ["serviceId"] = await identity.IdAsync() };
        if (!account.IsGuest && DeviceId(form) is { } device)
            data["renewToken"] = await renewals.IssueAsync(account.UserNo, device, now, (long)options.RenewalLifetime.TotalMilliseconds);
        if (deviceToken != null) data["deviceToken"] = deviceToken;
        return GameReply.Ok(data);
    }

    /// <summary>
    /// Logs the pupil in again with the renewal token the last login or renewal gave this computer, after the session
    /// lapsed. The token is used up; the reply carries the next one.
    /// </summary>
    private async Task<IResult> RenewAsync(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var token = form.Text("renewToken");
        var device = DeviceId(form);
        var now = NowMs;
        // The token is used up in one transaction with nothing after it that the request could leave half done; past
        // that, the new session is made whole whether or not the game still waits.
        var userNo = token.Length is >= 32 and <= 256 && device != null ? await renewals.RedeemAsync(token, device, now, context.RequestAborted) : null;
        var account = userNo is { } no ? await accounts.FindByUserNoAsync(no) : null;
        if (account == null || account.IsGuest)
        {
            log.RenewalRefused();
            return SessionRefused();
        }
        log.SessionRenewed(account.UserNo);
        return await NewSessionAsync(context, account, form, now);
    }

    /// <summary>Ends the session and this computer's renewal token; answered the same whether or not they were live.</summary>
    private async Task<IResult> LogoutAsync(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        // A logout ends the session and the token even when the game has stopped waiting for the answer.
        var uuid = form.Text("uuid");
        if (uuid.Length is > 0 and <= 256) await sessions.EndAsync(SessionIds.HashOf(uuid));
        var token = form.Text("renewToken");
        if (token.Length is > 0 and <= 256) await renewals.RevokeAsync(token);
        context.Response.Cookies.Delete(SessionCookie, new CookieOptions { Path = "/api/game", Secure = context.Request.IsHttps, HttpOnly = true, SameSite = SameSiteMode.Strict });
        return GameReply.Ok(new Dictionary<string, object?>());
    }

    /// <summary>The game's id of the computer it runs on, when the form carries a well-formed one.</summary>
    private static string? DeviceId(GameForm form)
    {
        var text = form.Text("deviceId");
        return DeviceIdPattern().IsMatch(text) ? text : null;
    }

    /// <summary>A refusal for want of a live session: the game may renew its session and send again.</summary>
    private static IResult SessionRefused() =>
        GameReply.Error(GameReply.Failure, ErrorTexts.InvalidSession, new Dictionary<string, object?> { ["reason"] = SessionReason });

    /// <summary>The "reason" of a refusal for want of a live session.</summary>
    public const string SessionReason = "session";

    private async Task<IResult> RefuseAsync(string password, string error, CancellationToken ct)
    {
        if (await hashGate.RunAsync(false, () => { hasher.VerifyNothing(password); return true; }, ct) == null) return Busy();
        return GameReply.Error(GameReply.Failure, error);
    }

    private IResult Busy()
    {
        log.LoginHashQueueFull();
        return GameReply.Error(GameReply.Failure, ErrorTexts.TooManyRequests);
    }

    private async Task<IResult> UserInfoAsync(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var uuid = form.Text("uuid");
        var now = NowMs;
        var ct = context.RequestAborted;
        var session = await FindSessionAsync(uuid, now, ct);
        var account = session == null ? null : await accounts.FindByUserNoAsync(session.UserNo, ct);
        if (session == null || account == null) return SessionRefused();

        await sessions.MarkInfoAsync(session.SessionId, now, ct);
        SetSessionCookie(context, uuid);
        // A shared guest account has no history of its own to resume.
        var last = account.IsGuest ? null : await progress.LatestAsync(account.UserNo, ct);
        var window = options.ClosingWindow;
        var data = new Dictionary<string, object?>
        {
            ["userNo"] = account.UserNo,
            ["uuid"] = uuid,
            ["isGuest"] = account.IsGuest,
            ["name"] = account.Name,
            ["serviceId"] = await identity.IdAsync(ct),
            // Asks the game to send each finished level's judgements as well, and offers the teachers' assignments.
            ["features"] = new[] { "judgements", AssignmentApi.Feature },
        };
        return GameReply.Ok(data, new Dictionary<string, object?>
        {
            ["startTime"] = window?.StartText,
            ["endTime"] = window?.EndText,
            ["lastGrade"] = last?.Grade ?? 0,
            ["lastStage"] = last?.Stage ?? 0,
        });
    }

    /// <summary>A report of a finished level that passed its checks: whose, which level, through which session.</summary>
    private sealed record LevelReport(Account Account, int Grade, int Stage, int Level, long SessionId);

    /// <summary>
    /// The checks of a report of a finished level: the form names the pupil only by number, and the session cookie
    /// proves that the sender is that pupil's game. Gives the error reply, or the report.
    /// </summary>
    private async Task<(IResult? Refused, LevelReport? Report)> CheckLevelReportAsync(HttpContext context, GameForm form, long now, CancellationToken ct)
    {
        if (!form.IsGame(GameNo)) return (GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame), null);
        var session = await CookieSessionAsync(context, now, ct);
        if (session is not { InfoMs: not null }) return (SessionRefused(), null);
        var found = form.Number("userNo") == session.UserNo ? await accounts.FindByUserNoAsync(session.UserNo, ct) : null;
        if (found == null) return (GameReply.Error(GameReply.Failure, ErrorTexts.UnknownUser), null);
        if (found.IsGuest) return (GameReply.Error(GameReply.Failure, ErrorTexts.GuestProgress), null);

        var grade = form.Number("grade");
        var stage = form.Number("stageNum");
        var number = form.Number("level");
        if (grade is not { } g || g < 3 || g > 6 || stage is not { } s || s is < 1 or > LevelGrid.MaxStages
            || number is not { } l || l is < 1 or > LevelGrid.MaxLevelsPerStage || !options.Grid.Contains((int)s, (int)l))
            return (GameReply.Error(GameReply.Failure, ErrorTexts.BadProgress), null);
        await sessions.TouchAsync(session.SessionId, now, ct);
        return (null, new LevelReport(found, (int)g, (int)s, (int)l, session.SessionId));
    }

    /// <summary>
    /// A report to send again later, answered with an error status: the game's outbox keeps it and tries again after
    /// a pause (a refusal with code -1 would wait for the pupil's next login instead).
    /// </summary>
    private IResult Later(HttpContext context, int status, int retryAfterSeconds)
    {
        context.Response.Headers.RetryAfter = retryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Results.Json(GameReply.HttpError(status, context.Request.Path.Value ?? "", clock), GameReply.Json, statusCode: status);
    }

    /// <summary>How far back a judgements report may find its level report: as long as the game keeps a report to resend.</summary>
    private static readonly long PairWindowMs = (long)TimeSpan.FromDays(8).TotalMilliseconds;

    private async Task<IResult> SaveProgressAsync(HttpContext context, GameForm form)
    {
        if (!TryReportId(form, out var reportId)) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = NowMs;
        var ct = context.RequestAborted;
        var (refused, report) = await CheckLevelReportAsync(context, form, now, ct);
        if (report == null) return refused!;
        var userNo = report.Account.UserNo;
        // A report sent again is answered as before, whatever the budget; a new one must fit the pupil's budget.
        if ((reportId == null || await progress.FindAsync(userNo, reportId, ct) == null) && !await budget.AllowsLevelAsync(userNo, now, ct))
            return Later(context, StatusCodes.Status429TooManyRequests, 60);
        // Stored in one transaction: a game that stops waiting leaves nothing half stored, and sends the report again.
        var record = await progress.AddAsync(userNo, report.Grade, report.Stage, report.Level, now, reportId, report.SessionId, ct);
        log.LevelFinished(userNo, record.Grade, record.Stage, record.Level);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["progNo"] = record.ProgressNo,
            ["grade"] = record.Grade,
            ["stageNum"] = record.Stage,
            ["level"] = record.Level,
            ["finishedAt"] = Timestamps.Format(record.FinishedMs),
            ["reportId"] = reportId,
        });
    }

    private async Task<IResult> SaveJudgementsAsync(HttpContext context, GameForm form)
    {
        if (!TryReportId(form, out var reportId) || reportId == null) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = NowMs;
        var ct = context.RequestAborted;
        var (refused, report) = await CheckLevelReportAsync(context, form, now, ct);
        if (report == null) return refused!;
        var userNo = report.Account.UserNo;
        if (JudgementStore.Parse(form.Text("judgements")) is not { } judgements || !LevelResult.TryRead(form, out var result))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadJudgements);
        var acknowledged = GameReply.Ok(new Dictionary<string, object?> { ["reportId"] = reportId });
        if (await judgementStore.HasAsync(userNo, reportId, ct)) return acknowledged;
        // One judgement per quiz the level's visitors bring, at most.
        if (levels.Of(report.Stage, report.Level) is { } known && judgements.Count > known.Quizzes)
        {
            log.JudgementsRefused(userNo, report.Stage, report.Level, judgements.Count, known.Quizzes);
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadJudgements);
        }
        if (!await budget.AllowsJudgementsAsync(userNo, now, ct)) return Later(context, StatusCodes.Status429TooManyRequests, 60);
        var added = await judgementStore.AddAsync(userNo, reportId, report.Grade, report.Stage, report.Level, judgements, now, result, report.SessionId,
            now - PairWindowMs, ct);
        if (added == JudgementAddResult.NoLevelReport)
        {
            // Sent beside its level report, it may come first: the game sends it again in a moment.
            log.JudgementsHeldBack(userNo, report.Grade, report.Stage, report.Level);
            return Later(context, StatusCodes.Status409Conflict, 2);
        }
        if (added == JudgementAddResult.Stored) log.JudgementsStored(userNo, judgements.Count, report.Grade, report.Stage, report.Level);
        return acknowledged;
    }

    private async Task<IResult> GameOverAsync(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        if (!TryReportId(form, out var reportId)) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = NowMs;
        var ct = context.RequestAborted;
        var session = await FindSessionAsync(form.Text("uuid"), now, ct);
        if (session == null && reportId != null)
        {
            // A report kept while the service was away, sent again after its session ended: the minute reports
            // before it have credited the time, so it is answered as received and changes nothing.
            return GameReply.Ok(new Dictionary<string, object?>
            {
                ["creditedSeconds"] = 0,
                ["playSeconds"] = 0,
                ["reportedAt"] = Timestamps.Format(now),
                ["reportId"] = reportId,
            });
        }
        if (session == null || form.Number("userNo") != session.UserNo || (await CookieSessionAsync(context, now, ct))?.SessionId != session.SessionId)
            return SessionRefused();
        var report = await playTime.RecordReportAsync(session.SessionId, session.UserNo, now, (long)options.MaxReportGap.TotalMilliseconds, reportId, ct);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["creditedSeconds"] = report.CreditedMs / 1000,
            ["playSeconds"] = report.SessionPlayMs / 1000,
            ["reportedAt"] = Timestamps.Format(now),
            ["reportId"] = reportId,
        });
    }

    /// <summary>The live session named by the request's session cookie, if any.</summary>
    public async Task<PupilSession?> CookieSessionAsync(HttpContext context, long now, CancellationToken ct) =>
        context.Request.Cookies.TryGetValue(SessionCookie, out var uuid) && uuid != null ? await FindSessionAsync(uuid, now, ct) : null;

    private async Task<PupilSession?> FindSessionAsync(string uuid, long now, CancellationToken ct) =>
        uuid.Length is > 0 and <= 256 ? await sessions.FindActiveAsync(SessionIds.HashOf(uuid), now, IdleMs, ct) : null;

    private static void SetSessionCookie(HttpContext context, string uuid) =>
        context.Response.Cookies.Append(SessionCookie, uuid, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = "/api/game",
            IsEssential = true,
        });

    /// <summary>The optional report id: absent is fine, present it must look like an id (letters, digits, '-', '_').</summary>
    public static bool TryReportId(GameForm form, out string? reportId)
    {
        var text = form.Text("reportId");
        reportId = text.Length == 0 ? null : text;
        return reportId == null || ReportIdPattern().IsMatch(reportId);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{8,64}$")]
    private static partial Regex ReportIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{16,128}$")]
    private static partial Regex DeviceIdPattern();
}
