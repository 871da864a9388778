/*
 * Checks that judgements reports are stored only beside a matching level report, and that a flood
 * of reports leaves few rows behind. The helpers build the form fields and the judgements JSON,
 * and PostAsync reduces a reply to one status code, so that a test can compare a run of requests
 * as a list. A pupil must be added and entered first, since the user number and the session go
 * into the requests. The stores are then read straight from the service's container to count what
 * was really kept.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class JudgementFloodTests
{
    /// <summary>
    /// Codes run from G3-001 (i = 0) to G3-100 (i = 99) and then start again at G3-001. Right
    /// answers alternate beginning with true, so Judgements(3) holds two right and one wrong.
    /// </summary>
    private static string Judgements(int count) => new JsonArray(Enumerable.Range(0, count).Select(i => (JsonNode)new JsonObject
    {
        ["code"] = $"G3-{1 + i % 100:000}",
        ["action"] = "pass",
        ["right"] = i % 2 == 0,
        ["visitor"] = "citizen",
        ["seconds"] = 2.5,
    }).ToArray()).ToJsonString();

    /// <summary>
    /// Both kinds of report take these same fields, which is what lets them match. Passing another
    /// level gives a report that is valid but belongs to a different level.
    /// </summary>
    private static (string, string)[] Level(string userNo, string reportId, int level = 2) =>
        [("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", $"{level}"), ("reportId", reportId)];

    /// <summary>
    /// Folds two layers of answer into one status: anything but 200 is returned as it came, 200
    /// with code 1 is OK, and 200 with another code becomes BadRequest. A BadRequest in a test can
    /// therefore be a refusal in the game's reply code.
    /// </summary>
    private static async Task<HttpStatusCode> PostAsync(TestService service, string session, string path, params (string, string)[] fields)
    {
        using var response = await service.SendAsync(path, session, fields);
        if (response.StatusCode != HttpStatusCode.OK) return response.StatusCode;
        var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return (int)reply["code"]! == 1 ? HttpStatusCode.OK : HttpStatusCode.BadRequest;
    }

    /// <summary>
    /// Counts the rows of all pupils, unlike CountForAsync. The name becomes part of the SQL text,
    /// since a parameter can't stand for a table.
    /// </summary>
    private static async Task<long> RowsAsync(TestService service, string table)
    {
        await using var work = await service.App.Services.GetRequiredService<LearningDatabase>().OpenAsync();
        return await work.CountAsync($"SELECT COUNT(*) FROM {table};");
    }

    [Theory, Backends]
    public async Task Judgements_without_a_level_report_of_their_level_are_held_back_until_it_comes(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        var early = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0001"), ("judgements", Judgements(3))]);
        // Accepted for level 3, but it must not release the judgements of level 2, so the next
        // attempt is still a conflict.
        var otherLevel = await PostAsync(service, uuid, "game/prog/save", Level(userNo, "level-0001", level: 3));
        var stillEarly = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0001"), ("judgements", Judgements(3))]);
        var levelReport = await PostAsync(service, uuid, "game/prog/save", Level(userNo, "level-0002"));
        var paired = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0001"), ("judgements", Judgements(3))]);
        // The same id again is answered OK although its level report is already taken; the count
        // of 3 below shows that no rows were added.
        var resent = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0001"), ("judgements", Judgements(3))]);
        // One level report carries one judgements report: a second one for it has nothing to stand beside.
        var second = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0002"), ("judgements", Judgements(3))]);

        Assert.Equal([HttpStatusCode.Conflict, HttpStatusCode.OK, HttpStatusCode.Conflict, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.Conflict],
            new[] { early, otherLevel, stillEarly, levelReport, paired, resent, second });
        Assert.Equal(3, await service.App.Services.GetRequiredService<JudgementStore>().CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
    }

    [Theory, Backends]
    public async Task A_report_with_more_judgements_than_the_levels_quizzes_is_refused(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        // Stage 1, level 2 is the level that Level() names by default. The limit is read from the
        // catalog, so the test follows the level files if the number of quizzes changes.
        var quizzes = service.App.Services.GetRequiredService<LevelCatalog>().Of(1, 2)!.Value.Quizzes;
        await PostAsync(service, uuid, "game/prog/save", Level(userNo, "level-0001"));

        var tooMany = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0001"), ("judgements", Judgements(quizzes + 1))]);
        // Only one level report was sent, so this passes only if the refused report left it free.
        var fitting = await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, "judged-0002"), ("judgements", Judgements(quizzes))]);

        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.OK), (tooMany, fitting));
        Assert.Equal(quizzes, await service.App.Services.GetRequiredService<JudgementStore>().CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task A_flood_of_reports_is_refused_past_the_pupils_budget_and_the_database_stays_small()
    {
        await using var service = await TestService.StartAsync(settings: ["--Reports:LevelsPerMinute=10", "--Reports:LevelsPerDay=25"]);
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.AddPupilAsync("pupil2", "pw-2");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        var (classmate, classmateSession) = await service.EnterAsync("pupil2", "pw-2");
        // Measured after the accounts and sessions exist, so the difference at the end is the
        // growth from the flood alone.
        var before = new FileInfo(service.DbPath).Length;

        var statuses = new List<HttpStatusCode>();
        // Each round sends 50 unpaired judgements, 30 levels and 30 judgements for them, then
        // moves the clock on a minute to open a new minute's budget. With 10 levels a minute and
        // 25 a day, the rounds store 10, 10, 5 and 0 levels.
        for (var minute = 0; minute < 4; minute++)
        {
            // Unpaired judgements, each under a new id, then levels with their judgements, as fast as the flood goes.
            for (var i = 0; i < 50; i++)
                statuses.Add(await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, $"orphan-{minute}-{i:000}"), ("judgements", Judgements(3))]));
            for (var i = 0; i < 30; i++)
            {
                statuses.Add(await PostAsync(service, uuid, "game/prog/save", Level(userNo, $"flood-level-{minute}-{i:000}")));
                statuses.Add(await PostAsync(service, uuid, "game/judgements", [.. Level(userNo, $"flood-judged-{minute}-{i:000}"), ("judgements", Judgements(3))]));
            }
            service.Clock.Advance(TimeSpan.FromMinutes(1));
        }
        // This level was stored in the first round, so sending it again is answered OK even though
        // the day's budget is spent. The classmate's report passes too, because the budget is kept
        // per pupil.
        var resentOld = await PostAsync(service, uuid, "game/prog/save", Level(userNo, "flood-level-0-000"));
        var classmateLevel = await PostAsync(service, classmateSession, "game/prog/save", Level(classmate, "classmate-level-0001"));

        // 10 a minute, then the day's 25 in all; everything else refused.
        Assert.Equal(25, (await service.App.Services.GetRequiredService<ProgressStore>().ForUserAsync(long.Parse(userNo, CultureInfo.InvariantCulture))).Count);
        Assert.Equal(25 * 3, await service.App.Services.GetRequiredService<JudgementStore>().CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
        Assert.Equal(25 * 3, await RowsAsync(service, "judgements"));
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        // Of the 4 * 30 = 120 levels sent, 25 fit the budget and 95 don't. Their judgements are
        // refused as well, which gives at least 2 * 95 = 190.
        Assert.True(service.App.Services.GetRequiredService<ReportBudget>().Refused >= 2 * (4 * 30 - 25));
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (resentOld, classmateLevel));
        // The growth may be zero or negative, so only the upper end matters: 1 << 20 is 1,048,576
        // bytes.
        Assert.InRange(new FileInfo(service.DbPath).Length - before, long.MinValue, 1 << 20);
    }
}
