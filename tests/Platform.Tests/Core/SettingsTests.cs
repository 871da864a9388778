/*
 * Checks which source supplies a setting when several hold the same key. The one theory writes a
 * temporary JSON file and loads it, adds an environment variable and an override as the case asks,
 * and expects the name of the winning source back. Settings and environment variables are shared
 * by the whole process, so the finally block undoes each of them.
 */
using Tollmere.Platform;
using Xunit;

namespace Platform.Tests.Core;

public class SettingsTests
{
    // Each case: which of the three sources hold the key, and the value read. Later sources win: file < environment <
    // command line (a value set for the run).
    [Theory]
    [InlineData(true, false, false, "file")]
    [InlineData(true, true, false, "environment")]
    [InlineData(false, true, false, "environment")]
    [InlineData(true, true, true, "command line")]
    [InlineData(true, false, true, "command line")]
    [InlineData(false, false, false, "fallback")]
    public void TheCommandLineWinsOverTheEnvironmentWhichWinsOverTheFile(bool inFile, bool inEnvironment, bool onCommandLine, string expected)
    {
        var key = "Precedence.Key" + Guid.NewGuid().ToString("N");
        // Precedence.Key1f becomes TOLLMERE_PRECEDENCE_KEY1F: upper case, with underscores for
        // dots.
        var variable = "TOLLMERE_" + key.ToUpperInvariant().Replace('.', '_');
        var file = Path.Combine(Path.GetTempPath(), $"tollmere-settings-{Guid.NewGuid():N}.json");
        var section = key.Split('.');
        File.WriteAllText(file, inFile ? $$"""{ "{{section[0]}}": { "{{section[1]}}": "file" } }""" : "{}");
        try
        {
            Settings.Load(file);
            if (inEnvironment) Environment.SetEnvironmentVariable(variable, "environment");
            if (onCommandLine) Settings.Set(key, "command line");
            Assert.Equal(expected, Settings.Get(key, "fallback"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            Settings.ClearOverrides();
            Settings.Load();
            File.Delete(file);
        }
    }
}
