using System.Globalization;
using Tollmere.Rules;

namespace Tollmere.LearningService;

/// <summary>All settings of the service, read once at start-up. Bad values stop the start with a message naming the key.</summary>
public sealed class ServiceOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5180";

    public string Urls { get; init; } = DefaultUrls;
    public string DbPath { get; init; } = DefaultDbPath();

    /// <summary>A PostgreSQL connection string (setting Database:PostgreSql); when set, it is the database instead of the file.</summary>
    public string? PostgreSql { get; init; }

    /// <summary>Where the dashboard's cookie keys are kept: beside the database file unless set (Dashboard:KeysFolder).</summary>
    public string KeysFolder { get; init; } = "";
    public string? GuestId { get; init; }
    public string? GuestPassword { get; init; }
    public string GuestName { get; init; } = "게스트";
    public ClosingWindow? ClosingWindow { get; init; }
    public TimeZoneInfo? ClosingTimeZone { get; init; }
    public TimeSpan SessionIdle { get; init; } = TimeSpan.FromMinutes(60);
    /// <summary>How long a game's renewal token lasts unused (Sessions:RenewalDays).</summary>
    public TimeSpan RenewalLifetime { get; init; } = TimeSpan.FromDays(30);
    public int MaxLoginFailures { get; init; } = 5;
    public TimeSpan FirstLoginDelay { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan LockoutTime { get; init; } = TimeSpan.FromMinutes(5);
    public int AccountMaxFailures { get; init; } = 20;
    public int TeacherAccountMaxFailures { get; init; } = 10;
    public TimeSpan AccountFirstDelay { get; init; } = TimeSpan.FromSeconds(60);
    public TimeSpan AccountLockoutTime { get; init; } = TimeSpan.FromMinutes(60);
    public int ConcurrentHashes { get; init; } = DefaultConcurrentHashes;
    public int HashQueue { get; init; } = 256;

    /// <summary>Half the cores check passwords at most; the rest stay free for every other request.</summary>
    public static int DefaultConcurrentHashes => Math.Max(1, Environment.ProcessorCount / 2);
    public int LoginsPerMinute { get; init; } = 120;
    public int GameRequestsPerMinute { get; init; } = 1200;
    public int MaxConnections { get; init; } = 1000;
    public int MaxConnectionsPerAddress { get; init; } = 200;
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(15);
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public string? AdminToken { get; init; }
    public string QuizFolder { get; init; } = QuizCatalog.DefaultFolder;
    public string LevelFolder { get; init; } = LevelCatalog.DefaultFolder;
    public int LevelReportsPerMinute { get; init; } = 20;
    public int LevelReportsPerDay { get; init; } = 300;
    public bool SeedDemoClass { get; init; }
    public string? CertificateFile { get; init; }
    public string? CertificateKeyFile { get; init; }
    public string? CertificatePassword { get; init; }
    public IReadOnlyList<System.Net.IPAddress> KnownProxies { get; init; } = [];
    public bool RequestLogs { get; init; } = true;
    public string? DemoTeacherPassword { get; init; }

    /// <summary>The environment variable that gives the demo teacher's password.</summary>
    public const string TeacherPasswordVariable = "TOLLMERE_TEACHER_PASSWORD";
    public int Pbkdf2Iterations { get; init; } = PasswordHasher.DefaultIterations;
    public TimeSpan MaxReportGap { get; init; } = TimeSpan.FromSeconds(120);
    /// <summary>
    /// The stages and levels the service accepts progress for: the grid of the game's level files in
    /// <see cref="LevelFolder"/>, or, with no level files there, <see cref="DefaultStages"/> stages of
    /// <see cref="DefaultLevels"/> levels (Progress:MaxStage, Progress:MaxLevel).
    /// </summary>
    public LevelGrid Grid { get; init; } = LevelGrid.Uniform(DefaultStages, DefaultLevels);

    public const int DefaultStages = 6, DefaultLevels = 5;
    public bool AdminEnabled { get; init; } = true;
    public bool SeedDemoPupils { get; init; } = true;
    public IReadOnlyList<SeedAccount> DemoPupils { get; init; } = [];

    public static string DefaultDbPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "Tollmere", "learning-service.db");
    }

    /// <summary>The database the settings name: PostgreSQL when a connection string is set, else the SQLite file.</summary>
    public LearningDatabase OpenDatabase() =>
        PostgreSql != null ? LearningDatabase.ForPostgreSql(PostgreSql) : new LearningDatabase(DbPath);

    public static ServiceOptions FromConfiguration(IConfiguration config)
    {
        var db = config["db"];
        var guestId = config["Guest:Id"]?.Trim();
        var levelFolder = string.IsNullOrWhiteSpace(config["Levels:Folder"]) ? LevelCatalog.DefaultFolder : Path.GetFullPath(config["Levels:Folder"]!);
        var options = new ServiceOptions
        {
            Urls = string.IsNullOrWhiteSpace(config["urls"]) ? DefaultUrls : config["urls"]!,
            DbPath = string.IsNullOrWhiteSpace(db) ? DefaultDbPath() : Path.GetFullPath(db),
            PostgreSql = string.IsNullOrWhiteSpace(config["Database:PostgreSql"]) ? null : config["Database:PostgreSql"]!.Trim(),
            KeysFolder = string.IsNullOrWhiteSpace(config["Dashboard:KeysFolder"])
                ? Path.Combine(Path.GetDirectoryName(string.IsNullOrWhiteSpace(db) ? DefaultDbPath() : Path.GetFullPath(db))!, "dashboard-keys")
                : Path.GetFullPath(config["Dashboard:KeysFolder"]!),
            GuestId = string.IsNullOrEmpty(guestId) ? null : guestId,
            GuestPassword = config["Guest:Password"],
            GuestName = string.IsNullOrWhiteSpace(config["Guest:Name"]) ? "게스트" : config["Guest:Name"]!,
            ClosingWindow = ClosingWindow.FromSettings(config["ClosingWindow:Start"], config["ClosingWindow:End"]),
            ClosingTimeZone = ReadTimeZone(config, "ClosingWindow:TimeZone"),
            SessionIdle = TimeSpan.FromMinutes(ReadInt(config, "Sessions:IdleMinutes", 60, 1, 7 * 24 * 60)),
            RenewalLifetime = TimeSpan.FromDays(ReadInt(config, "Sessions:RenewalDays", 30, 1, 365)),
            MaxLoginFailures = ReadInt(config, "Login:MaxFailures", 5, 0, 1000),
            FirstLoginDelay = TimeSpan.FromSeconds(ReadInt(config, "Login:FirstDelaySeconds", 30, 1, 3600)),
            LockoutTime = TimeSpan.FromMinutes(ReadInt(config, "Login:LockoutMinutes", 5, 1, 24 * 60)),
            AccountMaxFailures = ReadInt(config, "Login:AccountMaxFailures", 20, 0, 100_000),
            TeacherAccountMaxFailures = ReadInt(config, "Login:TeacherAccountMaxFailures", 10, 0, 100_000),
            AccountFirstDelay = TimeSpan.FromSeconds(ReadInt(config, "Login:AccountFirstDelaySeconds", 60, 1, 24 * 3600)),
            AccountLockoutTime = TimeSpan.FromMinutes(ReadInt(config, "Login:AccountLockoutMinutes", 60, 1, 7 * 24 * 60)),
            ConcurrentHashes = ReadInt(config, "Security:ConcurrentHashes", DefaultConcurrentHashes, 1, 1024),
            HashQueue = ReadInt(config, "Security:HashQueue", 256, 0, 1_000_000),
            LoginsPerMinute = ReadInt(config, "RateLimits:LoginsPerMinute", 120, 0, 1_000_000),
            GameRequestsPerMinute = ReadInt(config, "RateLimits:GameRequestsPerMinute", 1200, 0, 10_000_000),
            MaxConnections = ReadInt(config, "Connections:Max", 1000, 0, 1_000_000),
            MaxConnectionsPerAddress = ReadInt(config, "Connections:PerAddress", 200, 0, 1_000_000),
            KeepAliveTimeout = TimeSpan.FromSeconds(ReadInt(config, "Connections:KeepAliveSeconds", 15, 1, 600)),
            RequestHeadersTimeout = TimeSpan.FromSeconds(ReadInt(config, "Connections:HeadersTimeoutSeconds", 10, 1, 600)),
            QuizFolder = string.IsNullOrWhiteSpace(config["Quizzes:Folder"]) ? QuizCatalog.DefaultFolder : Path.GetFullPath(config["Quizzes:Folder"]!),
            LevelFolder = levelFolder,
            Grid = ReadGrid(config, levelFolder, !string.IsNullOrWhiteSpace(config["Levels:Folder"])),
            LevelReportsPerMinute = ReadInt(config, "Reports:LevelsPerMinute", 20, 0, 100_000),
            LevelReportsPerDay = ReadInt(config, "Reports:LevelsPerDay", 300, 0, 10_000_000),
            SeedDemoClass = ReadBool(config, "Seed:DemoClass", false),
            CertificateFile = string.IsNullOrWhiteSpace(config["Https:CertificateFile"]) ? null : Path.GetFullPath(config["Https:CertificateFile"]!),
            CertificateKeyFile = string.IsNullOrWhiteSpace(config["Https:KeyFile"]) ? null : Path.GetFullPath(config["Https:KeyFile"]!),
            CertificatePassword = string.IsNullOrEmpty(config["Https:CertificatePassword"]) ? null : config["Https:CertificatePassword"],
            KnownProxies = Serving.ParseProxies(config["Proxy:KnownProxies"]),
            RequestLogs = ReadBool(config, "Logging:Requests", true),
            DemoTeacherPassword = Environment.GetEnvironmentVariable(TeacherPasswordVariable) is { Length: > 0 } tp ? tp : null,
            AdminToken = string.IsNullOrWhiteSpace(config["Admin:Token"]) ? null : config["Admin:Token"]!.Trim(),
            Pbkdf2Iterations = ReadInt(config, "Security:Pbkdf2Iterations", PasswordHasher.DefaultIterations, PasswordHasher.MinIterations, 10_000_000),
            MaxReportGap = TimeSpan.FromSeconds(ReadInt(config, "PlayTime:MaxReportGapSeconds", 120, 1, 24 * 3600)),
            AdminEnabled = ReadBool(config, "Admin:Enabled", true),
            SeedDemoPupils = ReadBool(config, "Seed:DemoPupils", true),
            DemoPupils = config.GetSection("Seed:Pupils").GetChildren().Select(ReadSeedAccount).ToList(),
        };
        if (options.SeedDemoClass && string.IsNullOrEmpty(options.DemoTeacherPassword))
            throw new ServiceConfigException($"The demo class needs the demo teacher's password in the environment variable {TeacherPasswordVariable}.");
        if (options.SeedDemoClass && options.DemoTeacherPassword!.Length < TeacherRules.MinPasswordLength)
            throw new ServiceConfigException($"{TeacherPasswordVariable} must be at least {TeacherRules.MinPasswordLength} characters.");
        if (options.AdminToken is { Length: < 16 })
            throw new ServiceConfigException("Admin:Token must be at least 16 characters (or empty to switch the inspection off).");
        if (options.PostgreSql != null && !string.IsNullOrWhiteSpace(db))
            throw new ServiceConfigException("Give either --db (a SQLite file) or Database:PostgreSql, not both.");
        if (options.GuestId != null && string.IsNullOrEmpty(options.GuestPassword))
            throw new ServiceConfigException("Guest:Password must be set when Guest:Id is set.");
        return options;
    }

    /// <summary>
    /// The level grid the service accepts progress for. The game's level files beside the program (copied there at
    /// build, as a school's package has them) or in Levels:Folder decide it; without any (a service built without the
    /// game's content), Progress:MaxStage and Progress:MaxLevel do, 6 and 5 unless set. Level files that make no grid,
    /// a Levels:Folder without level files, and limits that contradict the level files all stop the start with the
    /// reason.
    /// </summary>
    public static LevelGrid ReadGrid(IConfiguration config, string levelFolder, bool folderNamed)
    {
        int stages = ReadInt(config, "Progress:MaxStage", DefaultStages, 1, LevelGrid.MaxStages);
        int levels = ReadInt(config, "Progress:MaxLevel", DefaultLevels, 1, LevelGrid.MaxLevelsPerStage);
        if (!LevelGrid.HasLevelFiles(levelFolder))
        {
            if (folderNamed)
                throw new ServiceConfigException($"Levels:Folder names {levelFolder}, which holds no level files (GameLevelSS-LL.json): name the folder of the game's content/Resources/{LevelGrid.ResourceFolder}.");
            return LevelGrid.Uniform(stages, levels);
        }
        LevelGrid grid;
        try { grid = LevelGrid.Read(levelFolder); }
        catch (LevelGridException e)
        {
            throw new ServiceConfigException($"The level files in {levelFolder} make no level grid: {e.File}: {e.Reason}.");
        }
        // Limits set by hand must agree with the level files, or the service would refuse levels the game offers.
        if (!string.IsNullOrWhiteSpace(config["Progress:MaxStage"]) && stages != grid.Stages)
            throw new ServiceConfigException($"Progress:MaxStage is {stages}, but the level files in {levelFolder} have {grid.Stages} stages: leave Progress:MaxStage out, the level files decide.");
        if (!string.IsNullOrWhiteSpace(config["Progress:MaxLevel"]) && levels != grid.MostLevels)
            throw new ServiceConfigException($"Progress:MaxLevel is {levels}, but the level files in {levelFolder} have at most {grid.MostLevels} levels in a stage: leave Progress:MaxLevel out, the level files decide.");
        return grid;
    }

    private static SeedAccount ReadSeedAccount(IConfigurationSection s)
    {
        var account = new SeedAccount
        {
            LoginId = s["LoginId"]?.Trim() ?? "",
            Name = s["Name"] ?? "",
            Password = s["Password"] ?? "",
            Progress = s.GetSection("Progress").GetChildren().Select(p => new SeedProgress
            {
                Grade = ReadInt(p, "Grade", 0, 3, 6),
                Stage = ReadInt(p, "Stage", 0, 1, 1000),
                Level = ReadInt(p, "Level", 0, 1, 1000),
            }).ToList(),
        };
        if (!AccountRules.IsValidLoginId(account.LoginId))
            throw new ServiceConfigException($"{s.Path}:LoginId is not a usable login id: '{account.LoginId}'.");
        if (!AccountRules.IsValidPassword(account.Password))
            throw new ServiceConfigException($"{s.Path}:Password must be 1 to {AccountRules.MaxPasswordLength} characters.");
        return account;
    }

    private static int ReadInt(IConfiguration config, string key, int fallback, int min, int max)
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            var name = config is IConfigurationSection section ? section.Path + ":" + key : key;
            throw new ServiceConfigException($"{name} must be a whole number from {min} to {max}, got '{text}'.");
        }
        return value;
    }

    private static bool ReadBool(IConfiguration config, string key, bool fallback)
    {
        var text = config[key];
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return text.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" => true,
            "false" or "0" or "no" => false,
            _ => throw new ServiceConfigException($"{key} must be true or false, got '{text}'."),
        };
    }

    private static TimeZoneInfo? ReadTimeZone(IConfiguration config, string key)
    {
        var id = config[key];
        if (string.IsNullOrWhiteSpace(id)) return null;
        try { return TimeZoneInfo.FindSystemTimeZoneById(id.Trim()); }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            throw new ServiceConfigException($"{key} names no known time zone: '{id}'.");
        }
    }
}
