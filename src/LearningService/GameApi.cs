using System.Globalization;
using System.Text.RegularExpressions;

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

    /// <summary>The cookie that carries the session to the reports whose form has no session field.</summary>
    public const string SessionCookie = "tollmere_session";

    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup("/api/game");
        api.MapPost("/login", (HttpContext c, GameApi g) => g.HandleAsync(c, g.LoginAsync)).RequireRateLimiting(RateLimits.LoginPolicy);
        api.MapPost("/userInfo", (HttpContext c, GameApi g) => g.Handle(c, g.UserInfo)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/prog/save", (HttpContext c, GameApi g) => g.Handle(c, g.SaveProgress)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/over", (HttpContext c, GameApi g) => g.Handle(c, g.GameOver)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/judgements", (HttpContext c, GameApi g) => g.Handle(c, g.SaveJudgements)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/renew", (HttpContext c, GameApi g) => g.Handle(c, g.Renew)).RequireRateLimiting(RateLimits.LoginPolicy);
        api.MapPost("/logout", (HttpContext c, GameApi g) => g.Handle(c, g.Logout)).RequireRateLimiting(RateLimits.GamePolicy);
    }

    private Task<IResult> Handle(HttpContext context, Func<HttpContext, GameForm, IResult> handler) =>
        HandleAsync(context, (c, f) => Task.FromResult(handler(c, f)));

    private async Task<IResult> HandleAsync(HttpContext context, Func<HttpContext, GameForm, Task<IResult>> handler)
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
            return GameReply.Error(GameReply.Fatal, string.Format(CultureInfo.InvariantCulture, ErrorTexts.ClosedFormat, window.StartText, window.EndText));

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
        if (throttled && !throttle.Reserve(key, address, now, options.MaxLoginFailures,
                (long)options.FirstLoginDelay.TotalMilliseconds, (long)options.LockoutTime.TotalMilliseconds))
        {
            log.LogInformation("Held back a login during the delay after repeated failures");
            return GameReply.Error(GameReply.Failure, ErrorTexts.LockedOut);
        }

        var account = accounts.FindByLoginId(loginId);
        // A guest account left over from an earlier Guest:Id no longer logs in.
        var retiredGuest = account is { IsGuest: true } && !isGuestId;
        var usable = account != null && !retiredGuest;
        var deviceToken = form.Text("deviceToken");
        var knownDevice = usable && !account!.IsGuest && devices.IsKnown(DeviceTokens.Pupil, account.UserNo, deviceToken, now);
        var ceilinged = !isGuestId && !knownDevice && options.AccountMaxFailures > 0;
        if (ceilinged && !ceiling.Reserve(key, now, options.AccountMaxFailures,
                (long)options.AccountFirstDelay.TotalMilliseconds, (long)options.AccountLockoutTime.TotalMilliseconds))
        {
            log.LogWarning("Held back a login: the id has had too many failed logins in the last hour");
            return GameReply.Error(GameReply.Failure, ErrorTexts.LockedOut);
        }
        if (account == null || retiredGuest)
        {
            log.LogInformation("Refused a login for an unknown id");
            return await RefuseAsync(password, ErrorTexts.WrongCredentials, ct);
        }
        var checkedPassword = await hashGate.RunAsync(knownDevice,
            () => (Ok: hasher.Verify(password, account.PasswordHash, out var again), Rehash: again), ct);
        if (checkedPassword is not { } result) return Busy();
        if (!result.Ok)
        {
            log.LogInformation("Refused a login of user {UserNo}: wrong password", account.UserNo);
            return GameReply.Error(GameReply.Failure, ErrorTexts.WrongCredentials);
        }
        if (throttled) throttle.Clear(key, address);
        if (ceilinged) ceiling.Clear(key);
        if (result.Rehash) accounts.SetPasswordHash(account.UserNo, hasher.Hash(password));

        sessions.PruneExpired(now - IdleMs);
        throttle.Prune(now - (long)options.LockoutTime.TotalMilliseconds - 24 * 3600_000L);
        ceiling.Prune(now - (long)options.AccountLockoutTime.TotalMilliseconds);
        log.LogInformation("User {UserNo} logged in", account.UserNo);
        // This computer is known from now on: its next logins are not held to the account's ceiling.
        var token = account.IsGuest ? null : knownDevice ? deviceToken : devices.Issue(DeviceTokens.Pupil, account.UserNo, now);
        return NewSession(context, account, form, now, token);
    }

    /// <summary>
    /// A session for a pupil who has proved who they are (password or renewal token): its id in the reply and the
    /// cookie, the service's id, and for a pupil's own account on a game that names its computer the next renewal token.
    /// </summary>
    private IResult NewSession(HttpContext context, Account account, GameForm form, long now, string? deviceToken = null)
    {
        var uuid = SessionIds.NewId();
        sessions.Create(account.UserNo, SessionIds.HashOf(uuid), now);
        SetSessionCookie(context, uuid);
        var data = new Dictionary<string, object?> { ["uuid"] = uuid, ["serviceId"] = identity.Id };
        if (!account.IsGuest && DeviceId(form) is { } device)
            data["renewToken"] = renewals.Issue(account.UserNo, device, now, (long)options.RenewalLifetime.TotalMilliseconds);
        if (deviceToken != null) data["deviceToken"] = deviceToken;
        return GameReply.Ok(data);
    }

    /// <summary>
    /// Logs the pupil in again with the renewal token the last login or renewal gave this computer, after the session
    /// lapsed. The token is used up; the reply carries the next one.
    /// </summary>
    private IResult Renew(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var token = form.Text("renewToken");
        var device = DeviceId(form);
        var now = NowMs;
        var userNo = token.Length is >= 32 and <= 256 && device != null ? renewals.Redeem(token, device, now) : null;
        var account = userNo is { } no ? accounts.FindByUserNo(no) : null;
        if (account == null || account.IsGuest)
        {
            log.LogInformation("Refused a session renewal");
            return SessionRefused();
        }
        log.LogInformation("User {UserNo} renewed the session", account.UserNo);
        return NewSession(context, account, form, now);
    }

    /// <summary>Ends the session and this computer's renewal token; answered the same whether or not they were live.</summary>
    private IResult Logout(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var uuid = form.Text("uuid");
        if (uuid.Length is > 0 and <= 256) sessions.End(SessionIds.HashOf(uuid));
        var token = form.Text("renewToken");
        if (token.Length is > 0 and <= 256) renewals.Revoke(token);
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
        log.LogWarning("Refused a login: too many password checks are waiting");
        return GameReply.Error(GameReply.Failure, ErrorTexts.TooManyRequests);
    }

    private IResult UserInfo(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var uuid = form.Text("uuid");
        var now = NowMs;
        var session = FindSession(uuid, now);
        var account = session == null ? null : accounts.FindByUserNo(session.UserNo);
        if (session == null || account == null) return SessionRefused();

        sessions.MarkInfo(session.SessionId, now);
        SetSessionCookie(context, uuid);
        // A shared guest account has no history of its own to resume.
        var last = account.IsGuest ? null : progress.Latest(account.UserNo);
        var window = options.ClosingWindow;
        var data = new Dictionary<string, object?>
        {
            ["userNo"] = account.UserNo,
            ["uuid"] = uuid,
            ["isGuest"] = account.IsGuest,
            ["name"] = account.Name,
            ["serviceId"] = identity.Id,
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

    /// <summary>
    /// The checks of a report of a finished level: the form names the pupil only by number, and the session cookie
    /// proves that the sender is that pupil's game. Gives the error reply, or null and the account and level.
    /// </summary>
    private IResult? CheckLevelReport(HttpContext context, GameForm form, long now, out Account account, out (int Grade, int Stage, int Level) level)
        => CheckLevelReport(context, form, now, out account, out level, out _);

    private IResult? CheckLevelReport(HttpContext context, GameForm form, long now, out Account account, out (int Grade, int Stage, int Level) level,
        out long sessionId)
    {
        account = null!;
        level = default;
        sessionId = 0;
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var session = CookieSession(context, now);
        if (session is not { InfoMs: not null }) return SessionRefused();
        var found = form.Number("userNo") == session.UserNo ? accounts.FindByUserNo(session.UserNo) : null;
        if (found == null) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownUser);
        if (found.IsGuest) return GameReply.Error(GameReply.Failure, ErrorTexts.GuestProgress);

        var grade = form.Number("grade");
        var stage = form.Number("stageNum");
        var number = form.Number("level");
        if (grade is not { } g || g < 3 || g > 6 || stage is not { } s || s < 1 || s > options.MaxStage
            || number is not { } l || l < 1 || l > options.MaxLevel)
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadProgress);
        sessions.Touch(session.SessionId, now);
        account = found;
        level = ((int)g, (int)s, (int)l);
        sessionId = session.SessionId;
        return null;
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

    private IResult SaveProgress(HttpContext context, GameForm form)
    {
        if (!TryReportId(form, out var reportId)) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = NowMs;
        if (CheckLevelReport(context, form, now, out var account, out var level, out var sessionId) is { } refused) return refused;
        // A report sent again is answered as before, whatever the budget; a new one must fit the pupil's budget.
        if ((reportId == null || progress.Find(account.UserNo, reportId) == null) && !budget.AllowsLevel(account.UserNo, now))
            return Later(context, StatusCodes.Status429TooManyRequests, 60);
        var record = progress.Add(account.UserNo, level.Grade, level.Stage, level.Level, now, reportId, sessionId);
        log.LogInformation("User {UserNo} finished grade {Grade} stage {Stage} level {Level}", account.UserNo, record.Grade, record.Stage, record.Level);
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

    private IResult SaveJudgements(HttpContext context, GameForm form)
    {
        if (!TryReportId(form, out var reportId) || reportId == null) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = NowMs;
        if (CheckLevelReport(context, form, now, out var account, out var level, out var sessionId) is { } refused) return refused;
        if (JudgementStore.Parse(form.Text("judgements")) is not { } judgements || !LevelResult.TryRead(form, out var result))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadJudgements);
        var acknowledged = GameReply.Ok(new Dictionary<string, object?> { ["reportId"] = reportId });
        if (judgementStore.Has(account.UserNo, reportId)) return acknowledged;
        // One judgement per quiz the level's visitors bring, at most.
        if (levels.Of(level.Stage, level.Level) is { } known && judgements.Count > known.Quizzes)
        {
            log.LogWarning("Refused the judgements of user {UserNo} for stage {Stage} level {Level}: {Count} judgements, the level's visitors bring {Quizzes} quizzes",
                account.UserNo, level.Stage, level.Level, judgements.Count, known.Quizzes);
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadJudgements);
        }
        if (!budget.AllowsJudgements(account.UserNo, now)) return Later(context, StatusCodes.Status429TooManyRequests, 60);
        var added = judgementStore.Add(account.UserNo, reportId, level.Grade, level.Stage, level.Level, judgements, now, result, sessionId, now - PairWindowMs);
        if (added == JudgementAddResult.NoLevelReport)
        {
            // Sent beside its level report, it may come first: the game sends it again in a moment.
            log.LogInformation("Held back the judgements of user {UserNo} for grade {Grade} stage {Stage} level {Level}: no level report of that level waits for them",
                account.UserNo, level.Grade, level.Stage, level.Level);
            return Later(context, StatusCodes.Status409Conflict, 2);
        }
        if (added == JudgementAddResult.Stored) log.LogInformation("User {UserNo} sent {Count} judgements of grade {Grade} stage {Stage} level {Level}",
            account.UserNo, judgements.Count, level.Grade, level.Stage, level.Level);
        return acknowledged;
    }

    private IResult GameOver(HttpContext context, GameForm form)
    {
        if (!form.IsGame(GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        if (!TryReportId(form, out var reportId)) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = NowMs;
        var session = FindSession(form.Text("uuid"), now);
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
        if (session == null || form.Number("userNo") != session.UserNo || CookieSession(context, now)?.SessionId != session.SessionId)
            return SessionRefused();
        var report = playTime.RecordReport(session.SessionId, session.UserNo, now, (long)options.MaxReportGap.TotalMilliseconds, reportId);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["creditedSeconds"] = report.CreditedMs / 1000,
            ["playSeconds"] = report.SessionPlayMs / 1000,
            ["reportedAt"] = Timestamps.Format(now),
            ["reportId"] = reportId,
        });
    }

    /// <summary>The live session named by the request's session cookie, if any.</summary>
    public PupilSession? CookieSession(HttpContext context, long now) =>
        context.Request.Cookies.TryGetValue(SessionCookie, out var uuid) && uuid != null ? FindSession(uuid, now) : null;

    private PupilSession? FindSession(string uuid, long now) =>
        uuid.Length is > 0 and <= 256 ? sessions.FindActive(SessionIds.HashOf(uuid), now, IdleMs) : null;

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
