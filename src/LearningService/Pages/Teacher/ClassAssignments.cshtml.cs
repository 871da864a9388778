using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>
/// A class's assignments (who has done each) and the form for a new one: title, due date, the stage, the goal, the
/// pupils (all or some) and the questions: by kind, grade and difficulty from the bank, picked one by one from a
/// list searched on the server (the pages run no script), or her own.
/// </summary>
public sealed class ClassAssignmentsModel(
    TeacherStore teachers, AssignmentStore assignments, AssignmentPlanner planner, QuizCatalog catalog, OwnQuestionStore own,
    DashboardData data, ServiceClock clock, ILogger<ClassAssignmentsModel> log) : PageModel
{
    public const int MaxFound = 60;

    [BindProperty] public AssignmentFields Fields { get; set; } = new();

    public SchoolClass Class { get; private set; } = null!;
    public IReadOnlyList<ClassPupil> Pupils { get; private set; } = [];
    public IReadOnlyList<(Assignment Assignment, int Done, int Total)> Rows { get; private set; } = [];
    public IReadOnlyList<OwnQuestion> OwnQuestions { get; private set; } = [];
    public IReadOnlyList<QuizInfo> Found { get; private set; } = [];
    public IReadOnlyList<QuizInfo> Picked { get; private set; } = [];
    public IReadOnlyList<string> Problems { get; private set; } = [];
    public DateOnly Today => DateOnly.FromDateTime(data.LocalTime(clock.NowMs).DateTime);

    private async Task<bool> LoadAsync(long classNo)
    {
        var ct = HttpContext.RequestAborted;
        if (await teachers.ClassOfAsync(Dashboard.TeacherNo(User), classNo, ct) is not { } found) return false;
        Class = found;
        Pupils = await teachers.PupilsOfAsync(classNo, ct);
        OwnQuestions = await own.OfAsync(Dashboard.TeacherNo(User), ct);
        var rows = new List<(Assignment, int, int)>();
        foreach (var a in await assignments.OfClassAsync(classNo, ct))
        {
            var pupils = await assignments.PupilsAsync(a, Pupils, ct);
            rows.Add((a, pupils.Count(p => p.Done), pupils.Count));
        }
        Rows = rows;
        var ownByCode = OwnQuestions.ToDictionary(q => q.Code);
        Picked = Fields.Codes.Distinct().Select(c => catalog.Find(c) ?? (ownByCode.TryGetValue(c, out var o) ? o.ToQuizInfo() : null))
            .Where(q => q != null).Select(q => q!).ToList();
        return true;
    }

    public async Task<IActionResult> OnGetAsync(long classNo)
    {
        Fields.Due = Today.AddDays(7).ToString(AssignmentStore.DueFormat, CultureInfo.InvariantCulture);
        if (!await LoadAsync(classNo)) return NotFound();
        Fields.Grade ??= Pupils.Select(p => p.Grade).FirstOrDefault(g => g != null)?.ToString(CultureInfo.InvariantCulture);
        return Page();
    }

    public async Task<IActionResult> OnPostSearchAsync(long classNo)
    {
        if (!await LoadAsync(classNo)) return NotFound();
        Fields.Source = "pick";
        var words = (Fields.Search ?? "").Trim();
        var picked = Fields.Codes.ToHashSet();
        var grade = int.TryParse(Fields.SearchGrade, out var g) ? g : (int?)null;
        Found = catalog.All.Concat(OwnQuestions.Select(q => q.ToQuizInfo()))
            .Where(q => !picked.Contains(q.Code) && (grade == null || q.Grade == grade)
                        && (words.Length == 0 || q.Code.Contains(words, StringComparison.OrdinalIgnoreCase) || q.Body.Contains(words, StringComparison.Ordinal)
                            || q.Kind.Contains(words, StringComparison.Ordinal)))
            .Take(MaxFound).ToList();
        return Page();
    }

    public async Task<IActionResult> OnPostCreateAsync(long classNo)
    {
        if (!await LoadAsync(classNo)) return NotFound();
        int? Number(string? text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
        var request = new AssignmentRequest(classNo, Fields.Title ?? "", Fields.Due ?? "")
        {
            Stage = Number(Fields.Stage),
            GoalRounds = Fields.Goal == "share" ? null : Number(Fields.Rounds) ?? 1,
            GoalPercent = Fields.Goal == "share" ? Number(Fields.Share) ?? 80 : null,
            Codes = Fields.Source == "pick" ? Fields.Codes : [],
            Kinds = Fields.Source == "kinds" ? Fields.Kinds : [],
            Grade = Number(Fields.Grade),
            Difficulty = Number(Fields.Difficulty),
            Count = Number(Fields.Count) ?? AssignmentPlanner.DefaultCount,
            Own = Fields.Source == "own",
            Pupils = Fields.EveryPupil ? [] : Fields.Pupils,
        };
        if (Fields.Source == "own" && Fields.Grade != null && !Fields.OwnOfGrade) request = request with { Grade = null };
        var outcome = await planner.CreateAsync(Dashboard.TeacherNo(User), request, clock.NowMs, HttpContext.RequestAborted);
        if (outcome.AssignmentNo is not { } no)
        {
            Problems = outcome.Problems;
            if (!Fields.EveryPupil && Fields.Pupils.Count == 0) Problems = [.. Problems, "과제를 받을 학생을 골라 주세요."];
            return Page();
        }
        log.AssignmentGiven(Dashboard.TeacherNo(User), classNo, no);
        return LocalRedirect($"/teacher/assignments/{no}");
    }
}

/// <summary>The fields of the new-assignment form, as typed.</summary>
public sealed class AssignmentFields
{
    public string? Title { get; set; }
    public string? Due { get; set; }
    public string? Stage { get; set; }
    public string Goal { get; set; } = "rounds";
    public string? Rounds { get; set; } = "1";
    public string? Share { get; set; } = "80";
    public string Source { get; set; } = "kinds";
    public List<int> Kinds { get; set; } = [];
    public string? Grade { get; set; }
    public string? Difficulty { get; set; }
    public string? Count { get; set; } = "10";
    public bool OwnOfGrade { get; set; }
    public List<string> Codes { get; set; } = [];
    public string? Search { get; set; }
    public string? SearchGrade { get; set; }
    public bool EveryPupil { get; set; } = true;
    public List<long> Pupils { get; set; } = [];
}
