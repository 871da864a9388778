using System.Numerics;

namespace Tollmere.Platform.Content;

/// <summary>
/// A node hierarchy stored as a text file under content/Resources and loaded by resource path. It is read once into a
/// detached prototype; each instantiation copies the prototype into live nodes.
/// </summary>
public sealed class Template : IAsset
{
    private Template(string resourcePath, string file, Node prototype)
    {
        ResourcePath = resourcePath;
        File = file;
        Prototype = prototype;
    }

    public string ResourcePath { get; }
    public string File { get; }
    public string Name => Prototype.Name;
    /// <summary>The detached hierarchy the template was read into; never live, never to be changed by callers.</summary>
    public Node Prototype { get; }

    public static Template Load(string file, string resourcePath)
    {
        var root = TemplateReader.ReadFile(file, resourcePath);
        return new Template(resourcePath, file, root);
    }

    /// <summary>Reads a template from JSON text (tests, tools).</summary>
    public static Template Parse(string json, string name = "inline")
    {
        var root = TemplateReader.ReadText(json, name, name);
        return new Template(name, name, root);
    }

    public Node Instantiate(Node? parent = null) => Cloner.Instantiate(Prototype, parent, null, null, false);

    public Node Instantiate(Vector3 position, Quaternion rotation, Node? parent = null) =>
        Cloner.Instantiate(Prototype, parent, position, rotation, false);

    /// <summary>A component of the prototype's root, for reading its stored settings without instantiating.</summary>
    public T? GetComponent<T>() where T : class => Prototype.GetComponent<T>();

    public override string ToString() => $"Template({ResourcePath})";
}

/// <summary>Reads platform scene files (content/Scenes/NAME.json): {"roots": [node, ...]}.</summary>
public static class SceneFile
{
    public static void Load(string name, Scene scene)
    {
        var file = ContentPaths.ScenePath(name);
        if (!System.IO.File.Exists(file)) throw new ContentException(file, $"scene '{name}' does not exist");
        // A scene file is read afresh on every load, so its nodes become the live ones directly.
        foreach (var root in TemplateReader.ReadSceneFile(file)) scene.Add(root);
    }

    /// <summary>
    /// Starts reading a scene file on a background thread, so that loading it later finds its types indexed, its
    /// drawings in the asset cache and its reading code compiled (for the time the window takes to open). No node of it
    /// is made.
    /// </summary>
    public static Task ReadAhead(string name)
    {
        var file = ContentPaths.ScenePath(name);
        return System.IO.File.Exists(file) ? Task.Run(() => TemplateReader.ReadAhead(file)) : Task.CompletedTask;
    }

    /// <summary>Parses a scene file without loading it (content checks).</summary>
    public static IReadOnlyList<Node> Read(string file) => TemplateReader.ReadSceneFile(file);
}
