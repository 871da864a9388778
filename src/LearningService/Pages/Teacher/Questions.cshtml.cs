using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>Every question the class met, the least often right first, filterable by kind and grade.</summary>
public sealed class QuestionsModel(TeacherStore teachers, DashboardData data) : PageModel
{
    public SchoolClass Class { get; private set; } = null!;
    public ClassSnapshot Snapshot { get; private set; } = null!;
    public IReadOnlyList<QuestionResult> All { get; private set; } = [];
    public IReadOnlyList<QuestionResult> Rows { get; private set; } = [];
    public IReadOnlyList<int> Grades { get; private set; } = [];

    [BindProperty(SupportsGet = true)] public string? Kind { get; set; }
    [BindProperty(SupportsGet = true)] public int? Grade { get; set; }

    private async Task<bool> LoadAsync(long classNo)
    {
        if (await data.SnapshotOfAsync(teachers, Dashboard.TeacherNo(User), classNo, HttpContext.RequestAborted) is not { } snapshot) return false;
        (Class, Snapshot) = (snapshot.Class, snapshot);
        All = data.Questions(Snapshot);
        Grades = All.Select(q => q.Quiz?.Grade).OfType<int>().Distinct().Order().ToList();
        if (Kind is { Length: > 0 } && !Snapshot.Kinds.Contains(Kind)) Kind = null;
        Rows = All.Where(q => (Kind is not { Length: > 0 } k || q.Kind == k) && (Grade is not { } g || q.Quiz?.Grade == g)).ToList();
        return true;
    }

    public async Task<IActionResult> OnGetAsync(long classNo) => await LoadAsync(classNo) ? Page() : NotFound();

    public async Task<IActionResult> OnGetCsvAsync(long classNo) => await LoadAsync(classNo) ? Export(false) : NotFound();

    public async Task<IActionResult> OnGetXlsxAsync(long classNo) => await LoadAsync(classNo) ? Export(true) : NotFound();

    private FileContentResult Export(bool workbook)
    {
        Response.Headers.CacheControl = "no-store";
        var table = ClassExport.Questions(Snapshot, Rows, data);
        return workbook ? File(table.ToXlsx(), ExportTable.XlsxType, table.FileName("xlsx")) : File(table.ToCsv(), ExportTable.CsvType, table.FileName("csv"));
    }

    public string Query(string handler) =>
        $"?handler={handler}" + (Kind is { Length: > 0 } k ? "&kind=" + Uri.EscapeDataString(k) : "") + (Grade is { } g ? $"&grade={g}" : "");
}
