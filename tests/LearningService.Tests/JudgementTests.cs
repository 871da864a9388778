/*
 * Checks how the service takes in a level's judgements: who may send them, which are refused, and
 * that a repeated report is stored once. Every test starts its own service on the given backend,
 * adds pupils, obtains a session through EnterAsync and posts through SendAsync. Apart from the
 * feature test, the outcome is read twice: from the reply's code and error, and from the
 * JudgementStore of the running service. The report id ties the tests together, as it decides
 * whether a report counts as new.
 */
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class JudgementTests
{
    /// <summary>
    /// Three valid judgements, of which only G3-003 is wrong, so each stored copy adds 3 to a
    /// pupil's count and one wrong answer.
    /// </summary>
    private const string Level = """
        [{"code":"G3-001","action":"pass","right":true,"visitor":"citizen","seconds":2.4},
         {"code":"G3-003","action":"pass","right":false,"visitor":"monster","seconds":5},
         {"code":"G3-004","action":"arrest","right":true,"visitor":"monster","seconds":1.25}]
        """;

    /// <summary>
    /// Game, grade, stage and level are fixed, so tests vary only the user, session, report id and
    /// judgements. The session travels apart from the form fields.
    /// </summary>
    private static Task<System.Text.Json.Nodes.JsonNode> SendAsync(TestService service, string userNo, string? session, string reportId, string judgements) =>
        service.PostWithCookieAsync("game/judgements", session,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "2"), ("reportId", reportId), ("judgements", judgements));

    [Theory, Backends]
    public async Task The_user_info_asks_for_judgements(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        service.AddPupil("pupil1", "pw-1");
        var info = await service.UserInfoAsync(await service.LoginAsync("pupil1", "pw-1"));
        // The whole list is compared, so offering another feature makes this test fail.
        Assert.Equal(["judgements"], info["data"]!["features"]!.AsArray().Select(f => (string)f!));
    }

    [Theory, Backends]
    public async Task A_levels_judgements_are_stored_once_when_resent_with_the_same_report_id(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        service.AddPupil("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        var first = await SendAsync(service, userNo, uuid, "level-report-0001", Level);
        var again = await SendAsync(service, userNo, uuid, "level-report-0001", Level);
        // Entering again gives a second session for the same pupil, which shows that a report id
        // is remembered beyond the session it first came with.
        var (_, later) = await service.EnterAsync("pupil1", "pw-1");
        var afterRestart = await SendAsync(service, userNo, later, "level-report-0001", Level);
        var next = await SendAsync(service, userNo, later, "level-report-0002", Level);

        Assert.All(new[] { first, again, afterRestart, next }, r => Assert.Equal(1, (int)r["code"]!));
        var store = service.App.Services.GetRequiredService<JudgementStore>();
        // Four accepted sends under two distinct report ids store 2 × 3 = 6 judgements, not 12.
        Assert.Equal(6, store.CountFor(long.Parse(userNo)));
        Assert.Equal([("G3-003", 2L, 2L)], store.ByCode(long.Parse(userNo)).Where(c => c.Wrong > 0));
    }

    [Theory]
    [Backends("other-pupil", ErrorTexts.UnknownUser)]
    [Backends("none", ErrorTexts.InvalidSession)]
    [Backends("guest", ErrorTexts.GuestProgress)]
    public async Task Judgements_need_the_live_session_of_the_pupil_they_name(string cookie, string error, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        service.AddPupil("pupil1", "pw-1");
        service.AddPupil("pupil2", "pw-2");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        var (_, otherSession) = await service.EnterAsync("pupil2", "pw-2");
        var (guest, guestSession) = await service.EnterAsync(TestService.GuestId, TestService.GuestPassword);
        // In the first case both halves are real but belong to different pupils. The guest sends
        // its own matching pair, so only being a guest can cause that refusal.
        var (sentUser, session) = cookie switch
        {
            "other-pupil" => (userNo, otherSession),
            "guest" => (guest, guestSession),
            _ => (userNo, (string?)null),
        };

        var reply = await SendAsync(service, sentUser, session, "level-report-0001", Level);

        Assert.Equal((-1, error), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Equal(0, service.App.Services.GetRequiredService<JudgementStore>().CountFor(long.Parse(userNo)));
    }

    /// <summary>
    /// Each case breaks one thing: no text, an object instead of an array, an element that is no
    /// object, missing fields, an unknown action, a text for a boolean, negative seconds, markup in
    /// the code, and an unclosed array. All get the same error.
    /// </summary>
    [Theory]
    [Backends("")]
    [Backends("{}")]
    [Backends("[1]")]
    [Backends("[{\"code\":\"G3-001\"}]")]
    [Backends("[{\"code\":\"G3-001\",\"action\":\"dance\",\"right\":true,\"visitor\":\"citizen\",\"seconds\":1}]")]
    [Backends("[{\"code\":\"G3-001\",\"action\":\"pass\",\"right\":\"yes\",\"visitor\":\"citizen\",\"seconds\":1}]")]
    [Backends("[{\"code\":\"G3-001\",\"action\":\"pass\",\"right\":true,\"visitor\":\"citizen\",\"seconds\":-1}]")]
    [Backends("[{\"code\":\"<script>\",\"action\":\"pass\",\"right\":true,\"visitor\":\"citizen\",\"seconds\":1}]")]
    [Backends("[{\"code\":\"G3-001\",\"action\":\"pass\",\"right\":true,\"visitor\":\"citizen\",\"seconds\":1}")]
    public async Task Judgements_the_game_could_not_have_sent_are_refused_and_nothing_is_stored(string judgements, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        service.AddPupil("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        var reply = await SendAsync(service, userNo, uuid, "level-report-0001", judgements);
        var retry = await SendAsync(service, userNo, uuid, "level-report-0001", Level);

        Assert.Equal((-1, ErrorTexts.BadJudgements), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Equal(1, (int)retry["code"]!); // the refused one did not take the report id
        // The 3 come from the valid retry alone; anything kept from the refused report would raise
        // the count.
        Assert.Equal(3, service.App.Services.GetRequiredService<JudgementStore>().CountFor(long.Parse(userNo)));
    }
}
