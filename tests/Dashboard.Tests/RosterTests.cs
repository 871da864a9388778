using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using Tollmere.LearningService;
using Xunit;

namespace Dashboard.Tests;

/// <summary>Running a class list from the dashboard: new passwords, the import's result page, files as schools have them.</summary>
[Collection(SiteCollection.Name)]
public class RosterTests(Site site)
{
    private async Task<int> GameLoginCodeAsync(string loginId, string password)
    {
        using var http = new HttpClient { BaseAddress = new Uri(site.Url) };
        using var reply = await http.PostAsync("/api/game/login", new FormUrlEncodedContent(
            [new("gameNo", "1"), new("loginId", loginId), new("loginPw", password)]));
        return (int)(await reply.Content.ReadFromJsonAsync<JsonNode>())!["code"]!;
    }

    [Fact]
    public async Task After_a_password_reset_the_old_password_fails_and_the_new_one_logs_in_through_the_games_login()
    {
        var fixture = await ClassFixture.CreateAsync(site, "비밀번호 반");
        await fixture.AddPupilAsync("reset01", "잊은학생", "old-password-1");
        Assert.Equal(1, await GameLoginCodeAsync("reset01", "old-password-1"));
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        await site.LogInAsync(page);
        await page.GotoAsync($"{site.Url}/teacher/classes/{fixture.ClassNo}");

        await page.Locator("tr[data-pupil='reset01']").GetByRole(AriaRole.Button, new() { Name = "비밀번호 새로" }).ClickAsync();

        var password = await page.Locator("table.passwords td.password").InnerTextAsync();
        Assert.Matches("^[a-z2-9]{8}$", password);
        // The slip to cut out says who, which class and which day.
        await Assertions.Expect(page.Locator(".slip")).ToContainTextAsync("잊은학생");
        await Assertions.Expect(page.Locator(".slip")).ToContainTextAsync("비밀번호 반");
        // Printed, the page is the slips alone, a grid to cut along the dashes.
        await page.EmulateMediaAsync(new() { Media = Media.Print });
        await Assertions.Expect(page.Locator("table.passwords")).ToBeHiddenAsync();
        await Assertions.Expect(page.Locator(".slip").First).ToBeVisibleAsync();
        Directory.CreateDirectory(Site.ScreenshotFolder);
        await page.PdfAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-slip.pdf"), Format = "A4" });
        await page.EmulateMediaAsync(new() { Media = Media.Screen });
        Assert.Equal(-1, await GameLoginCodeAsync("reset01", "old-password-1"));
        Assert.Equal(1, await GameLoginCodeAsync("reset01", password));
        // Shown once: the same page again holds no password.
        await page.ReloadAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("이 비밀번호는 이미 보여 드렸어요");
        await Assertions.Expect(page.Locator("table.passwords")).ToHaveCountAsync(0);
    }

    private async Task<IPage> ImportAsync(IBrowserContext context, string fileName, byte[] bytes)
    {
        var page = await context.NewPageAsync();
        await site.LogInAsync(page);
        await page.Locator("input[name=classList]").SetInputFilesAsync(new FilePayload { Name = fileName, MimeType = "application/octet-stream", Buffer = bytes });
        await page.GetByRole(AriaRole.Button, new() { Name = "가져오기", Exact = true }).ClickAsync();
        return page;
    }

