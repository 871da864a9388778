/*
 * Holds one reading of texture sizes in bytes and turns it into a single line of text in
 * megabytes.
 */
using System.Globalization;

namespace Tollmere.Platform.Raylib;

/// <summary>Bytes the window's textures take on the GPU, by kind (with a software renderer, in the process's memory).</summary>
public readonly record struct TextureMemory(long Images, long BakePages, int BakePageCount, int BakePagesInUse, long Baked, long BakesEvictedOrRefused, long Pictures, long Layers, long GlyphPages, int GlyphPageCount)
{
    /// <summary>
    /// Baked stays out of the sum: ToString reports it as a detail of the bake pages, whose bytes
    /// are already added.
    /// </summary>
    public long Total => Images + BakePages + Pictures + Layers + GlyphPages;

    public override string ToString()
    {
        // Divides by 1024 * 1024, so 1572864 bytes gives "1.5"; the invariant culture keeps the
        // decimal point whatever the system's language.
        static string Mb(long b) => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
        // BakesEvictedOrRefused is a long like the byte fields but a count, so it skips Mb.
        return $"textures {Mb(Total)} MB: images {Mb(Images)}, bake pages {Mb(BakePages)} ({BakePageCount}, {BakePagesInUse} used in the last second, {Mb(Baked)} MB of drawings, {BakesEvictedOrRefused} pages emptied or bakes refused for room), pictures {Mb(Pictures)}, " +
               $"layers {Mb(Layers)}, glyph pages {Mb(GlyphPages)} ({GlyphPageCount})";
    }
}
