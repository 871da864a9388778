using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class ClassModel(TeacherStore teachers, DashboardData data, Roster roster, ILogger<ClassModel> log) : PageModel
{
    /// <summary>The columns the pupil list sorts by, with the direction each starts in.</summary>
    public static readonly IReadOnlyDictionary<string, bool> SortKeys = new Dictionary<string, bool>
    {
        ["id"] = true,
        ["name"] = true,
        ["last"] = false,
        ["cleared"] = false,
        ["stars"] = false,
        ["tries"] = false,
        ["accuracy"] = true,
        ["week"] = false,
        ["total"] = false,
    };

    /// <summary>Reasons shown per pupil in the list; the rest are a link away.</summary>
    public const int ReasonsShown = 2;

    public SchoolClass Class { get; private set; } = null!;
    public ClassSnapshot Snapshot { get; private set; } = null!;
    public IReadOnlyList<PupilSummary> Rows { get; private set; } = [];
    public IReadOnlyList<PupilSummary> Attention { get; private set; } = [];
    public IReadOnlyList<ClassPupil> Removed { get; private set; } = [];
    public DashboardData Data => data;

    [BindProperty(SupportsGet = true)] public string? Sort { get; set; }
    [BindProperty(SupportsGet = true)] public string? Dir { get; set; }
    [BindProperty(SupportsGet = true)] public bool Names { get; set; }

    public string SortKey => Sort is { } s && SortKeys.ContainsKey(s) ? s : "id";
    public bool Ascending => Dir switch { "asc" => true, "desc" => false, _ => SortKeys[SortKey] };

    private async Task<bool> LoadAsync(long classNo)
    {
        if (await data.SnapshotOfAsync(teachers, Dashboard.TeacherNo(User), classNo, HttpContext.RequestAborted) is not { } snapshot) return false;
        (Class, Snapshot) = (snapshot.Class, snapshot);
        Attention = DashboardData.NeedingAttention(Snapshot);
        Rows = Sorted(Snapshot.Pupils, SortKey, Ascending);
        return true;
    }

    public async Task<IActionResult> OnGetAsync(long classNo)
    {
        if (!await LoadAsync(classNo)) return NotFound();
        Removed = await teachers.RemovedPupilsOfAsync(classNo, HttpContext.RequestAborted);
        return Page();
    }

    public async Task<IActionResult> OnGetCsvAsync(long classNo) => await LoadAsync(classNo) ? Export(false) : NotFound();

    public async Task<IActionResult> OnGetXlsxAsync(long classNo) => await LoadAsync(classNo) ? Export(true) : NotFound();

    private FileContentResult Export(bool workbook)
    {
        Response.Headers.CacheControl = "no-store";
        var table = ClassExport.Pupils(Snapshot, data);
        return workbook ? File(table.ToXlsx(), ExportTable.XlsxType, table.FileName("xlsx")) : File(table.ToCsv(), ExportTable.CsvType, table.FileName("csv"));
    }

    /// <summary>A new password for one pupil of the class, shown once on the slip page; the pupil's sessions end.</summary>
    public async Task<IActionResult> OnPostResetAsync(long classNo, long userNo)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        var ct = HttpContext.RequestAborted;
        if (await teachers.ClassOfAsync(teacherNo, classNo, ct) is not { } found) return NotFound();
        if ((await teachers.PupilsOfAsync(classNo, ct)).FirstOrDefault(p => p.UserNo == userNo) is not { } pupil) return NotFound();
        // The new password and the slip that shows it are made together, whether or not the browser still waits.
        var slip = await roster.ResetPasswordAsync(teacherNo, found, pupil);
        log.PupilPasswordReset(teacherNo, userNo);
        return Redirect(SlipsModel.PathOf(slip));
    }

    public static IReadOnlyList<PupilSummary> Sorted(IEnumerable<PupilSummary> pupils, string key, bool ascending)
    {
        // Pupils without a value (never played, no judgements) come last either way.
        IOrderedEnumerable<PupilSummary> Order<T>(Func<PupilSummary, T?> value) where T : struct, IComparable<T> =>
            (ascending ? pupils.OrderBy(p => value(p) == null).ThenBy(value) : pupils.OrderBy(p => value(p) == null).ThenByDescending(value));
        var byId = StringComparer.OrdinalIgnoreCase;
        var ordered = key switch
        {
            "name" => ascending ? pupils.OrderBy(p => p.Pupil.Name, StringComparer.Ordinal) : pupils.OrderByDescending(p => p.Pupil.Name, StringComparer.Ordinal),
            "last" => Order(p => p.LastPlayedMs),
            "cleared" => Order<int>(p => p.Cleared),
            "stars" => Order<int>(p => p.Stars),
            "tries" => Order<int>(p => p.Tries),
            "accuracy" => Order(p => p.RightShare),
            "week" => Order<long>(p => p.WeekPlayMs),
            "total" => Order<long>(p => p.TotalPlayMs),
            _ => ascending ? pupils.OrderBy(p => p.Pupil.LoginId, byId) : pupils.OrderByDescending(p => p.Pupil.LoginId, byId),
        };
        return ordered.ThenBy(p => p.Pupil.LoginId, byId).ToList();
    }

    /// <summary>The address of this page sorted by <paramref name="key"/>: the other way round when it is sorted so already.</summary>
    public string SortLink(string key)
    {
        var ascending = key == SortKey ? !Ascending : SortKeys[key];
        return $"/teacher/classes/{Class.ClassNo}?sort={key}&dir={(ascending ? "asc" : "desc")}{(Names ? "&names=true" : "")}";
    }

    public string SortMark(string key) => key != SortKey ? "" : Ascending ? " ▲" : " ▼";

    public string? AriaSort(string key) => key != SortKey ? null : Ascending ? "ascending" : "descending";

    public string NamesLink => $"/teacher/classes/{Class.ClassNo}?sort={SortKey}&dir={(Ascending ? "asc" : "desc")}{(Names ? "" : "&names=true")}";
}
