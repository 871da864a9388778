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
        api.MapPost("", (HttpContext c, AssignmentApi a) => a.Handle(c, a.Open)).RequireRateLimiting(RateLimits.GamePolicy);
        api.MapPost("/result", (HttpContext c, AssignmentApi a) => a.Handle(c, a.Result)).RequireRateLimiting(RateLimits.GamePolicy);
    }

    private async Task<IResult> Handle(HttpContext context, Func<HttpContext, GameForm, IResult> handler)
    {
        var (form, status) = await GameForm.ReadAsync(context.Request, context.RequestAborted);
        if (form == null) return Results.StatusCode(status);
        if (form.HasDuplicate("gameNo", "userNo", "assignmentId", "reportId", "judgements"))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        return handler(context, form);
    }

    /// <summary>The pupil the form names, when the request carries that pupil's live session (which fetched the user info).</summary>
    private IResult? CheckPupil(HttpContext context, GameForm form, long now, out Account account)
    {
        account = null!;
        if (!form.IsGame(GameApi.GameNo)) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownGame);
        var session = game.CookieSession(context, now);
        if (session is not { InfoMs: not null }) return GameReply.Error(GameReply.Failure, ErrorTexts.InvalidSession);
        var found = form.Number("userNo") == session.UserNo ? accounts.FindByUserNo(session.UserNo) : null;
        if (found == null) return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownUser);
        sessions.Touch(session.SessionId, now);
        account = found;
        return null;
    }

    private DateOnly Today(long now) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(now), options.ClosingTimeZone ?? TimeZoneInfo.Local).DateTime);

    private IResult Open(HttpContext context, GameForm form)
    {
        var now = clock.NowMs;
        if (CheckPupil(context, form, now, out var account) is { } refused) return refused;
        // The shared guest account belongs to no class.
        var open = account.IsGuest ? [] : assignments.OpenFor(account.UserNo, Today(now), MaxOpen);
        var own = ownQuestions.ByCodes(open.SelectMany(o => o.Assignment.Codes));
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
        assignments.MarkDelivered(open.Select(o => o.Assignment), now);
        log.LogInformation("User {UserNo} fetched {Count} open assignments", account.UserNo, list.Count);
        return GameReply.Ok(new Dictionary<string, object?> { ["assignments"] = list });
    }

    private Dictionary<string, object?>? QuestionOf(string code, IReadOnlyDictionary<string, OwnQuestion> own)
    {
        if (own.TryGetValue(code, out var o))
            return Question(o.Code, o.Grade, o.Difficulty, o.Type, o.Kind, o.Question, o.Answer, o.Explanation);
        if (catalog.Find(code) is { } s)
            return Question(s.Code, s.Grade, s.Difficulty, s.Type, s.Kind, s.Header.Length > 0 ? s.Header + "#" + s.Body : s.Body, s.AnswerIsO ? 0 : 1, s.Explanation);
        log.LogWarning("An assignment holds the question {Code}, which is not known", code);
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

    private IResult Result(HttpContext context, GameForm form)
    {
        if (!GameApi.TryReportId(form, out var reportId) || reportId == null) return GameReply.Error(GameReply.Failure, ErrorTexts.BadRequest);
        var now = clock.NowMs;
        if (CheckPupil(context, form, now, out var account) is { } refused) return refused;
        if (account.IsGuest) return GameReply.Error(GameReply.Failure, ErrorTexts.GuestProgress);
        var assignment = form.Number("assignmentId") is { } id ? assignments.Find(id) : null;
        // Only an assignment of the pupil's own class that is meant for the pupil; any other is unknown alike.
        if (assignment == null || assignments.ClassOfPupil(account.UserNo) != assignment.ClassNo || !assignment.IsFor(account.UserNo))
            return GameReply.Error(GameReply.Failure, ErrorTexts.UnknownAssignment);
        if (JudgementStore.Parse(form.Text("judgements")) is not { Count: > 0 } judgements
            || judgements.Any(j => !assignment.Codes.Contains(j.Code)))
            return GameReply.Error(GameReply.Failure, ErrorTexts.BadJudgements);
        var added = assignments.AddRound(account.UserNo, reportId, assignment.AssignmentNo, judgements, now);
        var rounds = assignments.RoundsOf(account.UserNo).GetValueOrDefault(assignment.AssignmentNo, []);
        if (added) log.LogInformation("User {UserNo} played a round of assignment {Assignment}: {Right} of {Judged} right",
            account.UserNo, assignment.AssignmentNo, judgements.Count(j => j.Right), judgements.Count);
        return GameReply.Ok(new Dictionary<string, object?>
        {
            ["id"] = assignment.AssignmentNo,
            ["rounds"] = rounds.Count,
            ["counted"] = assignment.Counted(rounds),
            ["done"] = assignment.IsDone(rounds),
        });
    }
}
