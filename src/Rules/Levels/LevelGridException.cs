namespace Tollmere.Rules;

/// <summary>Level files that do not make a playable grid: the file at fault (its name in the levels folder) and why.</summary>
public sealed class LevelGridException(string file, string reason) : Exception(file + ": " + reason)
{
    /// <summary>The level file the problem is about (it may be the one that is missing).</summary>
    public string File { get; } = file;

    public string Reason { get; } = reason;
}
