/*
 * Plays the part of a game that logs in, renews its session and logs out, and reads the JSON
 * replies, in which code 1 means accepted and -1 refused. A login that sends a device id returns a
 * uuid for the session and a renewToken; the same device can trade that token once for a fresh
 * pair. LoginFrom and Renew send these two requests, and TestService sends the others. Lapsing is
 * tested by moving the service's clock, not by waiting.
 */
using System.Text.Json.Nodes;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>The service's own id, the renewal token a game keeps instead of the password, and the game's logout.</summary>
public class SessionRenewalTests
{
    /// <summary>
    /// The token is bound to the device id sent at login, so a renewal must repeat this value to be
    /// accepted.
    /// </summary>
    private const string Device = "device-0123456789abcdef";

    /// <summary>
    /// Sends a device id along with the login, which LoginReplyAsync leaves out; a pupil gets a
    /// renewToken only this way.
    /// </summary>
    private static Task<JsonNode> LoginFrom(TestService service, string id, string password, string device) =>
        service.PostAsync("game/login", ("gameNo", "1"), ("loginId", id), ("loginPw", password), ("deviceId", device));

    /// <summary>
    /// Neither password nor session cookie goes along: the token and the device id must be enough
    /// by themselves.
    /// </summary>
    private static Task<JsonNode> Renew(TestService service, string token, string device) =>
        service.PostAsync("game/renew", ("gameNo", "1"), ("renewToken", token), ("deviceId", device));

    [Theory, Backends]
    public async Task The_service_id_is_made_once_per_database_and_named_by_login_and_user_info(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");

        var login = await service.LoginReplyAsync("pupil1", "pw-1");
        var id = (string)login["data"]!["serviceId"]!;
        var info = await service.UserInfoAsync((string)login["data"]!["uuid"]!);

        // The id is 32 lower-case hex digits. The two checks after it show that user info and a
        // second login repeat it, so it is not made anew for each session.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, (string)info["data"]!["serviceId"]!);
        Assert.Equal(id, (string)(await service.LoginReplyAsync("pupil1", "pw-1"))["data"]!["serviceId"]!);
    }

