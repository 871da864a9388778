/*
 * Lets a teacher add questions of her own, singly by form or many by workbook, and lists those she
 * has. Both ways go through QuestionIntake, which compares them with her stored questions and
 * returns issues or drafts; only drafts of an Ok result reach the store. The post handlers do not
 * redirect: they leave their outcome in the properties, read Questions last so that the list
 * includes what was just added, and show the page. Two more handlers send the template as a
 * workbook or as tab-separated text.
 */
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
    /// <summary>
    /// Kept apart from UploadIssues, as the page has two ways in and each reports its own problems.
    /// </summary>
    public IReadOnlyList<QuestionIssue> FormIssues { get; private set; } = [];
    public IReadOnlyList<QuestionIssue> UploadIssues { get; private set; } = [];
    /// <summary>
    /// A problem with the file as a whole; problems with its questions go to UploadIssues.
    /// </summary>
    public string? UploadError { get; private set; }
    /// <summary>
    /// What the store returned for the questions just stored, by form or by upload; empty when
    /// nothing was added.
    /// </summary>
    public IReadOnlyList<string> Added { get; private set; } = [];
    public QuizPreview? Preview { get; private set; }

    public QuizPreview PreviewOf(OwnQuestion q) => QuizPreview.Of(q, intake.Panel);

    private long TeacherNo => Dashboard.TeacherNo(User);

    public async Task OnGetAsync() => Questions = await store.OfAsync(TeacherNo, HttpContext.RequestAborted);

    /// <summary>
    /// Stores nothing. The result can be ignored because CheckAsync has already put its outcome in
    /// FormIssues and Preview.
    /// </summary>
    public async Task<IActionResult> OnPostPreviewAsync()
    {
        await CheckAsync();
        Questions = await store.OfAsync(TeacherNo, HttpContext.RequestAborted);
        return Page();
    }

    public async Task<IActionResult> OnPostAddAsync()
    {
        // The form is checked again at adding, whether or not it was previewed, since the fields
        // may have changed in between.
        if (await CheckAsync() is { Ok: true } result)
        {
            Added = await store.AddAllAsync(TeacherNo, result.Drafts, clock.NowMs, HttpContext.RequestAborted);
            log.QuestionAdded(TeacherNo, Added[0]);
            Fields = new QuestionFields();
            // CheckAsync has just made a preview of this question; once it is stored there is
            // nothing left to preview.
            Preview = null;
        }
        Questions = await store.OfAsync(TeacherNo, HttpContext.RequestAborted);
        return Page();
    }

    /// <summary>Checks the form; a question that passes is previewed.</summary>
    private async Task<QuestionIntake.Result> CheckAsync()
    {
        var result = intake.CheckForm(Fields.Statement ?? "", Fields.Answer ?? "", Fields.Type ?? "", Fields.Grade ?? "", Fields.Difficulty ?? "",
            Fields.Explanation ?? "", await store.OfAsync(TeacherNo, HttpContext.RequestAborted));
        FormIssues = result.Issues;
        if (!result.Ok) return result;
        // A form holds one question, so a result that is Ok has its draft at index 0. Answer 0 is
        // passed on as true, and a type without a known kind gets an empty title.
        var d = result.Drafts[0];
        Preview = QuizPreview.Of(d.Question, d.Answer == 0, Tollmere.Rules.Questions.QuizKinds.Of(d.Type)?.Title ?? "", d.Explanation, intake.Panel);
        return result;
    }

    public async Task<IActionResult> OnPostUploadAsync(IFormFile? workbook)
    {
        var teacherNo = TeacherNo;
        // A file of exactly MaxBytes passes. The request limit on the class is 64 KB higher,
        // leaving room for the rest of the form, so a file slightly too large still gets this
        // message; a much larger one is turned away before the handler runs.
        if (workbook == null || workbook.Length == 0) UploadError = "파일을 골라 주세요.";
        else if (workbook.Length > QuestionSheet.MaxBytes) UploadError = $"파일이 너무 큽니다 ({QuestionSheet.MaxBytes / 1024 / 1024}MB까지).";
        else
        {
            using var buffer = new MemoryStream();
            await workbook.CopyToAsync(buffer, HttpContext.RequestAborted);
            try
            {
                var result = intake.CheckRows(QuestionSheet.Read(buffer.ToArray()), await store.OfAsync(teacherNo, HttpContext.RequestAborted));
                UploadIssues = result.Issues;
                // All or nothing: if the sheet as a whole is not Ok, none of its questions is
                // stored, and the teacher can correct it and send the whole sheet again.
                if (result.Ok)
                {
                    Added = await store.AddAllAsync(teacherNo, result.Drafts, clock.NowMs, HttpContext.RequestAborted);
                    log.QuestionsUploaded(teacherNo, Added.Count);
                }
            }
            catch (InvalidDataException e)
            {
                // Only this exception is turned into a message, and its text is shown to the
                // teacher as it stands; others pass through.
                UploadError = e.Message;
            }
        }
        Questions = await store.OfAsync(teacherNo, HttpContext.RequestAborted);
        return Page();
    }

    public IActionResult OnGetTemplate()
    {
        // Keeps browsers from storing the template, so each download is a fresh one.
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
    /// <summary>
    /// Kept as text like the other fields, so that input such as "abc" reaches CheckForm and
    /// becomes an issue there. The defaults are what an untouched form starts with.
    /// </summary>
    public string? Type { get; set; } = "1";
    public string? Grade { get; set; } = "4";
    public string? Difficulty { get; set; } = "1";
    public string? Explanation { get; set; }
}
