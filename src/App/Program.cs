using System.Diagnostics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Raylib;

namespace Tollmere.App;

/// <summary>
/// The program: reads the options, opens the log, boots the engine and runs the first scene in a window or headless
/// until the game quits, the window is closed or the asked number of frames has run.
/// </summary>
public static class Program
{
    public const string ProgramName = "tollmere";
    public const int ExitOk = 0;
    public const int ExitBadOptions = 1;
    public const int ExitCannotStart = 2;
    public const int ExitFailed = 3;

    private static IReadOnlyList<System.Reflection.Assembly> _gameAssemblies = [];

    /// <summary>The assemblies whose components scene files may name: the platform, the program and the game's.</summary>
    public static IReadOnlyList<System.Reflection.Assembly> SceneAssemblies() =>
        [typeof(Tollmere.Platform.Component).Assembly, typeof(Program).Assembly, .. GameAssemblies.LoadAll()];

    public static int Main(string[] args)
    {
        StartupError.JoinParentConsole();
        var options = new AppOptions();
        try
        {
            _gameAssemblies = GameAssemblies.LoadAll();
            options.Register();
            GameOptions.Register();
            Settings.Load();
            var parsed = CommandLine.Parse(args);
            options.Validate();
            if (options.Help)
            {
                Console.Out.Write(CommandLine.Usage(ProgramName));
                return ExitOk;
            }
            if (options.Version)
            {
                Console.Out.WriteLine($"Tollmere {AppVersion.Current}");
                return ExitOk;
            }
            if (options.Components)
            {
                Console.Out.Write(Tollmere.Platform.Content.ComponentCatalog.Markdown(SceneAssemblies()));
                return ExitOk;
            }
            CommandLine.Publish(parsed);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"{ProgramName}: {e.Message}");
            Console.Error.WriteLine($"Try '{ProgramName} --help' for the options.");
            StartupError.Show(e.Message, args);
            return ExitBadOptions;
        }

