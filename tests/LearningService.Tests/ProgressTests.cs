using System.Text.Json.Nodes;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ProgressTests
{
    [Fact]
    public async Task Every_finished_level_is_kept_as_its_own_record_with_its_time()
    {
        await using var service = await TestService.StartAsync(new FakeClock(new DateTimeOffset(2025, 3, 10, 9, 0, 0, TimeSpan.Zero)));
        service.AddPupil("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");

        var reply = await service.SaveAsync(userNo, 3, 1, 1);
        service.Clock.Advance(TimeSpan.FromSeconds(95));
        await service.SaveAsync(userNo, 3, 1, 1);
        service.Clock.Advance(TimeSpan.FromSeconds(80.25));
        await service.SaveAsync(userNo, 3, 1, 2);
        var records = (await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray();

        Assert.Equal(1, (int)reply["code"]!);
        Assert.Equal("2025-03-10T09:00:00.000Z", (string)reply["data"]!["finishedAt"]!);
        Assert.Equal(
            ["3/1/1 2025-03-10T09:00:00.000Z", "3/1/1 2025-03-10T09:01:35.000Z", "3/1/2 2025-03-10T09:02:55.250Z"],
            records.Select(r => $"{r!["grade"]}/{r["stageNum"]}/{r["level"]} {r["finishedAt"]}"));
    }

    [Theory]
    [InlineData("2", "1", "1")]
    [InlineData("7", "1", "1")]
    [InlineData("3", "0", "1")]
    [InlineData("3", "7", "1")]
    [InlineData("3", "1", "0")]
    [InlineData("3", "1", "6")]
    [InlineData("-3", "1", "1")]
    [InlineData("3", " 1", "1")]
    [InlineData("3", "1", "1.0")]
    [InlineData("3", "1", "")]
    [InlineData("3", "1; DELETE FROM progress", "1")]
    [InlineData("99999999999999999999", "1", "1")]
    public async Task Values_outside_grades_3_to_6_stages_1_to_6_and_levels_1_to_5_are_refused_and_not_stored(string grade, string stage, string level)
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        await service.SaveAsync(userNo, 6, 6, 5);

        var reply = await service.PostAsync("game/prog/save",
            ("userNo", userNo), ("gameNo", "1"), ("grade", grade), ("stageNum", stage), ("level", level));

        Assert.Equal((-1, ErrorTexts.BadProgress), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Single((await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray());
    }

    [Fact]
    public async Task The_stage_and_level_limits_follow_the_settings()
    {
        await using var service = await TestService.StartAsync(settings: ["--Progress:MaxStage=8", "--Progress:MaxLevel=10"]);
        service.AddPupil("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");

        Assert.Equal(1, (int)(await service.SaveAsync(userNo, 4, 8, 10))["code"]!);
        Assert.Equal(-1, (int)(await service.SaveAsync(userNo, 4, 9, 1))["code"]!);
    }

    public static TheoryData<string, string> RefusedSenders => new()
    {
        { "not-a-number", ErrorTexts.UnknownUser },
        { "", ErrorTexts.UnknownUser },
        { "1 OR 1=1", ErrorTexts.UnknownUser },
        { "424242", ErrorTexts.UnknownUser },
        { "never-logged-in", ErrorTexts.InvalidSession },
        { "logged-in-only", ErrorTexts.InvalidSession },
        { "guest", ErrorTexts.GuestProgress },
    };

    [Theory]
    [MemberData(nameof(RefusedSenders))]
    public async Task Progress_is_stored_only_for_a_pupil_whose_game_has_fetched_the_user_info(string sender, string error)
    {
        await using var service = await TestService.StartAsync();
        var idle = service.AddPupil("idle", "pw");
        var halfway = service.AddPupil("halfway", "pw");
        await service.LoginAsync("halfway", "pw");
        var guest = (await service.UserInfoAsync(await service.LoginAsync(TestService.GuestId, TestService.GuestPassword)))["data"]!["userNo"]!.ToJsonString();
        var userNo = sender switch
        {
            "never-logged-in" => $"{idle}",
            "logged-in-only" => $"{halfway}",
            "guest" => guest,
            _ => sender,
        };

        var reply = await service.SaveAsync(userNo, 3, 1, 1);

        Assert.Equal((-1, error), ((int)reply["code"]!, (string)reply["error"]!));
        var pupils = (await service.AdminAsync("/admin/pupils")).AsArray();
        Assert.All(pupils, p => Assert.Equal(0, (int)p!["lastGrade"]!));
    }

    [Fact]
    public async Task Progress_is_refused_once_the_session_has_lapsed()
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromMinutes(61));

        JsonNode reply = await service.SaveAsync(userNo, 3, 1, 1);

        Assert.Equal((-1, ErrorTexts.InvalidSession), ((int)reply["code"]!, (string)reply["error"]!));
    }
}
