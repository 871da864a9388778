namespace Smoke.Tests;

/// <summary>What one run of the game printed and returned, with its log file's lines.</summary>
public sealed record AppRun(int ExitCode, string StdOut, string StdErr, IReadOnlyList<string> LogLines, string WorkDir)
{
    public IEnumerable<string> ErrorLines => LogLines.Where(l => l.Contains(" ERROR ", StringComparison.Ordinal));

    public string Describe() =>
        $"exit {ExitCode}{Environment.NewLine}--- stderr ---{Environment.NewLine}{StdErr}{Environment.NewLine}--- log (last 40 lines) ---{Environment.NewLine}" +
        string.Join(Environment.NewLine, LogLines.TakeLast(40));
}
