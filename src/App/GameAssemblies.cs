using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tollmere.App;

/// <summary>
/// Loads the game's assemblies beside the program before anything else runs: scene files name component types that
/// must be found among the loaded assemblies, and each assembly's module initializer may register its own
/// command-line options and scenes.
/// </summary>
public static class GameAssemblies
{
    private static readonly string[] Prefixes = ["Tollmere.", "Vell."];

    public static IReadOnlyList<Assembly> LoadAll()
    {
        var loaded = new List<Assembly>();
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*.dll").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!Prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal)) || name.EndsWith(".Tests", StringComparison.Ordinal)) continue;
            try
            {
                var asm = Assembly.Load(new AssemblyName(name));
                RuntimeHelpers.RunModuleConstructor(asm.ManifestModule.ModuleHandle);
                loaded.Add(asm);
            }
            catch (Exception e) when (e is FileNotFoundException or BadImageFormatException or FileLoadException)
            {
                Platform.Log.Warn($"Assembly {name} could not be loaded: {e.Message}");
            }
        }
        return loaded;
    }
}
