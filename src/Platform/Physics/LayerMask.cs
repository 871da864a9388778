namespace Tollmere.Platform.Physics;

/// <summary>
/// A set of node layers (<see cref="Node.Layer"/>, 0 to 31) as one bit per layer. Layers 0 to 5 have fixed names
/// ("Default", "TransparentFX", "Ignore Raycast", "Water", "UI" at 0, 1, 2, 4, 5); the game names the others with
/// <see cref="SetLayerName"/>.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>What ray casts hit unless told otherwise: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    private const int FirstUserLayer = 6;

    private static readonly string[] Names = CreateNames();
    private static readonly object Gate = new();

    private static string[] CreateNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask has the bit of <paramref name="layer"/>.</summary>
    public bool Includes(int layer) => layer >= 0 && layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or −1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (Gate)
            for (int i = 0; i < LayerCount; i++)
                if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of the layer, or the empty string for an unnamed or impossible layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= LayerCount) return "";
        lock (Gate) return Names[layer];
    }

    /// <summary>The mask of the named layers; names that are no layer add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names one of the game's layers (3 and 6 to 31); the empty name removes the name.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer != 3 && (layer < FirstUserLayer || layer >= LayerCount))
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers 0 to 2, 4 and 5 have fixed names; game layers are 3 and 6 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (name.Length > 0)
                for (int i = 0; i < LayerCount; i++)
                    if (i != layer && Names[i] == name) throw new ArgumentException($"Layer {i} is already named '{name}'.", nameof(name));
            Names[layer] = name;
        }
    }
}
