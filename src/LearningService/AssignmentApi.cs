using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// The game's requests for a teacher's assignments, offered through the user-info reply's feature "assignments":
/// the pupil's open assignments with their questions, and the result of a round played of one. Both are accepted
/// only with the session cookie of the pupil the form names, like the reports of a level; a pupil gets only the
/// assignments of their own class.
/// </summary>
public sealed class AssignmentApi(
    ServiceOptions options,
    AccountStore accounts,
    SessionStore sessions,
    AssignmentStore assignments,
    OwnQuestionStore ownQuestions,
    QuizCatalog catalog,
    GameApi game,
    ServiceClock clock,
    ILogger<AssignmentApi> log)
{
    public const string Feature = "assignments";
    /// <summary>Most assignments one reply carries.</summary>
    public const int MaxOpen = 20;

    public static void Map(IEndpointRouteBuilder routes)
    {
        var api = routes.MapGroup("/api/game/assignments");
        api.MapPost("", (HttpContext c, AssignmentApi a) => HandleAsync(c, a.OpenAsync)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/result", (HttpContext c, AssignmentApi a) => HandleAsync(c, a.ResultAsync)).RequireRateLimiting(RateLimits.GamePolicy);
    }

    private static async Task<IResult> HandleAsync(HttpContext context, Func<HttpContext, GameForm, Task<IResult>> handler)
    {
        var (form, status) = await GameForm.ReadAsync(context.Request, context.RequestAborted);
        if (form == null) return Results.StatusCode(status);
        if (form.HasDuplicate("gameNo", "userNo", "assignmentId", "reportId", "judgements"))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        return await handler(context, form);
    }

    /// <summary>The pupil the form names, when the request carries that pupil's live session (which fetched the user info).</summary>
    private async Task<(IResult? Refused, Account? Account)> CheckPupilAsync(HttpContext context, GameForm form, long now, CancellationToken ct)
    {
        if (!form.IsGame(GameApi.GameNo)) return (GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame), null);
        var session = await game.CookieSessionAsync(context, now, ct);
        if (session is not { InfoMs: not null }) return (GameReply.Error(GameReply.Failure, ErrorTexts.InvalidSession), null);
        var found = form.Number("userNo") == session.UserNo ? await accounts.FindByUserNoAsync(session.UserNo, ct) : null;
        if (found == null) return (GameReply.Error(GameReply.Failure, ErrorTexts.UnknownUser), null);
        await sessions.TouchAsync(session.SessionId, now, ct);
        return (null, found);
    }

    private DateOnly Today(long now) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(now), options.ClosingTimeZone ?? TimeZoneInfo.Local).DateTime);

    private async Task<IResult> OpenAsync(HttpContext context, GameForm form)
    {
        var now = clock.NowMs;
        var ct = context.RequestAborted;
        var (refused, account) = await CheckPupilAsync(context, form, now, ct);
        if (account == null) return refused!;
        // The shared guest account belongs to no class.
        var open = account.IsGuest ? [] : await assignments.OpenForAsync(account.UserNo, Today(now), MaxOpen, ct);
        var own = await ownQuestions.ByCodesAsync(open.SelectMany(o => o.Assignment.Codes), ct);
        var list = new List<object>();
        foreach (var (a, rounds) in open)
        {
            var questions = new List<object>();
            foreach (var code in a.Codes)
            {
                if (QuestionOf(code, own) is not { } q) continue;
                questions.Add(q);
            }
            if (questions.Count == 0) continue;
            list.Add(new Dictionary<string, object?>
            {
                ["id"] = a.AssignmentNo,
                ["title"] = a.Title,
                ["due"] = a.Due.ToString(AssignmentStore.DueFormat, CultureInfo.InvariantCulture),
                ["stage"] = a.Stage ?? 0,
                ["goalRounds"] = a.GoalPercent is > 0 ? 0 : a.GoalCount,
                ["goalPercent"] = a.GoalPercent ?? 0,
                ["rounds"] = rounds.Count,
                ["counted"] = a.Counted(rounds),
                ["done"] = a.IsDone(rounds),
                ["questions"] = questions,
            });
        }
        await assignments.MarkDeliveredAsync(open.Select(o => o.Assignment), now, ct);
        log.AssignmentsFetched(account.UserNo, list.Count);
        return GameReply.Ok(new Dictionary<string, object?> { ["assignments"] = list });
    }

    private Dictionary<string, object?>? QuestionOf(string code, IReadOnlyDictionary<string, OwnQuestion> own)
    {
        if (own.TryGetValue(code, out var o))
            return Question(o.Code, o.Grade, o.Difficulty, o.Type, o.Kind, o.Question, o.Answer, o.Explanation);
        if (catalog.Find(code) is { } s)
            return Question(s.Code, s.Grade, s.Difficulty, s.Type, s.Kind, s.Header.Length > 0 ? s.Header + "#" + s.Body : s.Body, s.AnswerIsO ? 0 : 1, s.Explanation);
        log.AssignmentQuestionUnknown(code);
        return null;
    }

    private static Dictionary<string, object?> Question(string code, int grade, int difficulty, int type, string kind, string question, int answer, string explanation) => new()
    {
        ["code"] = code,
        ["grade"] = grade,
        ["difficulty"] = difficulty,
        ["type"] = type,
        ["title"] = kind,
        ["question"] = question,
        ["answer"] = answer,
        ["explanation"] = explanation,
    };

    private async Task<IResult> ResultAsync(HttpContext context, GameForm form)
    {
        if (!GameApi.TryReportId(form, out var reportId) || reportId == null) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = clock.NowMs;
        var ct = context.RequestAborted;
        var (refused, account) = await CheckPupilAsync(context, form, now, ct);
        if (account == null) return refused!;
        if (account.IsGuest) return GameReply.Error(GameReply.Failure, ErrorTexts.GuestProgress);
        var assignment = form.Number("assignmentId") is { } id ? await assignments.FindAsync(id, ct) : null;
        // Only an assignment of the pupil's own class that is meant for the pupil; any other is unknown alike.
        if (assignment == null || await assignments.ClassOfPupilAsync(account.UserNo, ct) != assignment.ClassNo || !assignment.IsFor(account.UserNo))
            return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownAssignment);
        if (JudgementStore.Parse(form.Text("judgements")) is not { Count: > 0 } judgements
            || judgements.Any(j => !assignment.Codes.Contains(j.Code)))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadJudgements);
        var added = await assignments.AddRoundAsync(account.UserNo, reportId, assignment.AssignmentNo, judgements, now, ct);
        var rounds = (await assignments.RoundsOfAsync(account.UserNo, ct)).GetValueOrDefault(assignment.AssignmentNo, []);
        if (added) log.AssignmentRoundPlayed(account.UserNo, assignment.AssignmentNo, judgements.Count(j => j.Right), judgements.Count);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["id"] = assignment.AssignmentNo,
            ["rounds"] = rounds.Count,
            ["counted"] = assignment.Counted(rounds),
            ["done"] = assignment.IsDone(rounds),
        });
    }
}
