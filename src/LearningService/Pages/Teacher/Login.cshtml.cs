using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Logging;

namespace Tollmere.LearningService.Pages.Teacher;

[EnableRateLimiting(RateLimits.TeacherLoginPolicy)]
public sealed class LoginModel(TeacherStore teachers, TeacherLogins logins, PasswordHasher hasher, ServiceOptions options, ServiceClock clock, ILogger<LoginModel> log)
    : PageModel
{
    [BindProperty] public string LoginId { get; set; } = "";
    [BindProperty] public string Password { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string? ReturnUrl { get; set; }

    public string? Error { get; private set; }

    public void OnGet() { }

    public async Task<IActionResult> OnPostAsync()
    {
        var loginId = LoginId.Trim();
        var now = clock.NowMs;
        // As for the pupils: one password check per refusal, one text for an unknown id and a wrong password, and
        // a growing wait per id and address after repeated failures.
        if (!AccountRules.IsValidLoginId(loginId) || !AccountRules.IsValidPassword(Password))
            return Refuse(ErrorTexts.WrongCredentials);
        var key = LoginThrottle.KeyOf(loginId);
        var address = RateLimits.ClientAddress(HttpContext);
        if (options.MaxLoginFailures > 0 && !logins.Throttle.Reserve(key, address, now, options.MaxLoginFailures,
                (long)options.FirstLoginDelay.TotalMilliseconds, (long)options.LockoutTime.TotalMilliseconds))
            return Refuse(ErrorTexts.LockedOut);
        var teacher = teachers.FindByLoginId(loginId);
        if (teacher == null) return Refuse(ErrorTexts.WrongCredentials);
        if (!hasher.Verify(Password, teacher.PasswordHash, out var rehash))
        {
            log.LogInformation("Refused a teacher login: wrong password");
            Error = ErrorTexts.WrongCredentials;
            return Page();
        }
        logins.Throttle.Clear(key, address);
        if (rehash) teachers.SetPasswordHash(teacher.TeacherNo, hasher.Hash(Password));

        var identity = new ClaimsIdentity(
        [
            new Claim(ClaimTypes.NameIdentifier, teacher.TeacherNo.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new Claim(ClaimTypes.Name, teacher.Name),
            new Claim(ClaimTypes.Role, Dashboard.TeacherRole),
        ], Dashboard.Scheme);
        await HttpContext.SignInAsync(Dashboard.Scheme, new ClaimsPrincipal(identity));
        log.LogInformation("Teacher {TeacherNo} logged in", teacher.TeacherNo);
        return LocalRedirect(ReturnUrl is { } url && Url.IsLocalUrl(url) && url.StartsWith("/teacher/", StringComparison.Ordinal) ? url : "/teacher/");
    }

    private PageResult Refuse(string error)
    {
        hasher.VerifyNothing(Password.Length > 0 ? Password : "-");
        Error = error;
        return Page();
    }
}
