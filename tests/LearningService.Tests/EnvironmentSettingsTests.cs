using Xunit;

namespace LearningService.Tests;

[Collection(EnvironmentCollection.Name)]
public class EnvironmentSettingsTests
{
    [Theory]
    [InlineData(null, "shared-guest", "shared-pw")]
    [InlineData("own-guest", "own-guest", "own-pw")]
    public async Task The_guest_account_follows_the_games_guest_variables_unless_the_service_has_its_own(
        string? ownId, string expectedId, string expectedPassword)
    {
        var saved = new[] { "TOLLMERE_SERVICE_GUESTID", "TOLLMERE_SERVICE_GUESTPASSWORD", "TOLLMERE_LS_GUEST__ID", "TOLLMERE_LS_GUEST__PASSWORD" }
            .ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("TOLLMERE_SERVICE_GUESTID", "shared-guest");
            Environment.SetEnvironmentVariable("TOLLMERE_SERVICE_GUESTPASSWORD", "shared-pw");
            Environment.SetEnvironmentVariable("TOLLMERE_LS_GUEST__ID", ownId);
            Environment.SetEnvironmentVariable("TOLLMERE_LS_GUEST__PASSWORD", ownId == null ? null : "own-pw");
            await using var service = await TestService.StartAsync(shippedAccounts: true);

            var info = await service.UserInfoAsync(await service.LoginAsync(expectedId, expectedPassword));

            Assert.True((bool)info["data"]!["isGuest"]!);
            Assert.Equal(-1, (int)(await service.LoginReplyAsync("guest", "tollmere-guest"))["code"]!);
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }
}
