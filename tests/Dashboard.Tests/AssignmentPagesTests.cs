using Microsoft.Playwright;
using Xunit;

namespace Dashboard.Tests;

[Collection(SiteCollection.Name)]
public class AssignmentPagesTests(Site site)
{
    private static readonly string[] Header = ["QuestionCode", "Grade", "", "Difficulty", "Type", "Title", "Question", "Rule", "Explanation", "", "", "Answer"];
    private const string Honorific = "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#";
    private const string Spacing = "다음 문장의 띄어쓰기가 올바른지 O, X로 답하시오.#";

    private static string[] Row(string question, string answer, string explanation = "풀이예요.", string type = "2", string title = "높임 표현") =>
        ["", "4", "", "1", type, title, question, "", explanation, "", "", answer];

    public static string[][] GoodRows(string tag) =>
    [
        Header,
        Row(Honorific + $"할머니께서 진지를 드신다 ({tag}).", "0", "'진지'는 '밥'의 높임말이에요."),
        Row(Honorific + $"동생께서 밥을 먹는다 ({tag}).", "1", "동생에게는 '께서'를 쓰지 않아요."),
        Row(Honorific + $"선생님께서 교실에 계신다 ({tag}).", "0", "'계시다'는 '있다'의 높임말이에요."),
        Row(Spacing + $"나는 학교에 간다 ({tag}).", "0", "'에'는 앞말에 붙여 써요.", "1", "띄어쓰기"),
        Row(Spacing + $"우리 는 친구 다 ({tag}).", "1", "'는'과 '다'는 앞말에 붙여 써요.", "1", "띄어쓰기"),
    ];

    [Fact]
    public async Task A_workbook_with_a_bad_row_is_refused_by_row_then_a_good_one_is_kept_previewed_and_assigned()
    {
        var (context, page, requests) = await site.NewPageAsync();
        await using var _ = context;
        await site.LogInAsync(page);
        await page.GetByRole(AriaRole.Link, new() { Name = "내 문제" }).ClickAsync();

        var bad = GoodRows("bad");
        bad[3] = Row(Honorific + "선생님께서 <b>교실</b>에 계신다.", "2");
        await page.Locator("input[name=workbook]").SetInputFilesAsync(new FilePayload
        {
            Name = "문제.xlsx",
            MimeType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet",
            Buffer = Workbook.OneSheet(bad),
        });
        await page.GetByRole(AriaRole.Button, new() { Name = "올리기" }).ClickAsync();
        var issues = page.Locator(".upload-issues");
        await Assertions.Expect(issues).ToContainTextAsync("4행 G열(Question)");
        await Assertions.Expect(issues).ToContainTextAsync("4행 L열(Answer)");
        await Assertions.Expect(page.Locator(".own-question")).ToHaveCountAsync(0);
        Directory.CreateDirectory(Site.ScreenshotFolder);
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-upload-refused.png"), FullPage = true });

        await page.Locator("input[name=workbook]").SetInputFilesAsync(new FilePayload
        {
            Name = "문제.xlsx",
            MimeType = "application/vnd.openxmlformats-officedocument.spreadsheetml.sheet",
            Buffer = Workbook.OneSheet(GoodRows("good")),
        });
        await page.GetByRole(AriaRole.Button, new() { Name = "올리기" }).ClickAsync();
        await Assertions.Expect(page.Locator(".added-codes")).ToContainTextAsync("T-");
        await Assertions.Expect(page.Locator(".own-question")).ToHaveCountAsync(5);
        // The spacing question reads as the pupil sees it: every blank a "^".
        await Assertions.Expect(page.Locator(".own-question .qp-body").Nth(3)).ToHaveTextAsync("나는^학교에^간다^(good).");

        // One question through the form, previewed first.
        await page.Locator("input[name='Fields.Statement']").FillAsync("아버지께서 신문을 읽으신다.");
        await page.Locator("input[name='Fields.Answer'][value=O]").CheckAsync();
        await page.Locator("select[name='Fields.Type']").SelectOptionAsync("2");
        await page.Locator("input[name='Fields.Explanation']").FillAsync("'읽으시다'로 아버지를 높였어요.");
        await page.GetByRole(AriaRole.Button, new() { Name = "미리 보기" }).ClickAsync();
        await Assertions.Expect(page.Locator("#form .quiz-preview .qp-header")).ToHaveTextAsync("다음 문장의 높임 표현이 올바른지 O, X로 답하시오.");
        await Assertions.Expect(page.Locator("#form .quiz-preview .qp-body")).ToHaveTextAsync("아버지께서 신문을 읽으신다.");
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-own-questions.png"), FullPage = true });

        // Given to the demo class as an assignment of her own questions.
        await page.GotoAsync(site.Url + "/teacher/");
        await page.GetByRole(AriaRole.Link, new() { Name = "4학년 2반 (데모)" }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "과제", Exact = true }).ClickAsync();
        await page.Locator("input[name='Fields.Title']").FillAsync("높임 표현 연습 <1>");
        await page.Locator("input[name='Fields.Due']").FillAsync(DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        await page.Locator("input[name='Fields.Source'][value=own]").CheckAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "과제 내기" }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToContainTextAsync("높임 표현 연습 <1>");
        await Assertions.Expect(page.Locator("tr[data-pupil]")).ToHaveCountAsync(14);
        await Assertions.Expect(page.Locator("tr[data-pupil=demo4]")).ToHaveAttributeAsync("data-done", "false");
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-assignment-new.png"), FullPage = true });
        var assignmentId = page.Url.Split('/')[^1];

