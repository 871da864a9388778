using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Xunit;

namespace LearningService.Tests;

public class HttpErrorTests
{
    public static TheoryData<string, string, string?, int, string> Requests => new()
    {
        { "GET", "/api/game/login", null, 405, "Method Not Allowed" },
        { "POST", "/api/game/unknown", "gameNo=1", 404, "Not Found" },
        { "POST", "/api/game/login", "{\"gameNo\":1}", 415, "Unsupported Media Type" },
    };

    [Theory, BackendCases(nameof(Requests))]
    public async Task Requests_the_game_never_sends_get_an_http_error_with_the_service_error_body(
        string method, string path, string? json, int status, string error, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, path.EndsWith("login", StringComparison.Ordinal) ? "application/json" : "application/x-www-form-urlencoded");

        using var response = await service.Http.SendAsync(request);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(status, (int)body["status"]!);
        Assert.Equal(error, (string)body["error"]!);
        Assert.Equal(path, (string)body["path"]!);
        Assert.EndsWith("Z", (string)body["timestamp"]!);
    }

    [Theory, Backends]
    public async Task An_empty_post_is_answered_as_a_form_without_fields(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);

        using var response = await service.Http.PostAsync("/api/game/over", null);
        var body = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(-1, (int)body["code"]!);
    }

    [Theory, Backends]
    public async Task An_oversized_body_is_refused_without_harm(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");

        var reply = await service.Http.PostAsync("/api/game/login", new FormUrlEncodedContent(
            [KeyValuePair.Create("gameNo", "1"), KeyValuePair.Create("loginId", "pupil1"), KeyValuePair.Create("loginPw", new string('x', 200_000))]));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        await service.LoginAsync("pupil1", "pw-1");
    }

    [Theory, Backends]
    public async Task Game_requests_beyond_the_budget_of_an_address_get_429_with_a_time_to_wait(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: "--RateLimits:GameRequestsPerMinute=2");
        for (var i = 0; i < 2; i++) await service.UserInfoAsync("no-session");

        using var response = await service.SendAsync("game/userInfo", null, ("gameNo", "1"), ("uuid", "no-session"));

        Assert.Equal(429, (int)response.StatusCode);
        Assert.True(int.Parse(response.Headers.RetryAfter!.ToString(), CultureInfo.InvariantCulture) > 0);
        Assert.Equal(429, (int)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["status"]!);
    }
}
