using System.Text;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Tollmere.LearningService.Pages.Teacher;

/// <summary>
/// The teacher's own questions: one by one through the form (with a preview before it is stored), or many at once
/// from a workbook in the authoring workbook's columns; the template to fill in; and every question she has, as the
/// pupil will read it.
/// </summary>
[RequestSizeLimit(QuestionSheet.MaxBytes + 64 * 1024)]
[RequestFormLimits(MultipartBodyLengthLimit = QuestionSheet.MaxBytes + 64 * 1024)]
public sealed class OwnQuestionsModel(OwnQuestionStore store, QuestionIntake intake, ServiceClock clock, ILogger<OwnQuestionsModel> log) : PageModel
{
    [BindProperty] public QuestionFields Fields { get; set; } = new();

    public IReadOnlyList<OwnQuestion> Questions { get; private set; } = [];
    public IReadOnlyList<QuestionIssue> FormIssues { get; private set; } = [];
    public IReadOnlyList<QuestionIssue> UploadIssues { get; private set; } = [];
    public string? UploadError { get; private set; }
    public IReadOnlyList<string> Added { get; private set; } = [];
    public QuizPreview? Preview { get; private set; }

    public QuizPreview PreviewOf(OwnQuestion q) => QuizPreview.Of(q, intake.Panel);

    private long TeacherNo => Dashboard.TeacherNo(User);

    public void OnGet() => Questions = store.Of(TeacherNo);

    public IActionResult OnPostPreview()
    {
        Check(out _);
        Questions = store.Of(TeacherNo);
        return Page();
    }

    public IActionResult OnPostAdd()
    {
        if (Check(out var result))
        {
            Added = store.AddAll(TeacherNo, result.Drafts, clock.NowMs);
            log.LogInformation("Teacher {TeacherNo} added question {Code}", TeacherNo, Added[0]);
            Fields = new QuestionFields();
            Preview = null;
        }
        Questions = store.Of(TeacherNo);
        return Page();
    }

    /// <summary>Checks the form; a question that passes is previewed.</summary>
    private bool Check(out QuestionIntake.Result result)
    {
        result = intake.CheckForm(Fields.Statement ?? "", Fields.Answer ?? "", Fields.Type ?? "", Fields.Grade ?? "", Fields.Difficulty ?? "",
            Fields.Explanation ?? "", store.Of(TeacherNo));
        FormIssues = result.Issues;
        if (!result.Ok) return false;
        var d = result.Drafts[0];
        Preview = QuizPreview.Of(d.Question, d.Answer == 0, Tollmere.Rules.Questions.QuizKinds.Of(d.Type)?.Title ?? "", d.Explanation, intake.Panel);
        return true;
    }

    public async Task<IActionResult> OnPostUploadAsync(IFormFile? workbook)
    {
        var teacherNo = TeacherNo;
        if (workbook == null || workbook.Length == 0) UploadError = "파일을 골라 주세요.";
        else if (workbook.Length > QuestionSheet.MaxBytes) UploadError = $"파일이 너무 큽니다 ({QuestionSheet.MaxBytes / 1024 / 1024}MB까지).";
        else
        {
            using var buffer = new MemoryStream();
            await workbook.CopyToAsync(buffer, HttpContext.RequestAborted);
            try
            {
                var result = intake.CheckRows(QuestionSheet.Read(buffer.ToArray()), store.Of(teacherNo));
                UploadIssues = result.Issues;
                if (result.Ok)
                {
                    Added = store.AddAll(teacherNo, result.Drafts, clock.NowMs);
                    log.LogInformation("Teacher {TeacherNo} uploaded {Count} questions", teacherNo, Added.Count);
                }
            }
            catch (InvalidDataException e)
            {
                UploadError = e.Message;
            }
        }
        Questions = store.Of(teacherNo);
        return Page();
    }

    public IActionResult OnGetTemplate()
    {
        Response.Headers.CacheControl = "no-store";
        return File(QuestionSheet.Template(), "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet", "questions-template.xlsx");
    }

    public IActionResult OnGetTemplateText()
    {
        Response.Headers.CacheControl = "no-store";
        return File(Encoding.UTF8.GetBytes(QuestionSheet.TemplateText()), "text/tab-separated-values; charset=utf-8", "questions-template.tsv");
    }
}

/// <summary>The fields of the question form, as typed.</summary>
public sealed class QuestionFields
{
    public string? Statement { get; set; }
    public string? Answer { get; set; }
    public string? Type { get; set; } = "1";
    public string? Grade { get; set; } = "4";
    public string? Difficulty { get; set; } = "1";
    public string? Explanation { get; set; }
}