        // A pupil plays it by itself; due first, it is the pupil's first open assignment.
        var (exit, output) = await Task.Run(() => SelfPlayingPupil.Play(site.Url, "demo4", "tollmere4", "--assignment", "1"));
        Assert.True(exit == 0, output);
        Assert.Contains($"assignment id={assignmentId} done=1 of=1", output);
        var quizzes = output.Split('\n').Single(l => l.StartsWith("quizzes=", StringComparison.Ordinal))["quizzes=".Length..].Trim().Split(',');
        Assert.Equal(5, quizzes.Length);
        Assert.All(quizzes, q => Assert.StartsWith("T-", q));

        await page.ReloadAsync();
        var row = page.Locator("tr[data-pupil=demo4]");
        await Assertions.Expect(row).ToHaveAttributeAsync("data-done", "true");
        await Assertions.Expect(row).ToHaveAttributeAsync("data-right", "100");
        await Assertions.Expect(page.Locator("tr[data-pupil=demo5]")).ToHaveAttributeAsync("data-done", "false");
        // Other tests may add pupils to the demo class: one of them all has done it.
        await Assertions.Expect(page.Locator(".done-count")).ToHaveTextAsync(new System.Text.RegularExpressions.Regex("^1 / \\d+$"));
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-assignment.png"), FullPage = true });

        lock (requests) Assert.All(requests, url => Assert.StartsWith(site.Url + "/", url));
    }

    [Fact]
    public async Task A_large_tab_separated_upload_is_taken_whole()
    {
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        await site.LogInAsync(page, Site.OtherTeacher, Site.OtherPassword);
        await page.GotoAsync(site.Url + "/teacher/my-questions");
        var rows = Enumerable.Range(1, 290).Select(i => Row(Honorific + $"할머니께서 {i}번째 진지를 맛있게 드신다.", "0", $"'진지'는 '밥'을 높여 이르는 말이에요 ({i}번째 풀이). 잘 기억해 두어요."));
        var text = string.Join("\n", new[] { Header }.Concat(rows).Select(r => string.Join('\t', r))) + "\n";
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(text) > 64 * 1024);
        await page.Locator("input[name=workbook]").SetInputFilesAsync(new FilePayload
        {
            Name = "문제.tsv",
            MimeType = "text/tab-separated-values",
            Buffer = System.Text.Encoding.UTF8.GetBytes(text),
        });
        await page.GetByRole(AriaRole.Button, new() { Name = "올리기" }).ClickAsync();
        await Assertions.Expect(page.Locator(".own-question")).ToHaveCountAsync(290);
    }

    [Fact]
    public async Task Questions_are_picked_from_a_search_and_another_teachers_assignment_is_not_found()
    {
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        await site.LogInAsync(page);
        await page.GetByRole(AriaRole.Link, new() { Name = "4학년 2반 (데모)" }).ClickAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "과제", Exact = true }).ClickAsync();
        await page.Locator("input[name='Fields.Title']").FillAsync("속담 고르기");
        await page.Locator("input[name='Fields.Search']").FillAsync("속담");
        await page.Locator("select[name='Fields.SearchGrade']").SelectOptionAsync("4");
        await page.GetByRole(AriaRole.Button, new() { Name = "검색" }).ClickAsync();
        var found = page.Locator(".pick-list.found input[type=checkbox]");
        await Assertions.Expect(found.First).ToBeVisibleAsync();
        await found.Nth(0).CheckAsync();
        await found.Nth(1).CheckAsync();
        await page.Locator("input[name='Fields.Search']").FillAsync("G4-00");
        await page.GetByRole(AriaRole.Button, new() { Name = "검색" }).ClickAsync();
        await Assertions.Expect(page.Locator(".pick-list.picked input:checked")).ToHaveCountAsync(2);
        await page.Locator(".pick-list.found input[type=checkbox]").First.CheckAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "과제 내기" }).ClickAsync();
        await Assertions.Expect(page.Locator(".assignment-facts")).ToContainTextAsync("문제 3개");
        var own = page.Url;

        var (other, otherPage, _) = await site.NewPageAsync();
        await using var _o = other;
        await site.LogInAsync(otherPage, Site.OtherTeacher, Site.OtherPassword);
        var response = await otherPage.GotoAsync(own);
        Assert.Equal(404, response!.Status);
    }
}
