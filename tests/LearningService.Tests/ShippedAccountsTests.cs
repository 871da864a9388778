/*
 * Logs in with the accounts that the service creates itself when started with shippedAccounts, so
 * no test adds a pupil first. LoginAsync gives the session id, and UserInfoAsync turns it into the
 * info that is checked.
 */
using Xunit;

namespace LearningService.Tests;

public class ShippedAccountsTests
{
    [Theory]
    [Backends("demo3", "tollmere3", 0, 0)]
    [Backends("demo4", "tollmere4", 4, 2)]
    [Backends("demo5", "tollmere5", 0, 0)]
    [Backends("demo6", "tollmere6", 0, 0)]
    public async Task The_documented_demo_pupils_log_in_and_demo4_resumes_grade_4_stage_2(string id, string password, int grade, int stage, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, shippedAccounts: true);

        var info = await service.UserInfoAsync(await service.LoginAsync(id, password));

        Assert.False((bool)info["data"]!["isGuest"]!);
        // A pupil without progress reports 0 for both, which is outside the valid ranges, so only
        // demo4 has a place to resume.
        Assert.Equal((grade, stage), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
    }

    [Theory, Backends]
    public async Task The_documented_guest_account_logs_in_as_a_guest(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, shippedAccounts: true);

        var info = await service.UserInfoAsync(await service.LoginAsync("guest", "tollmere-guest"));

        Assert.True((bool)info["data"]!["isGuest"]!);
    }

    [Theory, Backends]
    public async Task Demo_pupils_can_be_left_out(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, shippedAccounts: true, settings: "--Seed:DemoPupils=false");

        // The raw reply is used here because the login is meant to fail.
        Assert.Equal(-1, (int)(await service.LoginReplyAsync("demo3", "tollmere3"))["code"]!);
    }
}
