/*
 * Checks that a teacher's cookie loses its force once her session has ended on the server, even if
 * a browser still sends it. LogInAsync returns the cookie's value as a plain string, and
 * OpenClassesAsync and LogOutAsync each present that string from a new client. So nothing but the
 * string links the steps, and the answer depends on what the server still knows: OK means the
 * session holds, Redirect that it does not.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public partial class TeacherSessionTests
{
    /// <summary>
    /// Serves both the login page and the classes page, since the logout form needs an antiforgery
    /// token too.
    /// </summary>
    [GeneratedRegex("name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    /// <summary>
    /// The caller owns the container, so it can put cookies in beforehand or read them afterwards.
    /// </summary>
    private static HttpClient Browser(TestService service, CookieContainer cookies) =>
        new(new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = service.BaseAddress };

    /// <summary>The teacher's cookie as her browser holds it after logging in.</summary>
    private static async Task<string> LogInAsync(TestService service, string password)
    {
        var cookies = new CookieContainer();
        using var browser = Browser(service, cookies);
        var token = TokenField().Match(await browser.GetStringAsync("/teacher/login")).Groups[1].Value;
        using var response = await browser.PostAsync("/teacher/login",
            new FormUrlEncodedContent([new("LoginId", "t1"), new("Password", password), new("__form", token)]));
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // The container gives out only cookies whose path fits the address, so the lookup has to
        // use one under /teacher/.
        return cookies.GetCookies(new Uri(service.BaseAddress, "/teacher/"))[Dashboard.TeacherCookie]!.Value;
    }

    /// <summary>The status of the classes page for a browser that holds only this teacher cookie.</summary>
    private static async Task<HttpStatusCode> OpenClassesAsync(TestService service, string cookie)
    {
        // With UseCookies off, the Cookie header goes out as written and nothing from a reply is
        // kept.
        using var client = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = service.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/teacher/");
        request.Headers.Add("Cookie", $"{Dashboard.TeacherCookie}={cookie}");
        using var response = await client.SendAsync(request);
        return response.StatusCode;
    }

    private static async Task LogOutAsync(TestService service, string cookie)
    {
        var cookies = new CookieContainer();
        // The path /teacher covers both requests below. The same container also picks up the
        // antiforgery cookie from the page, which the post must send back.
        cookies.Add(new Uri(service.BaseAddress, "/teacher/"), new Cookie(Dashboard.TeacherCookie, cookie, "/teacher"));
        using var browser = Browser(service, cookies);
        var token = TokenField().Match(await browser.GetStringAsync("/teacher/")).Groups[1].Value;
        using var response = await browser.PostAsync("/teacher/?handler=logout", new FormUrlEncodedContent([new("__form", token)]));
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
    }

    [Theory]
    [InlineData("logout")]
    [InlineData("passwd")]
    public async Task A_teachers_cookie_opens_nothing_once_her_session_ended_on_the_server(string ending)
    {
        await using var service = await TestService.StartAsync();
        var hasher = service.App.Services.GetRequiredService<PasswordHasher>();
        await service.App.Services.GetRequiredService<TeacherStore>().CreateAsync("t1", "이선생", hasher.Hash("teacher-pw-1"), 0);
        // Two logins make two separate sessions: the first is the one ended by a logout, the
        // second shows how far the ending reaches.
        var kept = await LogInAsync(service, "teacher-pw-1");
        var other = await LogInAsync(service, "teacher-pw-1");
        Assert.Equal(HttpStatusCode.OK, await OpenClassesAsync(service, kept));

        if (ending == "logout") await LogOutAsync(service, kept);
        else
        {
            // Runs the account command in this process against the database of the running
            // service, with the new password read as a line of input. The service is not
            // restarted, so it has to notice the change through the database.
            var code = await AccountCommand.RunAsync(["teacher", "passwd", "t1", "--db", service.DbPath],
                new StringReader("teacher-pw-2\n"), TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, code);
        }

        Assert.Equal(HttpStatusCode.Redirect, await OpenClassesAsync(service, kept));
        // A logout ends that browser's session only; a new password ends them all.
        Assert.Equal(ending == "logout" ? HttpStatusCode.OK : HttpStatusCode.Redirect, await OpenClassesAsync(service, other));
        // A new login with the password now in force must still work, so ending a session does not
        // shut the teacher out.
        Assert.Equal(HttpStatusCode.OK, await OpenClassesAsync(service, await LogInAsync(service, ending == "logout" ? "teacher-pw-1" : "teacher-pw-2")));
    }
}
