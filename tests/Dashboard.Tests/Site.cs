using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using Tollmere.LearningService;
using Xunit;

namespace Dashboard.Tests;

/// <summary>
/// The learning service with the demo class and a second teacher's class, and Debian's chromium driven by
/// Playwright (started by its path; never downloaded). Every test opens its own browser context.
/// </summary>
public sealed class Site : IAsyncLifetime
{
    public const string TeacherPassword = "demo-teacher-pass";
    public const string OtherTeacher = "teacher2";
    public const string OtherPassword = "other-teacher-pass";

    private readonly string _folder = Directory.CreateTempSubdirectory("tollmere-dashboard-").FullName;
    private IPlaywright? _playwright;

    public WebApplication App { get; private set; } = null!;
    public IBrowser Browser { get; private set; } = null!;
    public string Url { get; private set; } = "";
    public long OtherClassNo { get; private set; }
    public long OtherPupilNo { get; private set; }
    public string DbPath => Path.Combine(_folder, "service.db");

    /// <summary>Where the screenshots go: TOLLMERE_SCREENSHOT_DIR, or a folder in the temporary folder.</summary>
    public static string ScreenshotFolder =>
        Environment.GetEnvironmentVariable("TOLLMERE_SCREENSHOT_DIR") is { Length: > 0 } dir ? dir : Path.Combine(Path.GetTempPath(), "tollmere-dashboard-screenshots");

    public static string ChromiumPath =>
        Environment.GetEnvironmentVariable("TOLLMERE_CHROMIUM") is { Length: > 0 } path ? path : "/usr/bin/chromium";

    public async Task InitializeAsync()
    {
        App = await LearningServiceApp.StartAsync(
        [
            "--urls", "http://127.0.0.1:0", "--db", DbPath, "--Security:Pbkdf2Iterations=1000", "--Logging:LogLevel:Default=Error",
        ]);
        Url = LearningServiceApp.ListeningAddress(App).TrimEnd('/');
        var services = App.Services;
        await services.GetRequiredService<DemoClassSeeder>().SeedWithAsync(TeacherPassword);
        var teachers = services.GetRequiredService<TeacherStore>();
        var hasher = services.GetRequiredService<PasswordHasher>();
        var other = (await teachers.CreateAsync(OtherTeacher, "다른 선생님", hasher.Hash(OtherPassword), 0))!.Value;
        OtherClassNo = await teachers.EnsureClassAsync(other, "6학년 1반", 0);
        OtherPupilNo = (await services.GetRequiredService<AccountStore>().CreateAsync("other01", "다른반 학생", hasher.Hash("pw-other"), false, 0))!.Value;
        await teachers.PlacePupilAsync(OtherPupilNo, OtherClassNo, 6);

        if (!File.Exists(ChromiumPath))
            throw new InvalidOperationException($"The browser tests need chromium at {ChromiumPath} (./test installs Debian's chromium; TOLLMERE_CHROMIUM names another).");
        // The machine may be busy with other test projects at once: waits are generous, never the point of a test.
        Assertions.SetDefaultExpectTimeout(30_000);
        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            // Chromium's sandbox cannot start as root (a container's test run); an ordinary user keeps it.
            Args = IsRoot() ? ["--no-sandbox"] : [],
        });
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && GetUid() == 0;

    private static uint GetUid()
    {
        try { return uint.Parse(File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or IndexOutOfRangeException) { return uint.MaxValue; }
    }

    /// <summary>A fresh browser context at a school laptop's screen size; it records every address the pages load.</summary>
    public async Task<(IBrowserContext Context, IPage Page, List<string> Requests)> NewPageAsync()
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1366, Height = 768 }, Locale = "ko-KR" });
        var page = await context.NewPageAsync();
        var requests = new List<string>();
        page.Request += (_, r) => { lock (requests) requests.Add(r.Url); };
        return (context, page, requests);
    }

    public async Task LogInAsync(IPage page, string loginId = DemoClassSeeder.TeacherId, string password = TeacherPassword)
    {
        await page.GotoAsync(Url + "/teacher/");
        await page.Locator("input[name=LoginId]").FillAsync(loginId);
        await page.Locator("input[name=Password]").FillAsync(password);
        await page.GetByRole(AriaRole.Button, new() { Name = "로그인" }).ClickAsync();
    }

    public async Task DisposeAsync()
    {
        if (Browser != null) await Browser.CloseAsync();
        _playwright?.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class SiteCollection : ICollectionFixture<Site>
{
    public const string Name = "dashboard";
}
