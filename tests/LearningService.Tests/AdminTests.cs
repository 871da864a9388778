using System.Net;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class AdminTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("10.0.0.5", false)]
    [InlineData("::ffff:192.168.1.20", false)]
    [InlineData("fe80::1", false)]
    public void Inspection_is_open_only_to_callers_on_this_machine(string address, bool local)
    {
        Assert.Equal(local, AdminApi.IsLocal(IPAddress.Parse(address)));
    }

    [Theory]
    [Backends("/admin/progress?userNo=abc", 400)]
    [Backends("/admin/progress", 400)]
    [Backends("/admin/playtime?userNo=999", 404)]
    public async Task Inspection_needs_an_existing_user_number(string path, int status, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        using var response = await service.AdminResponseAsync(path);
        Assert.Equal(status, (int)response.StatusCode);
    }

    [Theory]
    [Backends(TestService.AdminToken, null, 200)]
    [Backends(TestService.AdminToken, "localhost:{port}", 200)]
    [Backends(null, null, 404)]
    [Backends("wrong-token-of-the-same-length-00", null, 404)]
    [Backends("", null, 404)]
    [Backends(TestService.AdminToken, "attacker.example:{port}", 404)]
    [Backends(TestService.AdminToken, "127.0.0.1", 404)]
    [Backends(TestService.AdminToken, "127.0.0.1:1", 404)]
    public async Task Inspection_needs_the_token_and_a_host_header_naming_this_machine(string? token, string? host, int status, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        using var response = await service.AdminResponseAsync("/admin/pupils", token, host?.Replace("{port}", $"{service.BaseAddress.Port}"));
        Assert.Equal(status, (int)response.StatusCode);
    }

    [Fact]
    public async Task Inspection_shows_the_thread_pool_to_the_token_only()
    {
        await using var service = await TestService.StartAsync();
        var pool = await service.AdminAsync("/admin/runtime");
        using var refused = await service.AdminResponseAsync("/admin/runtime", token: null);

        Assert.True((int)pool["threadPoolThreads"]! >= 1);
        Assert.True((int)pool["threadPoolBusy"]! >= 1); // at least the thread answering
        Assert.True((long)pool["threadPoolQueued"]! >= 0);
        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
    }

    [Theory, Backends]
    public async Task Without_a_token_setting_inspection_is_off(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: "--Admin:Token=");
        using var response = await service.AdminResponseAsync("/admin/pupils");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory, Backends]
    public async Task Inspection_can_be_switched_off(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: "--Admin:Enabled=false");
        using var response = await service.AdminResponseAsync("/admin/pupils");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5180", false)]
    [InlineData("http://localhost:5180", false)]
    [InlineData("http://[::1]:5180", false)]
    [InlineData("https://0.0.0.0:443", false)]
    [InlineData("http://0.0.0.0:80", true)]
    [InlineData("http://*:80", true)]
    [InlineData("http://10.1.2.3:8080", true)]
    public void Plain_http_addresses_reachable_from_other_machines_are_flagged(string url, bool flagged)
    {
        Assert.Equal(flagged, LearningServiceApp.PlainHttpOffLoopback(url).Any());
    }
}
