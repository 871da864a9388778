using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class UserInfoTests
{
    [Theory, Backends]
    public async Task A_pupil_who_has_not_played_gets_no_last_grade_or_stage_and_no_closing_hours(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var userNo = await service.AddPupilAsync("pupil1", "pw-1", "김하늘");
        var uuid = await service.LoginAsync("pupil1", "pw-1");

        var info = await service.UserInfoAsync(uuid);

        Assert.Equal(1, (int)info["code"]!);
        Assert.Equal(userNo, (long)info["data"]!["userNo"]!);
        Assert.Equal(uuid, (string)info["data"]!["uuid"]!);
        Assert.False((bool)info["data"]!["isGuest"]!);
        Assert.Equal("김하늘", (string)info["data"]!["name"]!);
        Assert.Equal(0, (int)info["lastGrade"]!);
        Assert.Equal(0, (int)info["lastStage"]!);
        Assert.Null(info["startTime"]);
        Assert.Null(info["endTime"]);
    }

    [Theory, Backends]
    public async Task The_last_grade_and_stage_are_those_of_the_latest_finished_level_not_the_highest(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        await service.SaveAsync(userNo, 5, 3, 2);
        await service.SaveAsync(userNo, 4, 2, 1);

        var info = await service.UserInfoAsync(await service.LoginAsync("pupil1", "pw-1"));

        Assert.Equal((4, 2), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
    }

    [Theory, Backends]
    public async Task A_refused_report_of_stage_zero_leaves_the_last_stage_as_it_was(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        await service.SaveAsync(userNo, 4, 2, 1);

        var refused = await service.SaveAsync(userNo, 4, 0, 1);
        var info = await service.UserInfoAsync(uuid);

        Assert.Equal(-1, (int)refused["code"]!);
        Assert.Equal((4, 2), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
    }

    [Theory, Backends]
    public async Task The_shared_guest_account_never_resumes_a_stage(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var uuid = await service.LoginAsync(TestService.GuestId, TestService.GuestPassword);
        var info = await service.UserInfoAsync(uuid);

        Assert.Equal((0, 0), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
    }

    [Theory]
    [Backends("")]
    [Backends("00000000-0000-0000-0000-000000000000")]
    [Backends("' OR 1=1 --")]
    public async Task An_unknown_session_is_refused_with_minus_one(string uuid, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);

        var reply = await service.UserInfoAsync(uuid);

        Assert.Equal((-1, ErrorTexts.InvalidSession), ((int)reply["code"]!, (string)reply["error"]!));
    }

    [Theory, Backends]
    public async Task A_session_lapses_after_an_hour_without_requests_but_reports_keep_it_alive(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var idle = await service.LoginAsync("pupil1", "pw-1");
        var (userNo, playing) = await service.EnterAsync("pupil1", "pw-1");

        for (var i = 0; i < 70; i++)
        {
            service.Clock.Advance(TimeSpan.FromMinutes(1));
            await service.OverAsync(userNo, playing);
        }

        Assert.Equal(1, (int)(await service.UserInfoAsync(playing))["code"]!);
        Assert.Equal(-1, (int)(await service.UserInfoAsync(idle))["code"]!);
    }

    [Theory, Backends]
    public async Task User_info_for_another_game_is_refused(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var uuid = await service.LoginAsync("pupil1", "pw-1");

        var reply = await service.PostAsync("game/userInfo", ("gameNo", "7"), ("uuid", uuid));

        Assert.Equal((-1, ErrorTexts.UnknownGame), ((int)reply["code"]!, (string)reply["error"]!));
    }
}
