using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class IndexModel(TeacherStore teachers, TeacherSessions sessions, ClassImport import, SlipStore slips, ServiceClock clock, ILogger<IndexModel> log)
    : PageModel
{
    public const int MaxListBytes = 256 * 1024;
    public const string NewClass = "new";

    public IReadOnlyList<SchoolClass> Classes { get; private set; } = [];
    public IReadOnlyList<string> ImportErrors { get; private set; } = [];
    public IReadOnlyList<ClassImport.UnknownClass> Unknown { get; private set; } = [];
    public string PackedList { get; private set; } = "";

    public async Task OnGetAsync() => Classes = await teachers.ClassesOfAsync(Dashboard.TeacherNo(User), HttpContext.RequestAborted);

    public async Task<IActionResult> OnPostImportAsync(IFormFile? classList)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        Classes = await teachers.ClassesOfAsync(teacherNo, HttpContext.RequestAborted);
        if (classList == null || classList.Length == 0) ImportErrors = ["파일을 골라 주세요."];
        else if (classList.Length > MaxListBytes) ImportErrors = [$"파일이 너무 큽니다 ({MaxListBytes / 1024} KB까지)."];
        else
        {
            using var buffer = new MemoryStream();
            await classList.CopyToAsync(buffer, HttpContext.RequestAborted);
            var (records, errors) = ClassImport.ReadFile(buffer.ToArray());
            return await FinishAsync(teacherNo, records, errors, new Dictionary<string, string>());
        }
        return Page();
    }

    /// <summary>The list again, with the teacher's answer to which class each class of the list is.</summary>
    public async Task<IActionResult> OnPostClassesAsync(string? list)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        Classes = await teachers.ClassesOfAsync(teacherNo, HttpContext.RequestAborted);
        if (list == null || ClassImport.Unpack(list) is not { } records)
        {
            ImportErrors = ["목록을 다시 읽지 못했습니다. 파일을 다시 올려 주세요."];
            return Page();
        }
        var written = Request.Form["written"];
        var choice = Request.Form["choice"];
        var names = Request.Form["newName"];
        var answers = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < written.Count && i < choice.Count; i++)
        {
            var name = choice[i] == NewClass ? (i < names.Count ? names[i] ?? "" : "") : Classes.FirstOrDefault(c => $"c{c.ClassNo}" == choice[i])?.Name ?? "";
            if (name.Trim().Length > 0) answers[written[i] ?? ""] = name.Trim();
        }
        return await FinishAsync(teacherNo, records, [], answers);
    }

    private async Task<IActionResult> FinishAsync(long teacherNo, List<Csv.Record> records, List<string> errors, Dictionary<string, string> answers)
    {
        // Stored in one transaction, and the slip of the new passwords made right after it whether or not the browser
        // still waits, so that no pupil is made whose first password nobody can see.
        var result = await import.ImportAsync(teacherNo, records, errors, answers, clock.NowMs, HttpContext.RequestAborted);
        if (result.Unknown.Count > 0)
        {
            Unknown = result.Unknown;
            PackedList = ClassImport.Pack(records);
            return Page();
        }
        ImportErrors = result.Errors;
        if (result.Pupils.Count == 0) return Page();
        log.PupilsImported(teacherNo, result.Pupils.Count);
        var id = await slips.SealAsync(teacherNo, new Slips($"학생 {result.Pupils.Count}명을 만들었어요", clock.NowMs,
            result.Pupils.Select(p => new SlipEntry(p.Name, p.LoginId, p.Password, p.ClassName, p.Grade)).ToList(), []));
        // The result is a page of its own: a reload shows it again without sending the list again.
        return Redirect(SlipsModel.PathOf(id));
    }

    public IActionResult OnGetTemplate(string? format)
    {
        var table = new ExportTable("반 명단", "양식", DateOnly.FromDateTime(DateTime.Today), ["번호", "이름", "학년", "반", "아이디"]);
        table.Add(1, "김하늘", 5, "3", null);
        table.Add(2, "이바다", 5, "3", "lee-bada");
        var name = format == "xlsx" ? "반 명단 양식.xlsx" : "반 명단 양식.csv";
        return format == "xlsx" ? File(table.ToXlsx(), ExportTable.XlsxType, name) : File(table.ToCsv(), ExportTable.CsvType, name);
    }

    public async Task<IActionResult> OnPostLogoutAsync()
    {
        // Ended on the server too: a copy of the cookie opens nothing afterwards.
        await sessions.EndAsync(User.FindFirstValue(TeacherSessions.SessionClaim));
        await HttpContext.SignOutAsync(Dashboard.Scheme);
        return LocalRedirect("/teacher/login");
    }
}