    /// <summary>Answers "어느 반에 넣을까요?" with a new class of the suggested name, as the teacher would by one click.</summary>
    private static async Task AcceptSuggestedClassesAsync(IPage page)
    {
        await Assertions.Expect(page.Locator("#which-class")).ToBeVisibleAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "이대로 가져오기" }).ClickAsync();
    }

    [Fact]
    public async Task A_school_export_with_number_name_grade_class_and_trailing_empty_columns_gets_ids_from_the_numbers()
    {
        // 번호,성명,학년,반 as a school's system exports it, with the empty columns Excel leaves after the last one.
        var list = "번호,성명,학년,반,,,\r\n7,홍길동,5,3,,,\r\n8,\"성, 춘향\",5,3,,,\r\n,,,,,,\r\n";
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;

        var page = await ImportAsync(context, "5학년3반.csv", Encoding.UTF8.GetBytes(list));
        // "3" names no class of this teacher: the page asks, and suggests 5학년 3반.
        await Assertions.Expect(page.Locator("#which-class input[name=newName]")).ToHaveValueAsync("5학년 3반");
        await AcceptSuggestedClassesAsync(page);

        var ids = page.Locator("table.passwords td.login");
        await Assertions.Expect(ids).ToHaveCountAsync(2);
        Assert.Equal(["s50307", "s50308"], await ids.AllInnerTextsAsync());
        Assert.Contains("/teacher/slips/", page.Url);

        // A reload shows the result page again and sends nothing: no second import, no error.
        var requests = new List<string>();
        page.Request += (_, r) => requests.Add(r.Method);
        await page.ReloadAsync();
        await Assertions.Expect(page.Locator("h1")).ToHaveTextAsync("이 비밀번호는 이미 보여 드렸어요");
        Assert.All(requests, m => Assert.Equal("GET", m));
        await page.GotoAsync(site.Url + "/teacher/");
        await Assertions.Expect(page.GetByRole(AriaRole.Link, new() { Name = "5학년 3반" })).ToHaveCountAsync(1);
        await page.GetByRole(AriaRole.Link, new() { Name = "5학년 3반" }).ClickAsync();
        await Assertions.Expect(page.Locator("table.pupils tbody tr")).ToHaveCountAsync(2);
    }

    [Fact]
    public async Task A_tab_separated_list_in_the_korean_code_page_is_read()
    {
        var list = "아이디\t이름\t학년\t반\r\ntab01\t김탭\t4\t탭 반\r\ntab02\t이탭\t4\t탭 반\r\n";
        var bytes = CodePagesEncodingProvider.Instance.GetEncoding(949)!.GetBytes(list);
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;

        var page = await ImportAsync(context, "탭.txt", bytes);
        await AcceptSuggestedClassesAsync(page);

        Assert.Equal(["tab01", "tab02"], await page.Locator("table.passwords td.login").AllInnerTextsAsync());
        await Assertions.Expect(page.Locator("table.passwords")).ToContainTextAsync("김탭");
    }

    [Fact]
    public async Task An_excel_workbook_is_read_from_its_first_sheet()
    {
        var table = new ExportTable("명단", "명단", new DateOnly(2026, 3, 2), ["번호", "이름", "학년", "반"]);
        table.Add(1, "엑셀일", 6, 2);
        table.Add(2, "엑셀이", 6, 2);
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;

        var page = await ImportAsync(context, "명단.xlsx", table.ToXlsx());
        await Assertions.Expect(page.Locator("#which-class input[name=newName]")).ToHaveValueAsync("6학년 2반");
        await AcceptSuggestedClassesAsync(page);

        Assert.Equal(["s60201", "s60202"], await page.Locator("table.passwords td.login").AllInnerTextsAsync());
        await Assertions.Expect(page.Locator("table.passwords")).ToContainTextAsync("6학년 2반");
    }

    [Fact]
    public async Task An_unclosed_quote_is_named_at_its_line_and_the_other_lines_are_still_checked()
    {
        var list = "아이디,이름,학년,반\nq01,\"따옴표,4,가\nq02,둘째,9,가\nq03,셋째,4,가\n";
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;

        var page = await ImportAsync(context, "따옴표.csv", Encoding.UTF8.GetBytes(list));

        var errors = page.Locator(".error li");
        await Assertions.Expect(errors).ToHaveCountAsync(2);
        await Assertions.Expect(errors.Nth(0)).ToHaveTextAsync("2번째 줄: 따옴표(\")가 닫히지 않았습니다.");
        await Assertions.Expect(errors.Nth(1)).ToContainTextAsync("3번째 줄 학년 칸");
    }

    [Fact]
    public async Task A_pupil_added_by_the_form_is_moved_then_taken_off_the_class_and_the_history_stays()
    {
        var fixture = await ClassFixture.CreateAsync(site, "넣고 빼는 반");
        var other = await ClassFixture.CreateAsync(site, "옮겨 갈 반");
        var (context, page, _) = await site.NewPageAsync();
        await using var _c = context;
        await site.LogInAsync(page);
        await page.GotoAsync($"{site.Url}/teacher/classes/{fixture.ClassNo}/roster");

        await page.Locator("input[name=NewName]").FillAsync("새친구");
        await page.Locator("select[name=NewGrade]").SelectOptionAsync("4");
        await page.Locator("input[name=NewNumber]").FillAsync("21");
        await page.GetByRole(AriaRole.Button, new() { Name = "넣기" }).ClickAsync();

        // The class has no number in its name: the id is made from grade and number (4학년, 21번).
        await Assertions.Expect(page.Locator("table.passwords td.login")).ToHaveTextAsync("s40021");
        var password = await page.Locator("table.passwords td.password").InnerTextAsync();
        Assert.Equal(1, await GameLoginCodeAsync("s40021", password));
        var userNo = (await site.App.Services.GetRequiredService<AccountStore>().FindByLoginIdAsync("s40021"))!.UserNo;
        await fixture.PlayedAsync(userNo, 1, 1, 4, 8, new LevelResult(8, 4, 4, 0, 400, 2, 60));

        await page.GotoAsync($"{site.Url}/teacher/classes/{fixture.ClassNo}/pupils/{userNo}");
        await page.Locator("select[name=toClass]").SelectOptionAsync(new SelectOptionValue { Label = "옮겨 갈 반" });
        await page.GetByRole(AriaRole.Button, new() { Name = "옮기기" }).ClickAsync();
        Assert.EndsWith($"/teacher/classes/{other.ClassNo}/pupils/{userNo}", page.Url);

        await page.GetByRole(AriaRole.Checkbox).CheckAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "반에서 빼기" }).ClickAsync();

        await Assertions.Expect(page.Locator("h1")).ToContainTextAsync("반에서 뺀 학생");
        await Assertions.Expect(page.Locator("td[data-level='1-1']")).ToHaveAttributeAsync("data-stars", "2");
        Assert.Equal(-1, await GameLoginCodeAsync("s40021", password));
        await page.GotoAsync($"{site.Url}/teacher/classes/{other.ClassNo}");
        await Assertions.Expect(page.Locator("table.pupils tbody tr")).ToHaveCountAsync(0);
        await Assertions.Expect(page.Locator("section.removed")).ToContainTextAsync("새친구");
    }
}
