using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

public sealed class ClassModel(TeacherStore teachers, DashboardData data) : PageModel
{
    public SchoolClass Class { get; private set; } = null!;
    public IReadOnlyList<PupilRow> Rows { get; private set; } = [];

    private bool Load(long classNo)
    {
        if (teachers.ClassOf(Dashboard.TeacherNo(User), classNo) is not { } found) return false;
        Class = found;
        Rows = data.ClassRows(classNo, teachers.PupilsOf(classNo));
        return true;
    }

    public IActionResult OnGet(long classNo) => Load(classNo) ? Page() : NotFound();

    public IActionResult OnGetCsv(long classNo)
    {
        if (!Load(classNo)) return NotFound();
        var csv = new StringBuilder();
        csv.Append("아이디,이름,학년,마지막 학습");
        for (var s = 1; s <= DashboardData.Stages; s++) csv.Append(CultureInfo.InvariantCulture, $",스테이지 {s} 깬 레벨,스테이지 {s} 별");
        csv.Append(",이번 주 학습(분)\r\n");
        foreach (var row in Rows)
        {
            csv.Append(Csv.Field(row.Pupil.LoginId)).Append(',').Append(Csv.Field(row.Pupil.Name)).Append(',')
                .Append(row.Grade).Append(',').Append(row.LastPlayedMs is { } ms ? data.LocalTime(ms).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "");
            foreach (var cell in row.Stages) csv.Append(CultureInfo.InvariantCulture, $",{cell.Cleared},{cell.Stars}");
            csv.Append(CultureInfo.InvariantCulture, $",{row.WeekPlayMs / 60000}\r\n");
        }
        // With a byte order mark, so that spreadsheets read the Korean names as UTF-8.
        Response.Headers.CacheControl = "no-store";
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(csv.ToString())).ToArray();
        return File(bytes, "text/csv; charset=utf-8", $"class-{classNo}.csv");
    }

    public string When(long? ms)
    {
        if (ms is not { } value) return "아직 없음";
        var local = data.LocalTime(value);
        return local.ToString("M월 d일 HH:mm", CultureInfo.InvariantCulture);
    }
}
