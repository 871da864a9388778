using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

[Collection(EnvironmentCollection.Name)]
public class EnvironmentSettingsTests
{
    [Theory]
    [Backends(null, "shared-guest", "shared-pw")]
    [Backends("own-guest", "own-guest", "own-pw")]
    public async Task The_guest_account_follows_the_games_guest_variables_unless_the_service_has_its_own(
        string? ownId, string expectedId, string expectedPassword, Backend backend)
    {
        var saved = new[] { "TOLLMERE_SERVICE_GUESTID", "TOLLMERE_SERVICE_GUESTPASSWORD", "TOLLMERE_LS_GUEST__ID", "TOLLMERE_LS_GUEST__PASSWORD" }
            .ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("TOLLMERE_SERVICE_GUESTID", "shared-guest");
            Environment.SetEnvironmentVariable("TOLLMERE_SERVICE_GUESTPASSWORD", "shared-pw");
            Environment.SetEnvironmentVariable("TOLLMERE_LS_GUEST__ID", ownId);
            Environment.SetEnvironmentVariable("TOLLMERE_LS_GUEST__PASSWORD", ownId == null ? null : "own-pw");
            await using var service = await TestService.StartAsync(backend, shippedAccounts: true);

            var info = await service.UserInfoAsync(await service.LoginAsync(expectedId, expectedPassword));

            Assert.True((bool)info["data"]!["isGuest"]!);
            Assert.Equal(-1, (int)(await service.LoginReplyAsync("guest", "tollmere-guest"))["code"]!);
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }

    [Theory, Backends]
    public async Task The_demo_class_takes_its_teachers_password_from_the_environment_and_refuses_to_start_without_it(Backend backend)
    {
        var saved = Environment.GetEnvironmentVariable(ServiceOptions.TeacherPasswordVariable);
        try
        {
            Environment.SetEnvironmentVariable(ServiceOptions.TeacherPasswordVariable, null);
            var refused = await Assert.ThrowsAsync<ServiceConfigException>(() => TestService.StartAsync(backend, settings: "--Seed:DemoClass=true"));
            Assert.Contains("TOLLMERE_TEACHER_PASSWORD", refused.Message);

            Environment.SetEnvironmentVariable(ServiceOptions.TeacherPasswordVariable, "demo-teacher-pw");
            await using var service = await TestService.StartAsync(backend, shippedAccounts: true, settings: "--Seed:DemoClass=true");
            var services = service.App.Services;
            var teacher = (await services.GetRequiredService<TeacherStore>().FindByLoginIdAsync("teacher1"))!;
            var hasher = services.GetRequiredService<PasswordHasher>();
            Assert.True(hasher.Verify("demo-teacher-pw", teacher.PasswordHash));
            var classes = await services.GetRequiredService<TeacherStore>().ClassesOfAsync(teacher.TeacherNo);
            Assert.True(Assert.Single(classes).Pupils >= 4);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServiceOptions.TeacherPasswordVariable, saved);
        }
    }
}
