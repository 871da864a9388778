using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Tollmere.LearningService;

/// <summary>Builds and starts the service; used by the executable and by tests, which bind port 0 and read the address back.</summary>
public static class LearningServiceApp
{
    public const string EnvironmentPrefix = "TOLLMERE_LS_";

    /// <summary>
    /// Builds the service from arguments ("--urls", "--db", "--Section:Key=value"), "TOLLMERE_LS_*" environment
    /// variables and appsettings.json, prepares the database (synchronously: nothing is served yet) and seeds the
    /// accounts. Throws <see cref="ServiceConfigException"/> for settings it cannot start with.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(string[] args, TimeProvider? time = null, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
            // The dashboard's pages are found in this assembly also when a test program hosts the service.
            ApplicationName = typeof(LearningServiceApp).Assembly.GetName().Name,
        });
        AddSettingSources(builder.Configuration, args);
        var options = ServiceOptions.FromConfiguration(builder.Configuration);

        builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // Under systemd (Type=notify) or as a Windows service the host reports its start and stop to the supervisor;
        // run from a terminal both do nothing.
        builder.Host.UseSystemd();
        builder.Host.UseWindowsService(w => w.ServiceName = "TollmereService");
        // The dashboard's signing keys are kept unencrypted in an owner-only folder beside the database, on purpose.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.WebHost.UseUrls(options.Urls);
        var certificate = Serving.LoadCertificate(options);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            ConnectionLimits.Apply(k.Limits, options);
            k.ConfigureEndpointDefaults(listen => listen.Use(listen.ApplicationServices.GetRequiredService<ConnectionLimits>().Middleware));
            if (certificate != null) k.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 64;
            f.KeyLengthLimit = 256;
            f.ValueLengthLimit = 60 * 1024; // a level's judgements, as one JSON field
            f.MultipartBodyLengthLimit = 64 * 1024;
        });

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(sp => new ConnectionLimits(options, sp.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionLimits>()));
        services.AddSingleton(new ServiceClock(time ?? TimeProvider.System));
        // Made by the container, so disposing the app releases this database's pooled connections.
        services.AddSingleton(_ => options.OpenDatabase());
        services.AddSingleton(sp => new LoginThrottle(sp.GetRequiredService<LearningDatabase>()));
        services.AddSingleton(sp => LoginCeiling.ForPupils(sp.GetRequiredService<LearningDatabase>()));
        services.AddSingleton<DeviceTokens>();
        services.AddSingleton(new HashGate(options.ConcurrentHashes, options.HashQueue));
        services.AddSingleton<JudgementStore>();
        services.AddSingleton(sp => new QuizCatalog(options.QuizFolder, sp.GetRequiredService<ILogger<QuizCatalog>>()));
        services.AddSingleton(sp => new LevelCatalog(options.LevelFolder, sp.GetRequiredService<ILogger<LevelCatalog>>()));
        services.AddSingleton<ReportBudget>();
        RateLimits.Add(services, options);
        Dashboard.AddServices(services, options);
        Serving.AddServices(services, options);
        services.AddSingleton(new PasswordHasher(options.Pbkdf2Iterations));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<RenewalTokenStore>();
        services.AddSingleton<ServiceIdentity>();
        services.AddSingleton<ProgressStore>();
        services.AddSingleton<PlayTimeStore>();
        services.AddSingleton<AccountSeeder>();
        services.AddSingleton<DemoClassSeeder>();
        services.AddSingleton<GameApi>();
        services.AddSingleton<OwnQuestionStore>();
        services.AddSingleton<AssignmentStore>();
        services.AddSingleton<AssignmentPlanner>();
        services.AddSingleton<AssignmentApi>();
        services.AddSingleton<IAttentionRule, AssignmentAttentionRule>();
        services.AddSingleton(_ => QuestionIntake.ForGamePanel());
        services.AddSingleton<AdminApi>();

        var app = builder.Build();
        try
        {
            app.Services.GetRequiredService<LearningDatabase>().Initialize();
            await app.Services.GetRequiredService<AccountSeeder>().SeedAsync(ct);
            await app.Services.GetRequiredService<DemoClassSeeder>().SeedAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var clock = app.Services.GetRequiredService<ServiceClock>();
        Serving.UseFirst(app, options);
        app.UseExceptionHandler(error => error.Run(async context =>
        {
            var fault = context.Features.Get<IExceptionHandlerFeature>();
            app.Logger.RequestFailed(fault?.Error, context.Request.Path.Value);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(GameReply.HttpError(500, context.Request.Path.Value ?? "", clock), GameReply.Json);
        }));
        app.UseStatusCodePages(async status =>
        {
            var context = status.HttpContext;
            if (context.Request.Path.StartsWithSegments("/teacher"))
            {
                await DashboardErrors.WriteAsync(context);
                return;
            }
            await context.Response.WriteAsJsonAsync(GameReply.HttpError(context.Response.StatusCode, context.Request.Path.Value ?? "", clock), GameReply.Json);
        });
        app.UseRateLimiter();
        Serving.Map(app, options);
        Dashboard.Map(app);
        GameApi.Map(app);
        AssignmentApi.Map(app);
        AdminApi.Map(app);
        return app;
    }

    /// <summary>
    /// The game's own guest variables (TOLLMERE_SERVICE_GUESTID, TOLLMERE_SERVICE_GUESTPASSWORD) seed the guest account
    /// too, so one pair of variables configures both sides; "TOLLMERE_LS_*" and then the command line win over them.
    /// </summary>
    public static void AddSettingSources(IConfigurationBuilder config, string[] args)
    {
        var shared = new Dictionary<string, string?>();
        if (Environment.GetEnvironmentVariable("TOLLMERE_SERVICE_GUESTID") is { Length: > 0 } id) shared["Guest:Id"] = id;
        if (Environment.GetEnvironmentVariable("TOLLMERE_SERVICE_GUESTPASSWORD") is { Length: > 0 } pw) shared["Guest:Password"] = pw;
        config.AddInMemoryCollection(shared);
        config.AddEnvironmentVariables(EnvironmentPrefix);
        config.AddCommandLine(args);
    }

    /// <summary>The service's settings for a command run from the command line: appsettings.json beside the program,
    /// then the same sources as the running service, the command's own setting arguments last.</summary>
    public static ServiceOptions CommandOptions(string[] configArgs)
    {
        var builder = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json", optional: true);
        AddSettingSources(builder, configArgs);
        return ServiceOptions.FromConfiguration(builder.Build());
    }

    public static async Task<WebApplication> StartAsync(string[] args, TimeProvider? time = null, CancellationToken ct = default)
    {
        var app = await BuildAsync(args, time, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return app;
    }

    /// <summary>The first address the started service listens on, with the real port when port 0 was asked for.</summary>
    public static string ListeningAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The service has not been started.");
    }

    /// <summary>Configured plain-http addresses that other machines can reach; the game refuses those.</summary>
    public static IEnumerable<string> PlainHttpOffLoopback(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)) continue;
            var host = url["http://".Length..].Split('/')[0];
            host = host.StartsWith('[') ? host[..(host.IndexOf(']') + 1)] : host.Split(':')[0];
            var loopback = host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                || (System.Net.IPAddress.TryParse(host.Trim('[', ']'), out var ip) && AdminApi.IsLocal(ip));
            if (!loopback) yield return url;
        }
    }
}
