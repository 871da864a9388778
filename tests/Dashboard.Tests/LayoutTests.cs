using System.Globalization;
using Microsoft.Playwright;
using Tollmere.LearningService;
using Xunit;

namespace Dashboard.Tests;

/// <summary>The pages at a tablet's, a laptop's, a projector's and a phone's width, and on paper.</summary>
[Collection(SiteCollection.Name)]
public class LayoutTests(Site site)
{
    private async Task<(IBrowserContext, IPage)> OpenDemoClassAsync(int width, int height)
    {
        var context = await site.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, Locale = "ko-KR" });
        var page = await context.NewPageAsync();
        await site.LogInAsync(page);
        await page.GetByRole(AriaRole.Link, new() { Name = DemoClassSeeder.ClassName }).ClickAsync();
        await Assertions.Expect(page.Locator("section#attention")).ToBeVisibleAsync();
        return (context, page);
    }

    [Theory]
    [InlineData(768, 1024)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(390, 844)]
    public async Task The_class_pages_fit_the_screen_and_keep_their_numbers_readable(int width, int height)
    {
        var (context, page) = await OpenDemoClassAsync(width, height);
        await using var _ = context;
        Directory.CreateDirectory(Site.ScreenshotFolder);

        foreach (var (name, path) in new[] { ("class", ""), ("kinds", "/kinds"), ("questions", "/questions"), ("roster", "/roster") })
        {
            await page.GotoAsync(page.Url.Split('?')[0].Split("/kinds")[0].Split("/questions")[0].Split("/roster")[0] + path);
            await page.ScreenshotAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, $"dashboard-{name}-{width}.png"), FullPage = true });
            // Nothing but the wide tables (which scroll inside their box) is wider than the window.
            var overflow = await page.EvaluateAsync<int>("() => document.documentElement.scrollWidth - window.innerWidth");
            Assert.True(overflow <= 0, $"{name} at {width}: the page is {overflow} px wider than the window");
            var smallest = await page.EvaluateAsync<double>(
                "() => Math.min(99, ...[...document.querySelectorAll('td.num, .lv, svg text, .tries, .recent')].map(e => parseFloat(getComputedStyle(e).fontSize)))");
            Assert.True(smallest >= 12, $"{name} at {width}: a number is written at {smallest} px");
        }
    }

    [Fact]
    public async Task Names_only_hides_the_login_ids_for_a_projector()
    {
        var (context, page) = await OpenDemoClassAsync(1920, 1080);
        await using var _ = context;
        await Assertions.Expect(page.Locator("table.pupils .login-id").First).ToBeVisibleAsync();

        await page.GetByRole(AriaRole.Link, new() { Name = "이름만 보기" }).ClickAsync();

        await Assertions.Expect(page.Locator("table.pupils .login-id").First).ToBeHiddenAsync();
        await Assertions.Expect(page.Locator("section#attention .login-id").First).ToBeHiddenAsync();
        // Sorting keeps the choice.
        await page.GetByRole(AriaRole.Link, new() { Name = "별", Exact = true }).ClickAsync();
        await Assertions.Expect(page.Locator("table.pupils .login-id").First).ToBeHiddenAsync();
    }

    [Fact]
    public async Task Printed_without_background_graphics_the_right_answer_and_the_star_marks_stay_readable()
    {
        var (context, page) = await OpenDemoClassAsync(1366, 768);
        await using var _ = context;
        Directory.CreateDirectory(Site.ScreenshotFolder);
        await page.EmulateMediaAsync(new() { Media = Media.Print });
        await page.PdfAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-class.pdf"), Format = "A4", Landscape = true, PrintBackground = false });
        // Without backgrounds every level cell still says its state by its mark and its border in dark ink.
        var faint = await page.EvaluateAsync<int>("""
            () => [...document.querySelectorAll('table.pupils .lv:not(.t)')].filter(e => {
                const [r, g, b] = getComputedStyle(e).color.match(/\d+/g).map(Number);
                return (r * 299 + g * 587 + b * 114) / 1000 > 140;
            }).length
            """);
        Assert.Equal(0, faint);

        await page.EmulateMediaAsync(new() { Media = Media.Screen });
        await page.GetByRole(AriaRole.Link, new() { Name = "문제별 결과" }).ClickAsync();
        await page.EmulateMediaAsync(new() { Media = Media.Print });
        await page.PdfAsync(new() { Path = Path.Combine(Site.ScreenshotFolder, "dashboard-questions.pdf"), Format = "A4", PrintBackground = false });
        var answer = page.Locator(".answer").First;
        var (color, border) = (await answer.EvaluateAsync<string>("e => getComputedStyle(e).color"), await answer.EvaluateAsync<string>("e => getComputedStyle(e).borderTopStyle"));
        var rgb = color.Split('(', ')')[1].Split(',').Select(v => int.Parse(v.Trim(), CultureInfo.InvariantCulture)).ToArray();
        Assert.True((rgb[0] * 299 + rgb[1] * 587 + rgb[2] * 114) / 1000 < 80, $"the right answer prints in {color}");
        Assert.Equal("solid", border);
    }
}