        if (!OpenLog(options)) return ExitBadOptions;
        try
        {
            return Run(options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an unexpected error");
            Console.Error.WriteLine($"{ProgramName}: stopped on an unexpected error: {e.Message}");
            StartupError.Show($"The game stopped on an unexpected error: {e.Message}", args);
            return ExitFailed;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static bool OpenLog(AppOptions options)
    {
        var path = options.LogPath ?? LogLocation.DefaultPath();
        try
        {
            if (options.LogPath == null) LogLocation.KeepPrevious(path);
            Log.OpenFile(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (options.LogPath != null)
            {
                Console.Error.WriteLine($"{ProgramName}: cannot write the log file {path}: {e.Message}");
                return false;
            }
            // Without a writable data folder the game still runs; the console has every line.
            Log.Warn($"No log file ({path}: {e.Message}); logging to the console only");
            return true;
        }
    }

    private static int Run(AppOptions options)
    {
        // The first line of every log names the version, so a report from a school says which build it came from.
        Log.Info($"Tollmere {AppVersion.Current} starting ({(options.Headless ? "headless" : "window")}, scene {options.Scene}, content {ContentPaths.Root})");
        ApplySettings(options);
        if (options.Seed is int seed) Rng.SetSeed(seed);
        Engine.Reset();
        Diagnostics.DiagnosticScenes.Register();
        StartScenes.RegisterFallbacks(options.Scene);
        if (!Engine.SceneExists(options.Scene) && options.Scene == new AppOptions().Scene)
        {
            // The game's own first scene is missing: the content is damaged, not the command line.
            ContentFault.Report(new ContentException(ContentFault.ShownName(ContentPaths.ScenePath(options.Scene)), "the scene file is missing"));
            return ContentFault.ExitCode;
        }
        if (!Engine.SceneExists(options.Scene))
        {
            Log.Error($"No scene '{options.Scene}' ({ContentPaths.ScenePath(options.Scene)} does not exist)");
            Console.Error.WriteLine($"{ProgramName}: there is no scene '{options.Scene}'");
            return ExitBadOptions;
        }
        // The content files are checked against their manifest on another thread while the window opens.
        s_manifestCheck = ContentManifest.CheckAtStart(ContentPaths.Root)
            ? Task.Run(() => ContentManifest.Verify(ContentPaths.Root))
            : Task.FromResult<ContentException?>(null);
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static Task<ContentException?> s_manifestCheck = Task.FromResult<ContentException?>(null);

    /// <summary>
    /// Loads the first scene once the content has passed its manifest check; a changed or missing content file, or a
    /// broken scene file, ends the start with its own message.
    /// </summary>
    private static bool LoadStartScene(AppOptions options)
    {
        if (s_manifestCheck.GetAwaiter().GetResult() is { } changed)
        {
            ContentFault.Report(changed);
            return false;
        }
        try
        {
            Engine.LoadScene(options.Scene);
            return true;
        }
        catch (Exception e) when (ContentFault.TryReport(e))
        {
            // Logged once with the file and the reason; a window shows it in its message box.
            return false;
        }
    }

    /// <summary>The run's exit code: a content fault's above all, else what the game asked for.</summary>
    private static int ExitCodeOf(int exit) => ContentFault.Current != null ? ContentFault.ExitCode : exit;

    private static void ApplySettings(AppOptions options)
    {
        if (options.ServiceUrl != null) Settings.Set("Service.BaseUrl", options.ServiceUrl);
        if (options.Offline) Settings.Set("Service.Offline", "true");
        if (options.Mute) Settings.Set("Audio.Enabled", "false");
        if (options.BenchLesson > 0)
        {
            // The self-playing pupil plays the lesson's levels one after another.
            Settings.Set("Cli.autoplay", "true");
            Settings.Set("Cli.lesson", options.BenchLesson.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var configured = Settings.Get("Service.BaseUrl");
        if (!options.Offline && !string.IsNullOrWhiteSpace(configured))
        {
            try { ServiceAddress.Check(configured); }
            catch (ArgumentException e)
            {
                // A settings file or environment value the game must not use: play offline rather than send to it.
                // The address itself may carry a password, so only the reason is written.
                Log.Warn($"Service.BaseUrl is not used: {e.Message}; playing offline");
                Settings.Set("Service.BaseUrl", "");
                Settings.Set("Service.Offline", "true");
            }
        }
        var service = Settings.Get("Service.BaseUrl");
        Log.Info(Settings.GetBool("Service.Offline", false) || string.IsNullOrWhiteSpace(service)
            ? "Learning service: none (offline)"
            : $"Learning service: {service}");
    }

    private static int RunHeadless(AppOptions options)
    {
        var host = new HeadlessHost(reset: false);
        Platform.Audio.AudioSystem.MasterVolume = Settings.GetFloat("Audio.Volume", 1f);
        if (!LoadStartScene(options)) return ExitCodeOf(ExitFailed);
        var bench = NewBench(options);
        int limit = options.FrameLimit;
        var pace = Stopwatch.StartNew();
        for (int frame = 0; (bench != null ? !bench.Done : limit == 0 || frame < limit) && !Engine.QuitRequested; frame++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(HeadlessHost.DefaultDelta);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bench?.Add(ms, ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
            if (options.Realtime)
            {
                var due = TimeSpan.FromSeconds((frame + 1) * (double)HeadlessHost.DefaultDelta);
                var wait = due - pace.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
        bench?.Finish();
        Finish();
        if (bench != null) Console.Out.WriteLine(bench.Stats.Report("headless", bench.Part) + Environment.NewLine + bench.MemoryReport());
        if (ContentFault.Current != null) return ContentFault.ExitCode;
        if (Engine.ExitCode != 0) return Engine.ExitCode;
        Log.Info($"Headless run ended after {host.Frames} frames");
        return ExitOk;
    }

    private static int RunWindow(AppOptions options)
    {
        var windowOptions = new WindowOptions
        {
            Width = options.WindowWidth ?? Settings.GetInt("Window.Width", 1280),
            Height = options.WindowHeight ?? Settings.GetInt("Window.Height", 720),
            Fullscreen = options.Fullscreen || Settings.GetBool("Window.Fullscreen", false),
            // Benchmarks measure the work of a frame, not the wait for the display.
            VSync = options.BenchFrames == 0 && options.BenchLesson == 0 && Settings.GetBool("Window.VSync", true),
            Msaa = Settings.GetBool("Window.Msaa", false),
            // A measured or scripted run goes flat out, frame after frame, unless the settings ask for pacing.
            MaxFps = Settings.Has("Window.MaxFps") ? Math.Max(0, Settings.GetFloat("Window.MaxFps", 0)) : Scripted(options) ? 0 : null,
            IdleFps = Math.Max(0, Settings.GetFloat("Window.IdleFps", Scripted(options) ? 0 : 30)),
            Sound = Settings.GetBool("Audio.Enabled", true),
            IconPath = Path.Combine(ContentPaths.Root, "Icon", "Tollmere.png"),
            FontPath = Path.Combine(ContentPaths.Fonts, FontName(Settings.Get("Window.Font"), "NanumSquareRoundB.ttf")),
            FallbackFontPaths = (Settings.Get("Window.FallbackFonts") ?? DefaultFallbackFonts)
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(IsPlainFileName).Select(f => Path.Combine(ContentPaths.Fonts, f)).ToList(),
        };
        // Opening the window takes a while: meanwhile the first scene is read ahead on another thread.
        var readAhead = SceneFile.ReadAhead(options.Scene);
        WindowHost host;
        try { host = new WindowHost(windowOptions); }
        catch (WindowHostException e)
        {
            Log.Error($"Cannot open the window: {e.Message}");
            Console.Error.WriteLine($"{ProgramName}: cannot open the window: {e.Message}");
            StartupError.Show($"The game window cannot open: {e.Message}", null);
            return ExitCannotStart;
        }

        int exit = ExitOk;
        BenchRun? bench = null;
        try
        {
            Platform.Audio.AudioSystem.MasterVolume = Settings.GetFloat("Audio.Volume", 1f);
            // What was read ahead is used by the load: it waits for the rest rather than doing it twice.
            readAhead.Wait();
            if (!LoadStartScene(options))
            {
                ShowContentFault(host, options);
                return ExitCodeOf(ExitFailed);
            }
            bench = NewBench(options);
            if (bench != null) bench.Textures = () => host.Graphics.TextureMemory.ToString();
            int limit = options.FrameLimit;
            for (int frame = 0; (bench != null ? !bench.Done : limit == 0 || frame < limit) && !Engine.QuitRequested && !WindowHost.CloseRequested; frame++)
            {
                bool last = limit > 0 && frame == limit - 1;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                var requested = Engine.TakeScreenshotRequest();
                bool ok = host.StepFrame(last ? options.Screenshot : requested);
                if (requested != null && !last && ok) Log.Info($"Screenshot written to {Path.GetFullPath(requested)}");
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                bench?.Add(ms, host.LastEngineMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes, host.VerticesLastFrame, host.DrawCallsLastFrame);
                if (frame == 0 && bench != null) bench.Stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                // Once the first frame is up, the game's code is compiled ahead while the pupil is in the lobby.
                if (frame == 0 && Settings.GetBool("Startup.CompileAhead", true)) Platform.Hosting.JitWarmup.Start([.. _gameAssemblies, typeof(Raylib_cs.Raylib).Assembly]);
                if (!ok) exit = ExitFailed;
                else if (last && options.Screenshot != null) Log.Info($"Screenshot written to {Path.GetFullPath(options.Screenshot)}");
            }
            bench?.Finish();
            if (WindowHost.CloseRequested) Log.Info("Window closed");
            ShowContentFault(host, options);
            Finish();
            Log.Info(host.TextStatistics());
        }
        finally
        {
            host.Dispose();
        }
        if (bench != null) Console.Out.WriteLine(bench.Stats.Report("window", bench.Part) + Environment.NewLine + bench.MemoryReport());
        return ExitCodeOf(exit != ExitOk ? exit : Engine.ExitCode);
    }

    /// <summary>A run that measures frames or stops after a number of them.</summary>
    private static bool Scripted(AppOptions options) => options.BenchFrames > 0 || options.BenchLesson > 0 || options.FrameLimit > 0;

    private static BenchRun? NewBench(AppOptions options) =>
        options.BenchFrames > 0 ? new BenchRun(options.BenchFrames)
        : options.BenchLesson > 0 ? new BenchRun(0, options.BenchLesson)
        : null;

    /// <summary>
    /// After a content fault: the message box with the file's name until the pupil closes it (for a run with a frame
    /// limit, at most that many frames, with the screenshot asked for on its last one).
    /// </summary>
    private static void ShowContentFault(WindowHost host, AppOptions options)
    {
        if (ContentFault.Current is not { } fault || WindowHost.CloseRequested) return;
        host.ShowMessage(ContentFault.Message, ContentFault.ShownName(fault.File), "확인",
            options.FrameLimit > 0 ? options.FrameLimit : int.MaxValue, options.Screenshot);
    }

    /// <summary>The quit step of every live component, then the sound goes.</summary>
    private static void Finish()
    {
        Engine.Shutdown();
        Platform.Audio.AudioSystem.Shutdown();
        Log.Info("Tollmere stopped");
    }

    /// <summary>
    /// Fonts under content/Fonts asked for the characters the UI font has no outline for (it draws the 2,350 common
    /// syllables and a few more, not all 11,172); those present are used, in this order.
    /// </summary>
    private const string DefaultFallbackFonts = "NanumBarunGothicBold.ttf,NanumGothicBold.ttf,NanumBarunGothic.ttf,NanumGothic.ttf";

    private static string FontName(string? setting, string fallback) =>
        setting is { Length: > 0 } f && IsPlainFileName(f) ? f : fallback;

    private static bool IsPlainFileName(string name) =>
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal) && Path.GetFileName(name) == name;
}
