using Xunit;

namespace Game.Tests;

/// <summary>Where the repository and the built game are, for tests that read the tree or run the game as a child process.</summary>
public static class BuiltGame
{
    /// <summary>The folder holding Tollmere.slnx above the test assembly.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tollmere.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository root (Tollmere.slnx) is not above the test assembly");
        return dir!.FullName;
    }

    /// <summary>TOLLMERE_APP, else the newer of the Release and Debug builds of src/App.</summary>
    public static string AppPath()
    {
        var env = Environment.GetEnvironmentVariable("TOLLMERE_APP");
        if (!string.IsNullOrEmpty(env)) return env;
        var root = RepositoryRoot();
        var builds = new[] { "Release", "Debug" }
            .Select(c => Path.Combine(root, "src", "App", "bin", c, "net10.0", "Tollmere.dll"))
            .Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).ToArray();
        Assert.True(builds.Length > 0, "the game is not built: build src/App or set TOLLMERE_APP to Tollmere.dll");
        return builds[0];
    }
}
