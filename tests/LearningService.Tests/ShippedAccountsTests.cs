using Xunit;

namespace LearningService.Tests;

public class ShippedAccountsTests
{
    [Theory]
    [InlineData("demo3", "tollmere3", 0, 0)]
    [InlineData("demo4", "tollmere4", 4, 2)]
    [InlineData("demo5", "tollmere5", 0, 0)]
    [InlineData("demo6", "tollmere6", 0, 0)]
    public async Task The_documented_demo_pupils_log_in_and_demo4_resumes_grade_4_stage_2(string id, string password, int grade, int stage)
    {
        await using var service = await TestService.StartAsync(shippedAccounts: true);

        var info = await service.UserInfoAsync(await service.LoginAsync(id, password));

        Assert.False((bool)info["data"]!["isGuest"]!);
        Assert.Equal((grade, stage), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
    }

    [Fact]
    public async Task The_documented_guest_account_logs_in_as_a_guest()
    {
        await using var service = await TestService.StartAsync(shippedAccounts: true);

        var info = await service.UserInfoAsync(await service.LoginAsync("guest", "tollmere-guest"));

        Assert.True((bool)info["data"]!["isGuest"]!);
    }

    [Fact]
    public async Task Demo_pupils_can_be_left_out()
    {
        await using var service = await TestService.StartAsync(shippedAccounts: true, settings: "--Seed:DemoPupils=false");

        Assert.Equal(-1, (int)(await service.LoginReplyAsync("demo3", "tollmere3"))["code"]!);
    }
}
