using System.Runtime.InteropServices;

namespace Tollmere.Platform.Raylib.Text;

/// <summary>One font of the text renderer's chain, with its glyph atlases (one per bitmap size, made when first used).</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly byte* _data;
    private readonly int _dataLength;
    private readonly GlyphAtlas?[] _atlases;

    public FontFace(string path, FontFile font, FontFile primary, int sizes)
    {
        Path = path;
        Font = font;
        _dataLength = font.Data.Length;
        // The rasterizer reads the font from native memory for the face's whole life.
        _data = (byte*)NativeMemory.Alloc((nuint)_dataLength);
        font.Data.CopyTo(new Span<byte>(_data, _dataLength));
        _atlases = new GlyphAtlas?[sizes];
        // Text sizes name the primary font's line height; another font is drawn at the same letter (em) size.
        SizeFactor = font.LineHeightInEms / primary.LineHeightInEms;
    }

    public string Path { get; }
    public FontFile Font { get; }
    /// <summary>This face's pixel height for one pixel of the primary font's, so both have the same em size.</summary>
    public float SizeFactor { get; }

    public GlyphAtlas Atlas(int ladderIndex, int bitmapSize) =>
        _atlases[ladderIndex] ??= new GlyphAtlas(_data, _dataLength, bitmapSize);

    /// <summary>The atlas of a bitmap size when it has been made, without making it.</summary>
    public GlyphAtlas? ExistingAtlas(int ladderIndex) => ladderIndex >= 0 && ladderIndex < _atlases.Length ? _atlases[ladderIndex] : null;

    public IEnumerable<GlyphAtlas> Atlases => _atlases.Where(a => a != null)!;

    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++) { _atlases[i]?.Dispose(); _atlases[i] = null; }
        NativeMemory.Free(_data);
    }
}
