/*
 * Checks the judgements request: who may send it, which content is accepted, that a resend is
 * stored once, and how a level's result is kept and rated in stars. Each test starts its own
 * service and enters a pupil, then goes through SendAsync or SendWithResultAsync. Both post the
 * level report first and the judgements second, an order the service needs to accept them. Replies
 * are checked by their code and error text, and the JudgementStore is then read to see what was
 * kept.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class JudgementTests
{
    /// <summary>
    /// Two right and one wrong (G3-003). The counts of 3 and 6 rows, the wrong answers by code and
    /// the two stars in the tests below all rest on this, so change them together.
    /// </summary>
    private const string Level = """
        [{"code":"G3-001","action":"pass","right":true,"visitor":"citizen","seconds":2.4},
         {"code":"G3-003","action":"pass","right":false,"visitor":"monster","seconds":5},
         {"code":"G3-004","action":"arrest","right":true,"visitor":"monster","seconds":1.25}]
        """;

    /// <summary>The level report the judgements stand beside, as the game sends it first (again under the same id when resent).</summary>
    private static async Task LevelReportAsync(TestService service, string userNo, string? session, string reportId)
    {
        // The reply is dropped unread. With a wrong or missing session this report may be refused
        // too, and the test still goes on to the judgements request, whose answer is the one it
        // checks.
        using var _ = await service.SendAsync("game/prog/save", session,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "2"), ("reportId", reportId + "-level"));
    }

    private static async Task<System.Text.Json.Nodes.JsonNode> SendAsync(TestService service, string userNo, string? session, string reportId, string judgements)
    {
        await LevelReportAsync(service, userNo, session, reportId);
        return await service.PostWithCookieAsync("game/judgements", session,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "2"), ("reportId", reportId), ("judgements", judgements));
    }

    [Theory, Backends]
    public async Task The_user_info_asks_for_judgements(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var info = await service.UserInfoAsync(await service.LoginAsync("pupil1", "pw-1"));
        // The comparison covers the order of the features as well as their names.
        Assert.Equal(["judgements", "assignments"], info["data"]!["features"]!.AsArray().Select(f => (string)f!));
    }

    [Theory, Backends]
    public async Task A_levels_judgements_are_stored_once_when_resent_with_the_same_report_id(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        var first = await SendAsync(service, userNo, uuid, "level-report-0001", Level);
        var again = await SendAsync(service, userNo, uuid, "level-report-0001", Level);
        // A second login gives a new session, as after a restart of the game. The repeat under it
        // must still be recognised, so the report id can't be tied to the session.
        var (_, later) = await service.EnterAsync("pupil1", "pw-1");
        var afterRestart = await SendAsync(service, userNo, later, "level-report-0001", Level);
        var next = await SendAsync(service, userNo, later, "level-report-0002", Level);

        Assert.All(new[] { first, again, afterRestart, next }, r => Assert.Equal(1, (int)r["code"]!));
        var store = service.App.Services.GetRequiredService<JudgementStore>();
        // Four sends under two report ids, with three judgements each, leave 2 * 3 = 6 rows.
        Assert.Equal(6, await store.CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
        // G3-003 is the one wrong answer in Level and was stored with both reports, so both of its
        // numbers are 2.
        Assert.Equal([("G3-003", 2L, 2L)], (await store.ByCodeAsync(long.Parse(userNo, CultureInfo.InvariantCulture))).Where(c => c.Wrong > 0));
    }

    [Theory]
    [Backends("other-pupil", ErrorTexts.UnknownUser)]
    [Backends("none", ErrorTexts.InvalidSession)]
    [Backends("guest", ErrorTexts.GuestProgress)]
    public async Task Judgements_need_the_live_session_of_the_pupil_they_name(string cookie, string error, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.AddPupilAsync("pupil2", "pw-2");
        var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
        var (_, otherSession) = await service.EnterAsync("pupil2", "pw-2");
        var (guest, guestSession) = await service.EnterAsync(TestService.GuestId, TestService.GuestPassword);
        // The other pupil's session is sent with pupil1's number, so the two don't match. The
        // guest sends its own number with its own session, so it is refused for being a guest and
        // not for a mismatch. Any other value sends pupil1's number without a session.
        var (sentUser, session) = cookie switch
        {
            "other-pupil" => (userNo, otherSession),
            "guest" => (guest, guestSession),
            _ => (userNo, (string?)null),
        };

        var reply = await SendAsync(service, sentUser, session, "level-report-0001", Level);

        Assert.Equal((-1, error), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Equal(0, await service.App.Services.GetRequiredService<JudgementStore>().CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The cases go from the outside in: no text, not an array, an element that is no object,
    /// missing fields, then one bad value at a time in an otherwise good judgement (action, type of
    /// right, negative seconds, code). The last one lacks the closing bracket, so it isn't valid
    /// JSON at all.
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
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        var reply = await SendAsync(service, userNo, uuid, "level-report-0001", judgements);
        // Uses the same report id on purpose: had the refused report been remembered, this one
        // would count as a resend and nothing would be stored.
        var retry = await SendAsync(service, userNo, uuid, "level-report-0001", Level);

        Assert.Equal((-1, ErrorTexts.BadJudgements), ((int)reply["code"]!, (string)reply["error"]!));
        Assert.Equal(1, (int)retry["code"]!); // the refused one did not take the report id
        Assert.Equal(3, await service.App.Services.GetRequiredService<JudgementStore>().CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Sends the valid Level list with the result's fields added to the form, so a refusal can only
    /// come from the result.
    /// </summary>
    private static async Task<System.Text.Json.Nodes.JsonNode> SendWithResultAsync(TestService service, string userNo, string session, string reportId,
        params (string Name, string Value)[] result)
    {
        await LevelReportAsync(service, userNo, session, reportId);
        return await service.PostWithCookieAsync("game/judgements", session,
            [("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "2"), ("reportId", reportId), ("judgements", Level), .. result]);
    }

    /// <summary>
    /// The numbers add up: 5 right + 0 wrong + 3 unjudged = 8 visitors. They aren't the totals of
    /// the Level list sent beside them, which has only three judgements, and the service is
    /// expected to accept the two together.
    /// </summary>
    private static readonly (string, string)[] TimedOut =
        [("visitors", "8"), ("right", "5"), ("wrong", "0"), ("unjudged", "3"), ("score", "500"), ("stars", "2"), ("seconds", "61.5")];

    [Theory, Backends]
    public async Task The_levels_result_as_the_game_scored_it_is_kept_and_its_stars_count(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");

        var withResult = await SendWithResultAsync(service, userNo, uuid, "level-report-0001", TimedOut);
        // Sent without any result fields, which must stay acceptable; its attempt then has a null
        // Result, and that is how the two are told apart below.
        var older = await SendAsync(service, userNo, uuid, "level-report-0002", Level);

        Assert.Equal((1, 1), ((int)withResult["code"]!, (int)older["code"]!));
        var attempts = await service.App.Services.GetRequiredService<JudgementStore>().AttemptsAsync(null, long.Parse(userNo, CultureInfo.InvariantCulture));
        Assert.Equal(2, attempts.Count);
        // The time-out's three unjudged visitors keep it at two stars, though every judged question was right.
        var timedOut = attempts.Single(a => a.Result != null);
        Assert.Equal((new LevelResult(8, 5, 0, 3, 500, 2, 61.5), 2), (timedOut.Result, timedOut.Stars));
        // A report without a result is rated on its judgements, as before (2 of 3 right).
        Assert.Equal(2, attempts.Single(a => a.Result == null).Stars);
    }

    /// <summary>
    /// Each case changes one field of a result that is otherwise accepted. With unjudged at 2 the
    /// sum is 5 + 0 + 2 = 7 and not 8, and 9999 visitors breaks the same sum. NaN needs its own
    /// case because .NET can parse it as a double.
    /// </summary>
    [Theory]
    [Backends("stars", "")]
    [Backends("stars", "4")]
    [Backends("unjudged", "2")]
    [Backends("right", "-1")]
    [Backends("seconds", "abc")]
    [Backends("seconds", "NaN")]
    [Backends("visitors", "9999")]
    public async Task A_result_that_does_not_add_up_is_refused(string field, string value, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        // An empty value removes the field from the form altogether, so the first case tests a
        // result without its stars, not one with empty stars.
        var result = TimedOut.Select(f => f.Item1 == field ? (f.Item1, value) : f).Where(f => f.Item2.Length > 0).ToArray();

        var reply = await SendWithResultAsync(service, userNo, uuid, "level-report-0001", result);

        Assert.Equal((-1, ErrorTexts.BadJudgements), ((int)reply["code"]!, (string)reply["error"]!));
        // The judgements themselves were valid, so a bad result refuses the whole report.
        Assert.Equal(0, await service.App.Services.GetRequiredService<JudgementStore>().CountForAsync(long.Parse(userNo, CultureInfo.InvariantCulture)));
    }
}
