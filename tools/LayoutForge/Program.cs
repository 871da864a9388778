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
