/*
 * Logs teachers in through the web form and checks how empty fields and repeated failures are
 * answered. LogInAsync fetches the page first, because the post needs the antiforgery cookie as
 * well as the matching token that TokenField finds in the HTML. The tests create the teacher with
 * a hash from the service's own PasswordHasher, so the form can verify the password. A refused
 * login answers OK with an error text in the page, while a successful one redirects.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public partial class TeacherLoginTests
{
    /// <summary>Posts the teacher login form as a browser would: with the form's antiforgery token and its cookie.</summary>
    private static async Task<(HttpStatusCode Status, string Body)> LogInAsync(TestService service, string loginId, string password)
    {
        // A new container for each call makes every login a fresh browser. Redirects are not
        // followed, so the caller sees the status of the post itself.
        var cookies = new CookieContainer();
        using var client = new HttpClient(new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = service.BaseAddress };
        var page = await client.GetStringAsync("/teacher/login");
        var token = TokenField().Match(page).Groups[1].Value;
        using var response = await client.PostAsync("/teacher/login",
            new FormUrlEncodedContent([new("LoginId", loginId), new("Password", password), new("__form", token)]));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Expects name, type and value in exactly this order; if the page wrote them otherwise, the
    /// token would come out empty and the post would be sent without it.
    /// </summary>
    [GeneratedRegex("name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    /// <summary>
    /// Teacher t1 exists with this password, so in the first two rows the filled field is correct
    /// and only the empty one can cause the refusal.
    /// </summary>
    [Theory]
    [Backends("", "teacher-pw-1")]
    [Backends("t1", "")]
    [Backends("", "")]
    public async Task An_empty_field_is_refused_as_a_wrong_login(string loginId, string password, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var hasher = service.App.Services.GetRequiredService<PasswordHasher>();
        await service.App.Services.GetRequiredService<TeacherStore>().CreateAsync("t1", "이선생", hasher.Hash("teacher-pw-1"), 0);

        var (status, body) = await LogInAsync(service, loginId, password);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains(ErrorTexts.WrongCredentials, body);
    }

    [Theory, Backends]
    public async Task Failed_teacher_logins_are_held_back_like_the_pupils_and_apart_from_them(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var hasher = service.App.Services.GetRequiredService<PasswordHasher>();
        await service.App.Services.GetRequiredService<TeacherStore>().CreateAsync("t1", "이선생", hasher.Hash("teacher-pw-1"), 0);
        await service.AddPupilAsync("t1", "pupil-pw"); // a pupil with the same id is another account

        var first = await LogInAsync(service, "t1", "nope");
        // With the first attempt this makes six failures, after which even the right password is
        // held back.
        for (var i = 0; i < 5; i++) await LogInAsync(service, "t1", "nope");
        var held = await LogInAsync(service, "t1", "teacher-pw-1");
        var pupil = await service.LoginReplyAsync("t1", "pupil-pw");
        // Six minutes is well past the 30 seconds announced, so the same login must now succeed.
        service.Clock.Advance(TimeSpan.FromMinutes(6));
        var later = await LogInAsync(service, "t1", "teacher-pw-1");

        Assert.Contains(ErrorTexts.WrongCredentials, first.Body);
        // The teacher is told how long to wait.
        Assert.Contains("로그인에 여러 번 실패했습니다. 30초 뒤에 다시 해 주세요.", held.Body);
        Assert.Equal(1, (int)pupil["code"]!);
        Assert.Equal((HttpStatusCode.Redirect, ""), (later.Status, later.Body));
    }
}
