using System.Diagnostics;

namespace Smoke.Tests;

/// <summary>Runs the built game executable (never its code in this process) and collects what it did.</summary>
public static class SmokeApp
{
    /// <summary>Long enough for a slow software renderer; only a hung run ever reaches it.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    public static string AppPath { get; } = FindApp();

    public static AppRun Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>A run with further environment variables.</summary>
    public static AppRun Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var work = Path.Combine(Path.GetTempPath(), "tollmere-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var log = Path.Combine(work, "game.log");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = work,
        };
        // The game's own data folder (saved stars, review deck, unsent reports, logs) stays inside this run's folder.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(work, "data");
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(AppPath);
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("{work}", work, StringComparison.Ordinal));
        if (!args.Contains("--log")) { psi.ArgumentList.Add("--log"); psi.ArgumentList.Add(log); }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangLimit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {HangLimit.TotalMinutes} minutes: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        var lines = File.Exists(log) ? File.ReadAllLines(log) : Array.Empty<string>();
        return new AppRun(p.ExitCode, stdout.Result, stderr.Result, lines, work);
    }

    private static string FindApp()
    {
        var env = Environment.GetEnvironmentVariable("TOLLMERE_APP");
        if (!string.IsNullOrEmpty(env))
            return File.Exists(env) ? env : throw new FileNotFoundException($"TOLLMERE_APP names no file: {env}");
#if DEBUG
        string[] configurations = ["Debug", "Release"];
#else
        string[] configurations = ["Release", "Debug"];
#endif
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var c in configurations)
            {
                var candidate = Path.Combine(dir.FullName, "src", "App", "bin", c, "net10.0", "Tollmere.dll");
                if (File.Exists(candidate)) return candidate;
            }
        }
        throw new FileNotFoundException("the game is not built: build src/App (./test does) or set TOLLMERE_APP to Tollmere.dll");
    }
}
