using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class PlayTimeTests
{
    [Theory, Backends]
    public async Task A_report_of_a_session_deleted_meanwhile_credits_nothing(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var userNo = await service.AddPupilAsync("pupil1", "pw-1");
        var store = service.App.Services.GetRequiredService<PlayTimeStore>();

        var report = await store.RecordReportAsync(sessionId: 12345, userNo, nowMs: 600_000, maxGapMs: 120_000, reportId: null);

        Assert.Equal(new PlayTimeStore.Report(0, 0), report);
        Assert.Equal((0L, 0L), await store.TotalForAsync(userNo));
    }

    [Theory, Backends]
    public async Task Reports_add_up_the_time_between_them_from_the_user_info_on(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var uuid = await service.LoginAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromMinutes(3)); // sitting at the login screen is not play
        var userNo = (await service.UserInfoAsync(uuid))["data"]!["userNo"]!.ToJsonString();

        var first = await service.OverAsync(userNo, uuid);
        foreach (var seconds in new[] { 60, 60, 60, 25 })
        {
            service.Clock.Advance(TimeSpan.FromSeconds(seconds));
            await service.OverAsync(userNo, uuid);
        }
        var time = await service.AdminAsync($"/admin/playtime?userNo={userNo}");

        Assert.Equal(1, (int)first["code"]!);
        Assert.Equal(0, (int)first["data"]!["playSeconds"]!);
        Assert.Equal(205, (int)time["totalSeconds"]!);
        Assert.Equal(5, (int)time["reports"]!);
    }

    [Theory, Backends]
    public async Task Two_report_loops_of_one_game_do_not_count_the_same_minute_twice(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        for (var i = 0; i < 6; i++)
        {
            service.Clock.Advance(TimeSpan.FromSeconds(30));
            await service.OverAsync(userNo, uuid);
        }

        Assert.Equal(180, (int)(await service.AdminAsync($"/admin/playtime?userNo={userNo}"))["totalSeconds"]!);
    }

    [Theory, Backends]
    public async Task A_long_silence_counts_only_up_to_the_configured_gap(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: "--PlayTime:MaxReportGapSeconds=90");
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        service.Clock.Advance(TimeSpan.FromMinutes(20));
        var reply = await service.OverAsync(userNo, uuid);

        Assert.Equal(90, (int)reply["data"]!["creditedSeconds"]!);
    }

    [Theory, Backends]
    public async Task Play_time_of_several_sessions_adds_up_per_pupil(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.AddPupilAsync("pupil2", "pw-2");
        var (userNo, morning) = await service.EnterAsync("pupil1", "pw-1");
        var (other, theirs) = await service.EnterAsync("pupil2", "pw-2");
        service.Clock.Advance(TimeSpan.FromSeconds(60));
        await service.OverAsync(userNo, morning);
        await service.OverAsync(other, theirs);
        service.Clock.Advance(TimeSpan.FromMinutes(30));
        var (_, later) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromSeconds(45));
        await service.OverAsync(userNo, later);

        var time = await service.AdminAsync($"/admin/playtime?userNo={userNo}");

        Assert.Equal(105, (int)time["totalSeconds"]!);
        Assert.Equal([60, 45], time["sessions"]!.AsArray().Select(s => (int)s!["playSeconds"]!));
    }

    [Theory]
    [Backends("other-pupil")]
    [Backends("unknown-session")]
    [Backends("no-session")]
    public async Task A_report_whose_user_and_session_do_not_belong_together_is_refused_and_not_counted(string mismatch, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var other = await service.AddPupilAsync("pupil2", "pw-2");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromSeconds(60));
        var (sentUser, sentUuid) = mismatch switch
        {
            "other-pupil" => ($"{other}", uuid),
            "unknown-session" => (userNo, new string('a', 64)),
            _ => (userNo, ""),
        };

        var reply = await service.OverAsync(sentUser, sentUuid);

        Assert.Equal((-1, ErrorTexts.InvalidSession), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Equal(0, (int)(await service.AdminAsync($"/admin/playtime?userNo={userNo}"))["reports"]!);
        Assert.Equal(0, (int)(await service.AdminAsync($"/admin/playtime?userNo={other}"))["reports"]!);
    }

    [Theory, Backends]
    public async Task Two_games_of_one_pupil_open_at_once_count_the_time_once(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, first) = await service.EnterAsync("pupil1", "pw-1");
        var (_, second) = await service.EnterAsync("pupil1", "pw-1");

        for (var i = 0; i < 4; i++)
        {
            service.Clock.Advance(TimeSpan.FromSeconds(30));
            await service.OverAsync(userNo, first);
            service.Clock.Advance(TimeSpan.FromSeconds(30));
            await service.OverAsync(userNo, second);
        }

        Assert.Equal(240, (int)(await service.AdminAsync($"/admin/playtime?userNo={userNo}"))["totalSeconds"]!);
    }

    [Theory, Backends]
    public async Task A_resent_report_id_is_counted_once_and_a_resent_quit_report_after_its_session_ended_is_acknowledged_and_ignored(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromSeconds(60));

        var first = await service.OverAsync(userNo, uuid, "aaaaaaaa-report-1");
        var again = await service.OverAsync(userNo, uuid, "aaaaaaaa-report-1");
        service.Clock.Advance(TimeSpan.FromMinutes(90));
        var late = await service.OverAsync(userNo, uuid, "aaaaaaaa-report-2");
        var lateWithoutId = await service.OverAsync(userNo, uuid);
        var time = await service.AdminAsync($"/admin/playtime?userNo={userNo}");

        Assert.Equal((1, 60), ((int)first["code"]!, (int)first["data"]!["creditedSeconds"]!));
        Assert.Equal((1, 60), ((int)again["code"]!, (int)again["data"]!["creditedSeconds"]!));
        Assert.Equal((1, 0), ((int)late["code"]!, (int)late["data"]!["creditedSeconds"]!));
        Assert.Equal((-1, ErrorTexts.InvalidSession), ((int)lateWithoutId["code"]!, (string)lateWithoutId["error"]!));
        Assert.Equal((60, 1), ((int)time["totalSeconds"]!, (int)time["reports"]!));
    }

    [Theory]
    [Backends("none")]
    [Backends("other-session")]
    public async Task A_play_time_report_needs_its_session_in_the_cookie_too(string cookie, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        var (_, other) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromSeconds(60));

        var reply = await service.PostWithCookieAsync("game/over", cookie == "none" ? null : other,
            ("userNo", userNo), ("gameNo", "1"), ("uuid", uuid));

        Assert.Equal((-1, ErrorTexts.InvalidSession), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Equal(0, (int)(await service.AdminAsync($"/admin/playtime?userNo={userNo}"))["reports"]!);
    }
}
