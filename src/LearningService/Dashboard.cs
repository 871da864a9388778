using System.Reflection;
using System.Security.Claims;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.WebEncoders;

namespace Tollmere.LearningService;

/// <summary>
/// The teachers' dashboard under /teacher/: server-rendered pages, teacher sessions in an HttpOnly, SameSite=Strict
/// cookie (Secure under https), antiforgery tokens on every form, and a content policy that lets the pages load
/// nothing from another host.
/// </summary>
public static class Dashboard
{
    public const string Scheme = CookieAuthenticationDefaults.AuthenticationScheme;
    public const string TeacherPolicy = "teacher";
    public const string TeacherRole = "teacher";
    public const string TeacherCookie = "tollmere_teacher";
    public const string AntiforgeryCookie = "tollmere_teacher_form";
    public const string DeviceCookie = "tollmere_teacher_device";
    public static readonly TimeSpan CookieLifetime = TimeSpan.FromHours(8);

    public static void AddServices(IServiceCollection services, ServiceOptions options)
    {
        services.AddSingleton<TeacherStore>();
        services.AddSingleton<ClassImport>();
        services.AddSingleton<DashboardData>();
        services.AddSingleton(sp => new TeacherLogins(
            LoginThrottle.ForTeachers(sp.GetRequiredService<LearningDatabase>()), LoginCeiling.ForTeachers(sp.GetRequiredService<LearningDatabase>())));
        services.AddSingleton<TeacherSessions>();
        services.AddSingleton<IAttentionRule, PlayAttentionRule>();
        services.AddSingleton<SlipStore>();
        services.AddSingleton<Roster>();

        // The keys that sign the teachers' cookies live beside the database, readable by the service's user only.
        services.AddDataProtection()
            .SetApplicationName("Tollmere.LearningService")
            .PersistKeysToFileSystem(PrivateFolder(options.KeysFolder));

        services.AddAuthentication(Scheme).AddCookie(Scheme, cookie =>
        {
            cookie.Cookie.Name = TeacherCookie;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.Cookie.Path = "/teacher";
            cookie.LoginPath = "/teacher/login";
            cookie.AccessDeniedPath = "/teacher/login";
            cookie.ExpireTimeSpan = CookieLifetime;
            cookie.SlidingExpiration = true;
            // The cookie is only a signed pointer to a session on the server: once that has ended, it opens nothing.
            cookie.Events.OnValidatePrincipal = async validate =>
            {
                var sessions = validate.HttpContext.RequestServices.GetRequiredService<TeacherSessions>();
                var clock = validate.HttpContext.RequestServices.GetRequiredService<ServiceClock>();
                var principal = validate.Principal;
                var live = principal != null
                    && long.TryParse(principal.FindFirstValue(ClaimTypes.NameIdentifier), out var teacherNo)
                    && await sessions.IsLiveAsync(principal.FindFirstValue(TeacherSessions.SessionClaim), teacherNo, clock.NowMs, validate.HttpContext.RequestAborted);
                if (!live)
                {
                    validate.RejectPrincipal();
                    await validate.HttpContext.SignOutAsync(Scheme);
                }
            };
        });
        services.AddAuthorization(a => a.AddPolicy(TeacherPolicy, p => p.RequireAuthenticatedUser().RequireRole(TeacherRole)));
        services.AddAntiforgery(a =>
        {
            a.Cookie.Name = AntiforgeryCookie;
            a.Cookie.SameSite = SameSiteMode.Strict;
            a.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            a.Cookie.Path = "/teacher";
            a.FormFieldName = "__form";
        });
        // Korean stays readable in the pages; the characters that matter to HTML are still encoded.
        services.Configure<WebEncoderOptions>(o => o.TextEncoderSettings = new TextEncoderSettings(UnicodeRanges.All));
        services.AddRazorPages(pages =>
        {
            pages.Conventions.AuthorizeFolder("/Teacher", TeacherPolicy);
            pages.Conventions.AllowAnonymousToPage("/Teacher/Login");
        }).AddApplicationPart(typeof(Dashboard).Assembly);
    }

    public static void Map(WebApplication app)
    {
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments("/teacher"))
            {
                var headers = context.Response.Headers;
                headers.ContentSecurityPolicy =
                    "default-src 'none'; style-src 'self'; font-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
                headers.XContentTypeOptions = "nosniff";
                headers.XFrameOptions = "DENY";
                headers["Referrer-Policy"] = "no-referrer";
                // Pages are not cached: the antiforgery token of their forms marks them no-store; the export below.
            }
            await next();
        });
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapGet("/teacher/assets/{name}", (string name) => Asset(name));
        app.MapRazorPages();
    }

    private static IResult Asset(string name)
    {
        var (resource, type) = name switch
        {
            "dashboard.css" => ("dashboard.css", "text/css; charset=utf-8"),
            "font-regular.ttf" => ("dashboard-font-regular.ttf", "font/ttf"),
            "font-bold.ttf" => ("dashboard-font-bold.ttf", "font/ttf"),
            _ => (null, null),
        };
        var stream = resource == null ? null : Assembly.GetExecutingAssembly().GetManifestResourceStream(resource);
        return stream == null ? Results.NotFound() : Results.Stream(stream, type);
    }

    public static long TeacherNo(ClaimsPrincipal user) =>
        long.TryParse(user.FindFirstValue(ClaimTypes.NameIdentifier), out var no) ? no : throw new InvalidOperationException("Not a teacher's session.");

    private static DirectoryInfo PrivateFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return new DirectoryInfo(path);
    }
}

/// <summary>The teachers' login throttle and ceiling, kept apart from the pupils' so that neither can hold the other back.</summary>
public sealed class TeacherLogins(LoginThrottle throttle, LoginCeiling ceiling)
{
    public LoginThrottle Throttle { get; } = throttle;
    public LoginCeiling Ceiling { get; } = ceiling;
}
