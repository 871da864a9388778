using LayoutForge;

// Writes the game's window templates and platform scenes from the layouts in this project.
var content = args.Length > 0 ? args[0] : "content";
try { Layouts.Write(content, Console.Out); }
catch (LevelGridException e)
{
    Console.Error.WriteLine($"LayoutForge: {Path.Combine(content, "Resources", LevelGrid.ResourceFolder, e.File)}: {e.Reason}");
    return 1;
}
return 0;
