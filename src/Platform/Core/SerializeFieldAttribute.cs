namespace Tollmere.Platform;

/// <summary>Marks a non-public field whose value templates may set and cloning copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of templates and cloning.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute { }

/// <summary>Marks a loaded resource (drawing, clip, text, template): cloning shares it rather than copying it.</summary>
public interface IAsset
{
    string ResourcePath { get; }
}
