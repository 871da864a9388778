using System.Text;
using Microsoft.Playwright;
using Tollmere.LearningService;
using Xunit;

namespace Dashboard.Tests;

[Collection(SiteCollection.Name)]
public class DashboardTests(Site site)
{
    [Fact]
    public async Task A_teacher_logs_in_opens_her_class_and_a_pupil_and_nothing_comes_from_another_host()
    {
        var (context, page, requests) = await site.NewPageAsync();
        await using var _ = context;

        await site.LogInAsync(page);
        await page.GetByRole(AriaRole.Link, new() { Name = "4학년 2반 (데모)" }).ClickAsync();
        var rows = page.Locator("table.pupils tbody tr");
        await Assertions.Expect(rows).ToHaveCountAsync(14);
        await Assertions.Expect(page.Locator("table.pupils .levels-map").First).ToBeVisibleAsync();
        Directory.CreateDirectory(Site.ScreenshotFolder);
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-class.png"), FullPage = true });

        await page.Locator("table.pupils").GetByRole(AriaRole.Link, new() { Name = "김하늘" }).ClickAsync();
        await Assertions.Expect(page.Locator("h1")).ToContainTextAsync("김하늘");
        await Assertions.Expect(page.Locator("svg[aria-label='하루 학습 시간'] rect")).ToHaveCountAsync(14);
        await Assertions.Expect(page.Locator("td.level .best").First).ToBeVisibleAsync();
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-pupil.png"), FullPage = true });

        // Printed, the page keeps its charts and drops the navigation.
        await page.EmulateMediaAsync(new() { Media = Media.Print });
        await Assertions.Expect(page.Locator("header.top")).ToBeHiddenAsync();
        await Assertions.Expect(page.Locator("svg[aria-label='하루 학습 시간']")).ToBeVisibleAsync();
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-pupil-print.png"), FullPage = true });
        await page.EmulateMediaAsync(new() { Media = Media.Screen });

        await page.GoBackAsync();
        await page.GetByRole(AriaRole.Link, new() { Name = "문제별 결과" }).ClickAsync();
        await Assertions.Expect(page.Locator("li.question").First).ToContainTextAsync("정답");
        await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-questions.png"), FullPage = true });

        var csv = await context.APIRequest.GetAsync(page.Url.Replace("/questions", "") + "?handler=csv");
        Assert.Equal(200, csv.Status);
        Assert.Contains("demo-kim,김하늘,4,", Encoding.UTF8.GetString(await csv.BodyAsync()));
        var workbook = await context.APIRequest.GetAsync(page.Url.Replace("/questions", "") + "?handler=xlsx");
        Assert.Equal((200, ExportTable.XlsxType), (workbook.Status, workbook.Headers["content-type"]));

        lock (requests) Assert.All(requests, url => Assert.StartsWith(site.Url + "/", url));
    }

