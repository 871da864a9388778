using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.Extensions.Logging;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class IndexModel(TeacherStore teachers, TeacherSessions sessions, ClassImport import, ServiceClock clock, ILogger<IndexModel> log) : PageModel
{
    public const int MaxListBytes = 48 * 1024;

    public IReadOnlyList<SchoolClass> Classes { get; private set; } = [];
    public IReadOnlyList<ImportedPupil>? Imported { get; private set; }
    public IReadOnlyList<string> ImportErrors { get; private set; } = [];

    public void OnGet() => Classes = teachers.ClassesOf(Dashboard.TeacherNo(User));

    public async Task<IActionResult> OnPostImportAsync(IFormFile? classList)
    {
        var teacherNo = Dashboard.TeacherNo(User);
        if (classList == null || classList.Length == 0) ImportErrors = ["파일을 골라 주세요."];
        else if (classList.Length > MaxListBytes) ImportErrors = [$"파일이 너무 큽니다 ({MaxListBytes / 1024} KB까지)."];
        else
        {
            using var buffer = new MemoryStream();
            await classList.CopyToAsync(buffer, HttpContext.RequestAborted);
            var result = import.Import(teacherNo, ClassImport.Decode(buffer.ToArray()), clock.NowMs);
            ImportErrors = result.Errors;
            if (result.Pupils.Count > 0)
            {
                Imported = result.Pupils;
                log.LogInformation("Teacher {TeacherNo} imported {Count} pupils", teacherNo, result.Pupils.Count);
            }
        }
        Classes = teachers.ClassesOf(teacherNo);
        return Page();
    }

    public async Task<IActionResult> OnPostLogoutAsync()
    {
        // Ended on the server too: a copy of the cookie opens nothing afterwards.
        sessions.End(User.FindFirstValue(TeacherSessions.SessionClaim));
        await HttpContext.SignOutAsync(Dashboard.Scheme);
        return LocalRedirect("/teacher/login");
    }
}
