using LayoutForge;

// Writes the game's window templates and platform scenes from the layouts in this project.
var content = args.Length > 0 ? args[0] : "content";
foreach (var (path, text) in Layouts.Build(content))
{
    var file = Path.Combine(content, path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllText(file, text);
    Console.WriteLine(file);
}
// The list of every content file with its hash, which the game checks at start, follows what was written.
if (Tollmere.Platform.Content.ContentManifest.Refresh(content) is { } root) Console.WriteLine(Path.Combine(root, Tollmere.Platform.Content.ContentManifest.FileName));
