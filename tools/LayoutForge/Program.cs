using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using LayoutForge;

// Writes the game's window templates and platform scenes from the layouts in this project.
var content = args.Length > 0 ? args[0] : "content";
var resources = Path.Combine(content, "Resources");
Kit.ArtExists = name => File.Exists(Path.Combine(resources, (Kit.ArtRoot + name).Replace('/', Path.DirectorySeparatorChar) + ".drawing.json"));

var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
void Write(string path, JsonNode node)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, node.ToJsonString(options) + "\n");
    Console.WriteLine(path);
}

var prefabs = Path.Combine(resources, "01. Gui", "Prefabs");
var lobby = LobbyLayout.Build();
Write(Path.Combine(prefabs, "TmWindow_Lobby.json"), lobby.ToJson(lobby));
var main = MainGameLayout.Build();
Write(Path.Combine(prefabs, "TmWindow_MainGame.json"), main.ToJson(main));
Write(Path.Combine(content, "Scenes", "Splash.json"), Scenes.Splash());
Write(Path.Combine(content, "Scenes", "Root.json"), Scenes.Root());
