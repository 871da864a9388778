using System.Diagnostics;
using System.Globalization;
using SoundForge;
using SoundForge.Analysis;

// SoundForge renders the game's music and effects into a resource folder:
//   dotnet run --project tools/SoundForge -- content/Resources
//   dotnet run --project tools/SoundForge -- --analyze content/Resources
bool analyze = args.Length > 0 && args[0] == "--analyze";
var rest = analyze ? args[1..] : args;
if (rest.Length != 1)
{
    Console.Error.WriteLine("usage: SoundForge [--analyze] <resource folder>");
    return 2;
}
string root = rest[0];

if (analyze)
{
    SoundReport.Report(root, Console.Out);
    return 0;
}

foreach (var entry in SoundCatalog.Entries)
{
    var watch = Stopwatch.StartNew();
    var bytes = entry.Render();
    string file = Path.Combine(root, entry.Path.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, bytes);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{entry.Path,-38} {bytes.Length / 1024.0,8:F0} KiB  {watch.Elapsed.TotalSeconds,5:F1} s"));
}
// The list of every content file with its hash, which the game checks at start, follows what was written.
if (Tollmere.Platform.Content.ContentManifest.Refresh(root) is { } content) Console.WriteLine(Path.Combine(content, Tollmere.Platform.Content.ContentManifest.FileName));
return 0;
