using Tollmere.Platform.Content;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.World;

/// <summary>How a mesh looks: a colour, and a texture by resource path (a .png under content/Resources) when set.
/// Copies of nodes share their materials.</summary>
public sealed class Material : IAsset
{
    public string Name = "";
    public Color Color = Color.White;
    public string TexturePath = "";

    [NotSerialized] public Texture? Texture;
    private string _loadedPath = "";

    public Material() { }
    public Material(string name) { Name = name; }

    public string ResourcePath => "";

    /// <summary>The texture, loaded when first asked for after <see cref="TexturePath"/> changed.</summary>
    public Texture? ResolveTexture()
    {
        if (TexturePath.Length > 0 && TexturePath != _loadedPath)
        {
            _loadedPath = TexturePath;
            Texture = Resources.Load<Texture>(TexturePath);
            if (Texture == null) Log.Warn($"Texture '{TexturePath}' not found for material '{Name}'");
        }
        return Texture;
    }

    public override string ToString() => $"Material({Name})";
}
