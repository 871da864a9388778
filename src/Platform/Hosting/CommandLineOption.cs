namespace Tollmere.Platform.Hosting;

/// <summary>
/// One "--name" option of the program. <see cref="ValueName"/> null makes it a flag ("--name" alone means true).
/// <see cref="Apply"/> receives the value after parsing; an <see cref="ArgumentException"/> or
/// <see cref="FormatException"/> from it is reported to the user as a bad option.
/// </summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help, Action<string>? Apply = null)
{
    public bool IsFlag => ValueName == null;
}
