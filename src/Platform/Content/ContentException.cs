namespace Tollmere.Platform.Content;

/// <summary>A content file that cannot be used: names the file and what is wrong with it.</summary>
public sealed class ContentException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}
