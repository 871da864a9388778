/*
 * Checks the login request: right and wrong credentials, missing or repeated fields, the guest
 * account, the wait after repeated failures, the budget of an address and the session cookie. Each
 * test starts its own service, so counts of failures don't carry over from one test to another.
 * Waits are passed by moving service.Clock on, not by sleeping. LoginReplyAsync returns the reply
 * for checking, while LoginAsync returns the session and stands in the tests where the login has
 * to succeed.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class LoginTests
{
    [Theory, Backends]
    public async Task A_right_password_gives_a_fresh_unguessable_session_each_time(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");

        var first = await service.LoginReplyAsync("pupil1", "pw-1");
        var second = await service.LoginAsync("pupil1", "pw-1");

        Assert.Equal(1, (int)first["code"]!);
        var uuid = (string)first["data"]!["uuid"]!;
        // 64 lower-case hex digits are 32 bytes.
        Assert.Matches(new Regex("^[0-9a-f]{64}$"), uuid);
        Assert.NotEqual(uuid, second);
    }

    /// <summary>
    /// An empty or blank id and an empty password have messages of their own. The rest, from an
    /// unknown id or a password in the wrong case to SQL text, gets the same WrongCredentials, so
    /// the answer doesn't tell which part was wrong. A blank inside the id ("pupil 1") is not
    /// removed.
    /// </summary>
    [Theory]
    [Backends("pupil1", "wrong", ErrorTexts.WrongCredentials)]
    [Backends("nobody", "pw-1", ErrorTexts.WrongCredentials)]
    [Backends("", "pw-1", ErrorTexts.MissingLoginId)]
    [Backends("   ", "pw-1", ErrorTexts.MissingLoginId)]
    [Backends("pupil1", "", ErrorTexts.MissingPassword)]
    [Backends("pupil 1", "pw-1", ErrorTexts.WrongCredentials)]
    [Backends("pupil1", "PW-1", ErrorTexts.WrongCredentials)]
    [Backends("' OR '1'='1", "' OR '1'='1", ErrorTexts.WrongCredentials)]
    [Backends("pupil1' --", "anything", ErrorTexts.WrongCredentials)]
    [Backends("x'; DROP TABLE accounts; --", "pw-1", ErrorTexts.WrongCredentials)]
    public async Task Refused_logins_answer_minus_one_with_a_message_for_the_pupil(string id, string password, string error, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");

        var reply = await service.LoginReplyAsync(id, password);

        Assert.Equal(-1, (int)reply["code"]!);
        Assert.Equal(error, (string)reply["error"]!);
        // Null here means that data is either absent or a JSON null; both pass.
        Assert.Null(reply["data"]);
        await service.LoginAsync("pupil1", "pw-1"); // the store is intact afterwards
    }

    [Theory]
    [Backends("Pupil1")]
    [Backends("  pupil1 ")]
    public async Task Login_ids_ignore_letter_case_and_surrounding_blanks(string typed, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.LoginAsync(typed, "pw-1");
    }

    [Theory, Backends]
    public async Task A_login_id_full_of_sql_characters_is_just_an_id(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("o'neil\";--", "pw'\"");
        await service.LoginAsync("o'neil\";--", "pw'\"");
    }

    [Theory, Backends]
    public async Task Fields_that_are_not_sent_at_all_are_treated_as_empty(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);

        // No account is added, because a missing field is reported before it matters whether the
        // pupil exists.
        var noId = await service.PostAsync("game/login", ("gameNo", "1"));
        var noPassword = await service.PostAsync("game/login", ("gameNo", "1"), ("loginId", "pupil1"));

        Assert.Equal((-1, ErrorTexts.MissingLoginId), ((int)noId["code"]!, (string)noId["error"]!));
        Assert.Equal((-1, ErrorTexts.MissingPassword), ((int)noPassword["code"]!, (string)noPassword["error"]!));
    }

    /// <summary>
    /// Null leaves the field out altogether. The id and the password are right, so only the game
    /// number can cause the refusal, and it is answered with -2 where other refused logins get -1.
    /// </summary>
    [Theory]
    [Backends(null)]
    [Backends("2")]
    [Backends("01x")]
    public async Task A_request_for_another_game_is_fatal(string? gameNo, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var fields = new List<(string, string)> { ("loginId", "pupil1"), ("loginPw", "pw-1") };
        if (gameNo != null) fields.Insert(0, ("gameNo", gameNo));

        var reply = await service.PostAsync("game/login", fields.ToArray());

        Assert.Equal(-2, (int)reply["code"]!);
        Assert.Equal(ErrorTexts.UnknownGame, (string)reply["error"]!);
    }

    [Theory, Backends]
    public async Task A_field_sent_twice_is_refused(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");

        // The first loginId fits the password, so a service that simply took the first value would
        // log the pupil in.
        var reply = await service.PostAsync("game/login", ("gameNo", "1"), ("loginId", "pupil1"), ("loginId", "other"), ("loginPw", "pw-1"));

        Assert.Equal((-1, ErrorTexts.BadRequest), ((int)reply["code"]!, (string)reply["error"]!));
    }

    [Theory, Backends]
    public async Task The_guest_account_of_the_settings_logs_in_and_is_marked_as_guest(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);

        var uuid = await service.LoginAsync(TestService.GuestId, TestService.GuestPassword);
        var info = await service.UserInfoAsync(uuid);

        Assert.True((bool)info["data"]!["isGuest"]!);
    }

    [Theory, Backends]
    public async Task Five_wrong_passwords_lock_a_pupil_out_for_a_while_but_never_the_guest(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        // Both accounts fail five times from the same address, so the only difference left is that
        // one of them is the guest.
        for (var i = 0; i < 5; i++)
        {
            await service.LoginReplyAsync("pupil1", "nope");
            await service.LoginReplyAsync(TestService.GuestId, "nope");
        }

        var locked = await service.LoginReplyAsync("pupil1", "pw-1");
        await service.LoginAsync(TestService.GuestId, TestService.GuestPassword);
        // Well beyond the first wait, which the test of growing delays places between 29 and 31
        // seconds.
        service.Clock.Advance(TimeSpan.FromMinutes(5.5));
        await service.LoginAsync("pupil1", "pw-1");

        Assert.Equal((-1, ErrorTexts.LockedOut), ((int)locked["code"]!, (string)locked["error"]!));
    }

    [Theory, Backends]
    public async Task A_right_password_resets_the_count_of_failures(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        // Four failures before and four after the right password make eight. Without the reset the
        // count would reach five and the last login would be held back.
        for (var i = 0; i < 4; i++) await service.LoginReplyAsync("pupil1", "nope");
        await service.LoginAsync("pupil1", "pw-1");
        for (var i = 0; i < 4; i++) await service.LoginReplyAsync("pupil1", "nope");

        await service.LoginAsync("pupil1", "pw-1");
    }

    [Theory, Backends]
    public async Task Thirty_parallel_wrong_guesses_count_as_thirty_and_only_the_first_five_are_checked(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var guesses = Enumerable.Range(0, 30).Select(i => $"guess-{i}").ToArray();
        // Select only starts the tasks as WhenAll walks through it, so the guesses overlap instead
        // of waiting for one another. Each has its own client.
        var replies = await Task.WhenAll(guesses.Select(async g =>
        {
            using var client = service.NewClient();
            return await TestService.LoginReplyAsync(client, "pupil1", g);
        }));

        var throttle = service.App.Services.GetRequiredService<LoginThrottle>();
        // Refused guesses are counted as well: the throttle shows all 30 for this id and address,
        // not just the checked ones.
        Assert.Equal(30, await throttle.AttemptsAsync("pupil1", "127.0.0.1"));
        // At most five of the 30 may reach the password check, so at least 25 are held back. Which
        // five it is depends on timing, so the test doesn't ask.
        Assert.True(replies.Count(r => (string)r["error"]! == ErrorTexts.LockedOut) >= 25);
        Assert.Equal(ErrorTexts.LockedOut, (string)(await service.LoginReplyAsync("pupil1", "pw-1"))["error"]!);
    }

    [Theory, Backends]
    public async Task An_unknown_id_and_a_wrong_password_look_alike_also_once_held_back(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var replies = new List<(string Known, string Unknown)>();
        // Seven rounds go past the limit of five, so the comparison covers both phases: the first
        // round gets WrongCredentials and the last LockedOut.
        for (var i = 0; i < 7; i++)
        {
            var known = await service.LoginReplyAsync("pupil1", "nope");
            var unknown = await service.LoginReplyAsync("nobody", "nope");
            replies.Add((known.ToJsonString(), unknown.ToJsonString()));
        }

        // Compares the whole JSON text, so a difference in any field would show, not just one in
        // the error.
        Assert.All(replies, r => Assert.Equal(r.Known, r.Unknown));
        Assert.Equal(ErrorTexts.WrongCredentials, (string)JsonNode.Parse(replies[0].Known)!["error"]!);
        Assert.Equal(ErrorTexts.LockedOut, (string)JsonNode.Parse(replies[^1].Known)!["error"]!);
    }

    [Theory, Backends]
    public async Task The_delay_after_repeated_failures_grows_and_a_right_password_after_it_clears_it(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        for (var i = 0; i < 5; i++) await service.LoginReplyAsync("pupil1", "nope");
        // A successful login carries an empty error, which is why "" stands for success below.
        string Error(JsonNode reply) => (string)reply["error"]!;

        var steps = new List<string>();
        // After five failures a try at 29 s is held back and one at 29 + 2 = 31 s is checked. That
        // wrong guess starts a longer wait, held at 59 s and open at 61 s, and the next is held at
        // 119 s and open at 121 s. The tries made too early use the right password and must not
        // lengthen the wait, or the ones 2 s later would be held back too.
        foreach (var (wait, password) in new[] { (29, "pw-1"), (2, "nope"), (59, "pw-1"), (2, "nope"), (119, "pw-1"), (2, "pw-1") })
        {
            service.Clock.Advance(TimeSpan.FromSeconds(wait));
            steps.Add(Error(await service.LoginReplyAsync("pupil1", password)));
        }
        // Four failures stay below the limit only if the count began again at zero; on top of the
        // old count the next login would be held back.
        for (var i = 0; i < 4; i++) await service.LoginReplyAsync("pupil1", "nope");
        var afterClearing = Error(await service.LoginReplyAsync("pupil1", "pw-1"));

        Assert.Equal([ErrorTexts.LockedOut, ErrorTexts.WrongCredentials, ErrorTexts.LockedOut, ErrorTexts.WrongCredentials, ErrorTexts.LockedOut, ""], steps);
        Assert.Equal("", afterClearing);
    }

    [Theory, Backends]
    public async Task A_classmate_guessing_from_another_address_does_not_hold_the_pupil_back(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        // The two clients come from different loopback addresses, since failures are counted for
        // an id together with an address.
        using var classmate = service.NewClient("127.0.0.2");
        using var pupil = service.NewClient("127.0.0.3");
        for (var i = 0; i < 10; i++) await TestService.LoginReplyAsync(classmate, "pupil1", "nope");

        // Even the right password is held back at the address that made the ten wrong guesses,
        // while the same login from the other address passes.
        var held = await TestService.LoginReplyAsync(classmate, "pupil1", "pw-1");
        var own = await TestService.LoginReplyAsync(pupil, "pupil1", "pw-1");

        Assert.Equal(ErrorTexts.LockedOut, (string)held["error"]!);
        Assert.Equal(1, (int)own["code"]!);
    }

    [Theory, Backends]
    public async Task Logins_beyond_the_budget_of_an_address_are_refused_with_a_message_to_wait(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: "--RateLimits:LoginsPerMinute=3");
        await service.AddPupilAsync("pupil1", "pw-1");
        // These logins all succeed and still use up the budget of 3, so it limits logins and not
        // just failures.
        for (var i = 0; i < 3; i++) await service.LoginAsync("pupil1", "pw-1");

        var reply = await service.LoginReplyAsync("pupil1", "pw-1");

        Assert.Equal((-1, ErrorTexts.TooManyRequests), ((int)reply["code"]!, (string)reply["error"]!));
    }

    [Theory, Backends]
    public async Task The_session_cookie_is_http_only_strict_and_limited_to_the_game_requests(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");

        using var login = await service.SendAsync("game/login", null, ("gameNo", "1"), ("loginId", "pupil1"), ("loginPw", "pw-1"));
        var uuid = (string)JsonNode.Parse(await login.Content.ReadAsStringAsync())!["data"]!["uuid"]!;
        // Sent without a cookie and with the session as a form field; the reply must set the
        // cookie for that same session, just as the login does.
        using var info = await service.SendAsync("game/userInfo", null, ("gameNo", "1"), ("uuid", uuid));

        foreach (var response in new[] { login, info })
        {
            var cookie = Assert.Single(response.Headers.GetValues("Set-Cookie"));
            // The whole header is compared, so another order of the attributes or an added one,
            // such as an expiry, fails the test.
            Assert.Equal($"{GameApi.SessionCookie}={uuid}; path=/api/game; samesite=strict; httponly", cookie);
        }
    }
}
