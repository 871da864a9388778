using System.Text.RegularExpressions;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class LoginTests
{
    [Fact]
    public async Task A_right_password_gives_a_fresh_unguessable_session_each_time()
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");

        var first = await service.LoginReplyAsync("pupil1", "pw-1");
        var second = await service.LoginAsync("pupil1", "pw-1");

        Assert.Equal(1, (int)first["code"]!);
        var uuid = (string)first["data"]!["uuid"]!;
        Assert.Matches(new Regex("^[0-9a-f]{64}$"), uuid);
        Assert.NotEqual(uuid, second);
    }

    [Theory]
    [InlineData("pupil1", "wrong", ErrorTexts.WrongCredentials)]
    [InlineData("nobody", "pw-1", ErrorTexts.WrongCredentials)]
    [InlineData("", "pw-1", ErrorTexts.MissingLoginId)]
    [InlineData("   ", "pw-1", ErrorTexts.MissingLoginId)]
    [InlineData("pupil1", "", ErrorTexts.MissingPassword)]
    [InlineData("pupil 1", "pw-1", ErrorTexts.WrongCredentials)]
    [InlineData("pupil1", "PW-1", ErrorTexts.WrongCredentials)]
    [InlineData("' OR '1'='1", "' OR '1'='1", ErrorTexts.WrongCredentials)]
    [InlineData("pupil1' --", "anything", ErrorTexts.WrongCredentials)]
    [InlineData("x'; DROP TABLE accounts; --", "pw-1", ErrorTexts.WrongCredentials)]
    public async Task Refused_logins_answer_minus_one_with_a_message_for_the_pupil(string id, string password, string error)
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");

        var reply = await service.LoginReplyAsync(id, password);

        Assert.Equal(-1, (int)reply["code"]!);
        Assert.Equal(error, (string)reply["error"]!);
        Assert.Null(reply["data"]);
        await service.LoginAsync("pupil1", "pw-1"); // the store is intact afterwards
    }

    [Theory]
    [InlineData("Pupil1")]
    [InlineData("  pupil1 ")]
    public async Task Login_ids_ignore_letter_case_and_surrounding_blanks(string typed)
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");
        await service.LoginAsync(typed, "pw-1");
    }

    [Fact]
    public async Task A_login_id_full_of_sql_characters_is_just_an_id()
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("o'neil\";--", "pw'\"");
        await service.LoginAsync("o'neil\";--", "pw'\"");
    }

    [Fact]
    public async Task Fields_that_are_not_sent_at_all_are_treated_as_empty()
    {
        await using var service = await TestService.StartAsync();

        var noId = await service.PostAsync("game/login", ("gameNo", "1"));
        var noPassword = await service.PostAsync("game/login", ("gameNo", "1"), ("loginId", "pupil1"));

        Assert.Equal((-1, ErrorTexts.MissingLoginId), ((int)noId["code"]!, (string)noId["error"]!));
        Assert.Equal((-1, ErrorTexts.MissingPassword), ((int)noPassword["code"]!, (string)noPassword["error"]!));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("2")]
    [InlineData("01x")]
    public async Task A_request_for_another_game_is_fatal(string? gameNo)
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");
        var fields = new List<(string, string)> { ("loginId", "pupil1"), ("loginPw", "pw-1") };
        if (gameNo != null) fields.Insert(0, ("gameNo", gameNo));

        var reply = await service.PostAsync("game/login", fields.ToArray());

        Assert.Equal(-2, (int)reply["code"]!);
        Assert.Equal(ErrorTexts.UnknownGame, (string)reply["error"]!);
    }

    [Fact]
    public async Task A_field_sent_twice_is_refused()
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");

        var reply = await service.PostAsync("game/login", ("gameNo", "1"), ("loginId", "pupil1"), ("loginId", "other"), ("loginPw", "pw-1"));

        Assert.Equal((-1, ErrorTexts.BadRequest), ((int)reply["code"]!, (string)reply["error"]!));
    }

    [Fact]
    public async Task The_guest_account_of_the_settings_logs_in_and_is_marked_as_guest()
    {
        await using var service = await TestService.StartAsync();

        var uuid = await service.LoginAsync(TestService.GuestId, TestService.GuestPassword);
        var info = await service.UserInfoAsync(uuid);

        Assert.True((bool)info["data"]!["isGuest"]!);
    }

    [Fact]
    public async Task Five_wrong_passwords_lock_a_pupil_out_for_a_while_but_never_the_guest()
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");
        for (var i = 0; i < 5; i++)
        {
            await service.LoginReplyAsync("pupil1", "nope");
            await service.LoginReplyAsync(TestService.GuestId, "nope");
        }

        var locked = await service.LoginReplyAsync("pupil1", "pw-1");
        await service.LoginAsync(TestService.GuestId, TestService.GuestPassword);
        service.Clock.Advance(TimeSpan.FromMinutes(5.5));
        await service.LoginAsync("pupil1", "pw-1");

        Assert.Equal((-1, ErrorTexts.LockedOut), ((int)locked["code"]!, (string)locked["error"]!));
    }

    [Fact]
    public async Task A_right_password_resets_the_count_of_failures()
    {
        await using var service = await TestService.StartAsync();
        service.AddPupil("pupil1", "pw-1");
        for (var i = 0; i < 4; i++) await service.LoginReplyAsync("pupil1", "nope");
        await service.LoginAsync("pupil1", "pw-1");
        for (var i = 0; i < 4; i++) await service.LoginReplyAsync("pupil1", "nope");

        await service.LoginAsync("pupil1", "pw-1");
    }
}
