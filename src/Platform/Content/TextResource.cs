using System.Text;

namespace Tollmere.Platform.Content;

/// <summary>A text or binary file loaded by resource path.</summary>
public sealed class TextResource : IAsset
{
    private string? _text;

    public TextResource(string resourcePath, byte[] bytes)
    {
        ResourcePath = resourcePath;
        Bytes = bytes;
    }

    public string ResourcePath { get; }
    public byte[] Bytes { get; }
    public string Name => System.IO.Path.GetFileName(ResourcePath);
    /// <summary>The bytes read as UTF-8 (a byte-order mark is skipped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);
    public override string ToString() => Text;
}