    [Fact]
    public async Task An_imported_class_list_makes_pupils_with_first_passwords_and_shows_a_script_name_as_text()
    {
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        var dialogs = 0;
        page.Dialog += (_, d) => { dialogs++; _ = d.DismissAsync(); };
        const string script = "<script>alert('x')</script>";
        var list = $"아이디,이름,학년,반\nimp01,{script},3,3학년 1반\nimp02,\"박, 하나\",3,3학년 1반\n";

        await site.LogInAsync(page);
        await page.Locator("input[name=classList]").SetInputFilesAsync(new FilePayload
        {
            Name = "반명단.csv",
            MimeType = "text/csv",
            Buffer = Encoding.UTF8.GetBytes(list),
        });
        await page.GetByRole(AriaRole.Button, new() { Name = "가져오기", Exact = true }).ClickAsync();
        // 3학년 1반 is none of the teacher's classes yet: she says to make it.
        await Assertions.Expect(page.Locator("#which-class input[name=newName]")).ToHaveValueAsync("3학년 1반");
        await page.GetByRole(AriaRole.Button, new() { Name = "이대로 가져오기" }).ClickAsync();

        var passwords = page.Locator("table.passwords tbody tr td.password");
        await Assertions.Expect(passwords).ToHaveCountAsync(2);
        var first = await passwords.First.InnerTextAsync();
        Assert.Matches("^[a-z2-9]{8}$", first);
        await page.GotoAsync(site.Url + "/teacher/");
        await page.GetByRole(AriaRole.Link, new() { Name = "3학년 1반" }).ClickAsync();
        await Assertions.Expect(page.Locator("table.pupils")).ToContainTextAsync(script);
        await Assertions.Expect(page.Locator("table.pupils")).ToContainTextAsync("박, 하나");
        Assert.Equal(0, dialogs);

        // The first password was shown once; the database holds only its hash.
        Assert.DoesNotContain(first, string.Concat(Directory.GetFiles(Path.GetDirectoryName(site.DbPath)!, "service.db*").Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f)))));
    }

    [Fact]
    public async Task Another_teachers_class_and_pupil_are_not_found()
    {
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        await site.LogInAsync(page);
        await page.GetByRole(AriaRole.Link, new() { Name = "4학년 2반 (데모)" }).ClickAsync();
        var ownClass = page.Url;

        foreach (var path in new[]
                 {
                     $"/teacher/classes/{site.OtherClassNo}", $"/teacher/classes/{site.OtherClassNo}/questions",
                     $"/teacher/classes/{site.OtherClassNo}?handler=csv", $"/teacher/classes/{site.OtherClassNo}/pupils/{site.OtherPupilNo}",
                 })
        {
            var response = await page.GotoAsync(site.Url + path);
            Assert.Equal(404, response!.Status);
            await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("찾는 페이지가 없습니다.");
        }
        var foreignPupil = await page.GotoAsync($"{ownClass}/pupils/{site.OtherPupilNo}");
        Assert.Equal(404, foreignPupil!.Status);
    }

    [Theory]
    [InlineData("demo4", "tollmere4")]
    [InlineData(DemoTeacher, "wrong-password")]
    [InlineData("nobody", Site.TeacherPassword)]
    public async Task Pupils_and_wrong_passwords_do_not_open_the_dashboard(string loginId, string password)
    {
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;

        await site.LogInAsync(page, loginId, password);

        await Assertions.Expect(page.Locator("p.error")).ToHaveTextAsync("아이디 또는 비밀번호가 맞지 않습니다.");
        var response = await page.GotoAsync(site.Url + "/teacher/");
        Assert.EndsWith("/teacher/login?ReturnUrl=%2Fteacher%2F", page.Url);
        Assert.Equal(200, response!.Status);
    }

    private const string DemoTeacher = Tollmere.LearningService.DemoClassSeeder.TeacherId;

    [Fact]
    public async Task Forms_without_their_antiforgery_token_are_refused()
    {
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        await site.LogInAsync(page);
        var before = await page.Locator("ul.classes li").CountAsync();

        var form = context.APIRequest.CreateFormData();
        form.Set("classList", new FilePayload { Name = "list.csv", MimeType = "text/csv", Buffer = Encoding.UTF8.GetBytes("forged01,위조,3,위조 반\n") });
        var import = await context.APIRequest.PostAsync(site.Url + "/teacher/?handler=import", new() { Multipart = form, MaxRedirects = 0 });
        var logout = await context.APIRequest.PostAsync(site.Url + "/teacher/?handler=logout", new() { MaxRedirects = 0 });
        var login = await context.APIRequest.PostAsync(site.Url + "/teacher/login", new()
        {
            Form = context.APIRequest.CreateFormData().Set("LoginId", DemoTeacher).Set("Password", Site.TeacherPassword),
            MaxRedirects = 0,
        });

        Assert.Equal([400, 400, 400], new[] { import.Status, logout.Status, login.Status });
        await page.ReloadAsync();
        await Assertions.Expect(page.Locator("ul.classes li")).ToHaveCountAsync(before);
    }
}
