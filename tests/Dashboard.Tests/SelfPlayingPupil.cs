using System.Diagnostics;
using Xunit;

namespace Dashboard.Tests;

/// <summary>The built game, run headless as a child process with a data folder of its own, playing by itself as a pupil.</summary>
public static class SelfPlayingPupil
{
    /// <summary>TOLLMERE_APP, else the newer of the Release and Debug builds of src/App.</summary>
    public static string AppPath() => Game.Tests.BuiltGame.AppPath();

    /// <summary>Plays with the given options against the service; gives the exit code and everything printed.</summary>
    public static (int ExitCode, string Output) Play(string serviceUrl, string loginId, string password, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("tollmere-pupil-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(AppPath());
            foreach (var a in args.Concat(["--headless", "--autoplay", "--login", loginId, "--service-url", serviceUrl, "--seed", "3", "--log", Path.Combine(data, "game.log")]))
                start.ArgumentList.Add(a);
            foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TOLLMERE_SERVICE_", StringComparison.Ordinal) ||
                                                                 k.StartsWith("TOLLMERE_CLI_", StringComparison.Ordinal)).ToArray())
                start.Environment.Remove(key);
            start.Environment["TOLLMERE_PASSWORD"] = password;
            start.Environment["XDG_DATA_HOME"] = data;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end within 4 minutes:\n" + output.Result);
            }
            return (process.ExitCode, output.Result + errors.Result);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