    [Fact]
    public async Task The_service_id_survives_a_restart_on_another_port_and_differs_between_databases()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-id-").FullName;
        try
        {
            var db = Path.Combine(folder, "kept.db");
            string first, second;
            // The guest logs in here because that account exists without adding a pupil. Each
            // block disposes its service before the next start, so the second one has to read the
            // id back from kept.db.
            await using (var a = await TestService.StartAsync(null, false, "--db", db)) first = (string)(await a.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["data"]!["serviceId"]!;
            await using (var b = await TestService.StartAsync(null, false, "--db", db)) second = (string)(await b.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["data"]!["serviceId"]!;
            // Started without --db, so it does not use kept.db and must have an id of its own.
            await using var other = await TestService.StartAsync();
            var third = (string)(await other.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["data"]!["serviceId"]!;

            Assert.Equal(first, second);
            Assert.NotEqual(first, third);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory, Backends]
    public async Task A_renewal_token_gives_a_new_session_once_and_only_to_the_computer_it_was_given_to(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var login = await LoginFrom(service, "pupil1", "pw-1", Device);
        var token = (string)login["data"]!["renewToken"]!;

        // The wrong device tries first on purpose: its refusal must not use up the token, because
        // the next line still renews with it.
        var elsewhere = await Renew(service, token, "another-device-0123456789");
        var renewed = await Renew(service, token, Device);
        var again = await Renew(service, token, Device);

        Assert.Equal(-1, (int)elsewhere["code"]!);
        Assert.Equal(1, (int)renewed["code"]!);
        var uuid = (string)renewed["data"]!["uuid"]!;
        Assert.Equal(1, (int)(await service.UserInfoAsync(uuid))["code"]!);
        Assert.NotEqual(token, (string)renewed["data"]!["renewToken"]!);
        // Used up: the token answered once; the next renewal needs the one handed out with it.
        Assert.Equal(-1, (int)again["code"]!);
        Assert.Equal(GameApi.SessionReason, (string)again["reason"]!);
        // The chain goes on: the token returned by the renewal works in its turn from the same
        // device.
        Assert.Equal(1, (int)(await Renew(service, (string)renewed["data"]!["renewToken"]!, Device))["code"]!);
    }

    [Theory, Backends]
    public async Task A_lapsed_session_is_refused_with_the_session_reason_and_renewed_after_lunch(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var login = await LoginFrom(service, "pupil1", "pw-1", Device);
        var uuid = (string)login["data"]!["uuid"]!;
        var userNo = (await service.UserInfoAsync(uuid))["data"]!["userNo"]!.ToJsonString();

        // Ninety minutes without a request is long enough for the session to lapse, while the
        // renewal token must still be good.
        service.Clock.Advance(TimeSpan.FromMinutes(90));
        var refused = await service.PostWithCookieAsync("game/prog/save", uuid,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "1"), ("reportId", "report-after-lunch"));
        // The token comes from the login before the break; no password is sent again.
        var renewed = await Renew(service, (string)login["data"]!["renewToken"]!, Device);
        var fresh = (string)renewed["data"]!["uuid"]!;
        Assert.Equal(1, (int)(await service.UserInfoAsync(fresh))["code"]!);
        // Sends the refused report once more under the new session with the same reportId. It must
        // be accepted, so the earlier refusal may not have marked that id as done.
        var saved = await service.PostWithCookieAsync("game/prog/save", fresh,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "1"), ("reportId", "report-after-lunch"));

        Assert.Equal(-1, (int)refused["code"]!);
        // Code -1 also answers a wrong password, so the reason is what tells a game that its
        // session is the cause.
        Assert.Equal(GameApi.SessionReason, (string)refused["reason"]!);
        Assert.Equal(1, (int)saved["code"]!);
        Assert.Equal("report-after-lunch", (string)saved["data"]!["reportId"]!);
    }

    /// <summary>
    /// Each row lacks one condition for a token: with true the guest logs in and does send a device
    /// id, with false a real pupil logs in without one.
    /// </summary>
    [Theory]
    [Backends(false)]
    [Backends(true)]
    public async Task The_guest_and_a_game_without_a_device_id_get_no_renewal_token(bool guest, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var reply = guest
            ? await LoginFrom(service, TestService.GuestId, TestService.GuestPassword, Device)
            : await service.LoginReplyAsync("pupil1", "pw-1");

        Assert.Equal(1, (int)reply["code"]!);
        // The indexer gives null both for a missing property and for a JSON null, so either form
        // of reply passes.
        Assert.Null(reply["data"]!["renewToken"]);
    }

    [Theory, Backends]
    public async Task Logout_ends_the_session_and_the_renewal_token(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var login = await LoginFrom(service, "pupil1", "pw-1", Device);
        var uuid = (string)login["data"]!["uuid"]!;
        var token = (string)login["data"]!["renewToken"]!;
        // Shows that the session works before the logout, so the -1 afterwards can only come from
        // the logout.
        Assert.Equal(1, (int)(await service.UserInfoAsync(uuid))["code"]!);

        // The uuid and the token are both sent, and both must stop working. The token is tried
        // from the right device, so the device check cannot be the reason for its refusal.
        var bye = await service.PostAsync("game/logout", ("gameNo", "1"), ("uuid", uuid), ("renewToken", token));

        Assert.Equal(1, (int)bye["code"]!);
        Assert.Equal(-1, (int)(await service.UserInfoAsync(uuid))["code"]!);
        Assert.Equal(-1, (int)(await Renew(service, token, Device))["code"]!);
        // Unknown or repeated logouts answer the same.
        Assert.Equal(1, (int)(await service.PostAsync("game/logout", ("gameNo", "1"), ("uuid", uuid), ("renewToken", token)))["code"]!);
    }
}
