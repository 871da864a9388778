using System.Reflection;

namespace Tollmere.Platform.Hosting;

/// <summary>The release version every assembly of the game is built with (one number, set once for the whole tree).</summary>
public static class AppVersion
{
    private static readonly Lazy<string> Value = new(Read);

    /// <summary>The version as people read it, for example "1.0.0".</summary>
    public static string Current => Value.Value;

    private static string Read()
    {
        var asm = typeof(AppVersion).Assembly;
        var informational = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // A build metadata suffix ("+abc123") is for tools, not for the lobby.
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }
        var v = asm.GetName().Version;
        return v == null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
