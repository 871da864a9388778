using Microsoft.Playwright;
using Tollmere.LearningService;
using Xunit;

namespace Dashboard.Tests;

/// <summary>The class page as the teacher reads it: the game's stars, tries, who to look at first, and sorting.</summary>
[Collection(SiteCollection.Name)]
public class ClassPageTests(Site site)
{
    private async Task<IPage> OpenAsync(IBrowserContext context, ClassFixture fixture, string query = "")
    {
        var page = await context.NewPageAsync();
        await site.LogInAsync(page);
        await page.GotoAsync($"{site.Url}/teacher/classes/{fixture.ClassNo}{query}");
        return page;
    }

    [Fact]
    public async Task A_timed_out_level_shows_the_games_stars_and_a_level_without_a_star_is_a_try_not_a_clear()
    {
        var fixture = await ClassFixture.CreateAsync(site, "시간 초과 반");
        var pupil = await fixture.AddPupilAsync("timeout01", "시간초과");
        // Five judged, all right, three left unjudged when the clock ran out: the game gave two stars, not three.
        await fixture.PlayedAsync(pupil, 1, 1, right: 5, judged: 5, new LevelResult(8, 5, 0, 3, 500, 2, 60));
        // A level played without a single right answer: no star.
        await fixture.PlayedAsync(pupil, 1, 2, right: 0, judged: 6, new LevelResult(8, 0, 6, 2, 0, 0, 60));
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;

        var page = await OpenAsync(context, fixture);

        var row = page.Locator("table.pupils tr[data-pupil='timeout01']");
        await Assertions.Expect(row.Locator("[data-level='1-1']")).ToHaveAttributeAsync("data-stars", "2");
        await Assertions.Expect(row.Locator("[data-level='1-1']")).ToHaveTextAsync("2");
        await Assertions.Expect(row.Locator("[data-level='1-2']")).ToHaveAttributeAsync("data-stars", "0");
        await Assertions.Expect(row.Locator("[data-level='1-2']")).ToHaveAttributeAsync("data-tries", "1");
        await Assertions.Expect(row.Locator("[data-level='1-3']")).ToHaveAttributeAsync("data-stars", "");
        await Assertions.Expect(row.Locator("[data-level='1-3']")).ToHaveAttributeAsync("data-tries", "0");
        // Levels cleared: one (the 0-star try does not count); stars: two; tries: two.
        var cells = row.Locator("td.num");
        Assert.Equal(["1", "2", "2"], (await cells.AllInnerTextsAsync()).Take(3));

        await row.GetByRole(AriaRole.Link, new() { Name = "시간초과" }).ClickAsync();
        await Assertions.Expect(page.Locator("td[data-level='1-1'] .best")).ToHaveTextAsync("★★☆");
        await Assertions.Expect(page.Locator("td[data-level='1-2'] .best")).ToHaveTextAsync("☆☆☆");
    }

    [Fact]
    public async Task The_stuck_pupil_comes_first_under_who_to_look_at_first_with_its_sentence()
    {
        var fixture = await ClassFixture.CreateAsync(site, "먼저 볼 반");
        var stuck = await fixture.AddPupilAsync("stuck01", "막힌학생");
        var idle = await fixture.AddPupilAsync("idle01", "쉰학생");
        var fine = await fixture.AddPupilAsync("fine01", "잘하는학생");
        var result1 = new LevelResult(8, 1, 7, 0, 100, 1, 60);
        for (var i = 0; i < 14; i++) await fixture.PlayedAsync(stuck, 2, 3, 1, 8, result1, fixture.Now - (i + 1) * 600_000L);
        await fixture.PlayedAsync(stuck, 2, 3, 0, 5, new LevelResult(8, 0, 5, 3, 0, 0, 60), fixture.Now - 60_000);
        await fixture.PlayedAsync(idle, 1, 1, 8, 8, new LevelResult(8, 8, 0, 0, 800, 3, 60), fixture.Now - 10 * 86_400_000L);
        await fixture.PlayedAsync(fine, 1, 1, 8, 8, new LevelResult(8, 8, 0, 0, 800, 3, 60));
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;

        var page = await OpenAsync(context, fixture);

        var listed = page.Locator("section#attention li[data-pupil]");
        await Assertions.Expect(listed).ToHaveCountAsync(2);
        Assert.Equal(["stuck01", "idle01"], await listed.EvaluateAllAsync<string[]>("items => items.map(i => i.dataset.pupil)"));
        await Assertions.Expect(listed.First).ToContainTextAsync("2단계 3번째 문을 최근 7일 동안 15번 시도했어요. 가장 좋은 기록은 별 1개예요.");
        await Assertions.Expect(listed.Nth(1)).ToContainTextAsync("10일 동안 하지 않았어요.");
        await Assertions.Expect(page.Locator("tr[data-pupil='idle01'] td").Nth(2)).ToHaveTextAsync("10일 전");
        await Assertions.Expect(page.Locator("tr[data-pupil='stuck01'] [data-level='2-3']")).ToHaveAttributeAsync("data-tries", "15");
    }

    [Fact]
    public async Task The_pupil_list_sorts_by_its_columns_through_links()
    {
        var fixture = await ClassFixture.CreateAsync(site, "정렬 반");
        var a = await fixture.AddPupilAsync("sort-a", "가나다");
        var b = await fixture.AddPupilAsync("sort-b", "라마바");
        var c = await fixture.AddPupilAsync("sort-c", "사아자");
        await fixture.PlayedAsync(a, 1, 1, 2, 10, new LevelResult(10, 2, 8, 0, 200, 1, 60));
        await fixture.PlayedAsync(b, 1, 1, 9, 10, new LevelResult(10, 9, 1, 0, 900, 3, 60));
        await fixture.PlayedAsync(b, 1, 2, 9, 10, new LevelResult(10, 9, 1, 0, 900, 3, 60));
        await fixture.PlayedAsync(c, 1, 1, 5, 10, new LevelResult(10, 5, 5, 0, 500, 2, 60));
        var (context, _, _) = await site.NewPageAsync();
        await using var _c = context;
        var page = await OpenAsync(context, fixture);
        async Task<string[]> Order() => await page.Locator("table.pupils tbody tr").EvaluateAllAsync<string[]>("rows => rows.map(r => r.dataset.pupil)");

        Assert.Equal(["sort-a", "sort-b", "sort-c"], await Order());
        await page.GetByRole(AriaRole.Link, new() { Name = "맞힌 비율" }).ClickAsync();
        Assert.Equal(["sort-a", "sort-c", "sort-b"], await Order());
        await page.GetByRole(AriaRole.Link, new() { Name = "맞힌 비율 ▲" }).ClickAsync();
        Assert.Equal(["sort-b", "sort-c", "sort-a"], await Order());
        await page.GetByRole(AriaRole.Link, new() { Name = "별", Exact = true }).ClickAsync();
        Assert.Equal(["sort-b", "sort-c", "sort-a"], await Order());
        await page.GetByRole(AriaRole.Link, new() { Name = "이름", Exact = true }).ClickAsync();
        Assert.Equal(["sort-a", "sort-b", "sort-c"], await Order());
        Assert.Contains("sort=name", page.Url);
    }
}
