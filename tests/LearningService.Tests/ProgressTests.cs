using System.Text.Json.Nodes;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ProgressTests
{
    [Theory, Backends]
    public async Task Every_finished_level_is_kept_as_its_own_record_with_its_time(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, new FakeClock(new DateTimeOffset(2025, 3, 10, 9, 0, 0, TimeSpan.Zero)));
        await service.AddPupilAsync("pupil1", "pw-1");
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
    [Backends("2", "1", "1")]
    [Backends("7", "1", "1")]
    [Backends("3", "0", "1")]
    [Backends("3", "7", "1")]
    [Backends("3", "1", "0")]
    [Backends("3", "1", "6")]
    [Backends("-3", "1", "1")]
    [Backends("3", " 1", "1")]
    [Backends("3", "1", "1.0")]
    [Backends("3", "1", "")]
    [Backends("3", "1; DELETE FROM progress", "1")]
    [Backends("99999999999999999999", "1", "1")]
    public async Task Values_outside_grades_3_to_6_stages_1_to_6_and_levels_1_to_5_are_refused_and_not_stored(string grade, string stage, string level, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        await service.SaveAsync(userNo, 6, 6, 5);

        var reply = await service.PostWithCookieAsync("game/prog/save", service.SessionOf(userNo),
            ("userNo", userNo), ("gameNo", "1"), ("grade", grade), ("stageNum", stage), ("level", level));

        Assert.Equal((-1, ErrorTexts.BadProgress), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Single((await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray());
    }

    [Theory, Backends]
    public async Task The_stage_and_level_limits_follow_the_level_files(Backend backend)
    {
        // The shipped levels and a sixth level in stage 1: stage 1 takes level 6, stage 2 does not.
        using var levels = LevelFolder.Shipped("01-06");
        await using var service = await TestService.StartAsync(backend, settings: ["--Levels:Folder=" + levels.Path]);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");

        Assert.Equal(1, (int)(await service.SaveAsync(userNo, 4, 1, 6))["code"]!);
        Assert.Equal(1, (int)(await service.SaveAsync(userNo, 4, 6, 5))["code"]!);
        Assert.Equal(-1, (int)(await service.SaveAsync(userNo, 4, 2, 6))["code"]!);
        Assert.Equal(-1, (int)(await service.SaveAsync(userNo, 4, 1, 7))["code"]!);
        Assert.Equal(-1, (int)(await service.SaveAsync(userNo, 4, 7, 1))["code"]!);
    }

    public static TheoryData<string, string, string> RefusedSenders => new()
    {
        // sent user number, session cookie, error
        { "own", "none", ErrorTexts.InvalidSession },
        { "own", "unknown", ErrorTexts.InvalidSession },
        { "own", "logged-in-only", ErrorTexts.InvalidSession },
        { "own", "other-pupil", ErrorTexts.UnknownUser },
        { "424242", "own", ErrorTexts.UnknownUser },
        { "not-a-number", "own", ErrorTexts.UnknownUser },
        { "", "own", ErrorTexts.UnknownUser },
        { "1 OR 1=1", "own", ErrorTexts.UnknownUser },
        { "other-pupil", "own", ErrorTexts.UnknownUser },
        { "guest", "guest", ErrorTexts.GuestProgress },
    };

    [Theory, BackendCases(nameof(RefusedSenders))]
    public async Task Progress_is_stored_only_with_the_live_session_cookie_of_the_pupil_it_names(string sender, string cookie, string error, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.AddPupilAsync("pupil2", "pw-2");
        await service.AddPupilAsync("halfway", "pw");
        var (own, ownSession) = await service.EnterAsync("pupil1", "pw-1");
        var (other, otherSession) = await service.EnterAsync("pupil2", "pw-2");
        var halfway = await service.LoginAsync("halfway", "pw");
        var (guest, guestSession) = await service.EnterAsync(TestService.GuestId, TestService.GuestPassword);
        var userNo = sender switch { "own" => own, "other-pupil" => other, "guest" => guest, _ => sender };
        var session = cookie switch
        {
            "own" => ownSession,
            "other-pupil" => otherSession,
            "logged-in-only" => halfway,
            "unknown" => new string('a', 64),
            "guest" => guestSession,
            _ => null,
        };

        var reply = await service.PostWithCookieAsync("game/prog/save", session,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "1"));

        Assert.Equal((-1, error), ((int)reply["code"]!, (string)reply["error"]!));
        var pupils = (await service.AdminAsync("/admin/pupils")).AsArray();
        Assert.All(pupils, p => Assert.Equal(0, (int)p!["lastGrade"]!));
    }

    [Theory, Backends]
    public async Task A_resent_report_id_is_stored_once_and_answered_with_the_first_record(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.AddPupilAsync("pupil2", "pw-2");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        var (other, _) = await service.EnterAsync("pupil2", "pw-2");
        const string id = "0f8fad5bd9cb469fa16570867728950e";

        var first = await service.SaveAsync(userNo, 3, 1, 1, id);
        service.Clock.Advance(TimeSpan.FromMinutes(2));
        var again = await service.SaveAsync(userNo, 3, 1, 1, id);
        await service.EnterAsync("pupil1", "pw-1"); // the outbox resends it with the next session
        var afterRestart = await service.SaveAsync(userNo, 3, 1, 1, id);
        var otherPupil = await service.SaveAsync(other, 3, 1, 1, id);
        var next = await service.SaveAsync(userNo, 3, 1, 2, "1f8fad5bd9cb469fa16570867728950e");

        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(first.ToJsonString(), afterRestart.ToJsonString());
        Assert.Equal(1, (int)otherPupil["code"]!);
        Assert.Equal(1, (int)next["code"]!);
        Assert.Equal(["3/1/1", "3/1/2"],
            (await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray().Select(r => $"{r!["grade"]}/{r["stageNum"]}/{r["level"]}"));
    }

    [Theory]
    [Backends("short")]
    [Backends("0f8fad5b-d9cb-469f-a165-70867728950e'; DROP TABLE progress; --")]
    [Backends("with blank 0123456789")]
    public async Task A_report_id_that_is_not_an_id_is_refused(string reportId, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");

        var reply = await service.SaveAsync(userNo, 3, 1, 1, reportId);

        Assert.Equal((-1, ErrorTexts.BadRequest), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Empty((await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray());
    }

    [Theory, Backends]
    public async Task Progress_is_refused_once_the_session_has_lapsed(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromMinutes(61));

        JsonNode reply = await service.SaveAsync(userNo, 3, 1, 1);

        Assert.Equal((-1, ErrorTexts.InvalidSession), ((int)reply["code"]!, (string)reply["error"]!));
    }

    [Theory, Backends]
    public async Task Reports_of_many_pupils_sent_at_once_and_resent_at_once_are_each_stored_once(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var pupils = new List<string>();
        for (var p = 0; p < 8; p++)
        {
            await service.AddPupilAsync($"pupil{p}", "pw");
            pupils.Add((await service.EnterAsync($"pupil{p}", "pw")).UserNo);
        }

        await Task.WhenAll(
            from userNo in pupils
            from level in Enumerable.Range(1, 5)
            from copy in Enumerable.Range(0, 2)
            select service.SaveAsync(userNo, 3, 1, level, $"at-once-{userNo}-{level}"));

        foreach (var userNo in pupils)
            Assert.Equal(5, (await service.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray().Count);
    }
}
