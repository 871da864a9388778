namespace Vell;

/// <summary>How an asset name is resolved to content. Only <see cref="EngineResources"/> loads anything.</summary>
public enum eAssetType
{
    /// <summary>Content addressed by key; not handled here.</summary>
    AddressableAsset = 0,
    /// <summary>The platform's resource loader, by resource path.</summary>
    EngineResources = 1,
    AssetBundle = 2,
    /// <summary>The framework's own binary form; instantiation switches the copy active.</summary>
    VBinary = 3,
    RawBinary = 4,
    Text = 5,
    Json = 6,
    Xml = 7,
    /// <summary>Number of kinds.</summary>
    Max = 8,
}
