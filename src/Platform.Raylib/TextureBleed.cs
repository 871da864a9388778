/*
 * Spreads colour outward from an image's visible pixels, in place and one ring per pass, with a
 * map of usable pixels carrying progress between passes and alpha left as it was.
 */
using Raylib_cs;

namespace Tollmere.Platform.Raylib;

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours. Filtering mixes a pixel with its neighbours
/// including their colour; without this, the black behind transparent areas shows as a dark fringe around sprites.
/// </summary>
internal static unsafe class TextureBleed
{
    /// <summary>
    /// Transparent pixels more than four steps from a visible one, a diagonal counting as one step,
    /// keep their colour.
    /// </summary>
    private const int Passes = 4;

    public static void FillTransparentColours(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return;
        int w = image.Width, h = image.Height;
        // Multiplied as long so the check cannot wrap; past it, w * h * 4 is at most 64,000,000
        // and fits an int.
        if ((long)w * h > 16_000_000) return;
        var px = new Span<byte>(image.Data, w * h * 4);
        var known = new bool[w * h];
        bool anyTransparent = false;
        for (int i = 0; i < w * h; i++)
        {
            known[i] = px[i * 4 + 3] != 0;
            anyTransparent |= !known[i];
        }
        if (!anyTransparent) return;
        // Holds results until the scan ends; written at once, they would feed later pixels of the
        // same pass.
        var next = new List<(int index, byte r, byte g, byte b)>();
        for (int pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            int j = ny * w + nx;
                            if (!known[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                        }
                    // Integer mean of the known neighbours: reds 10, 20 and 25 give 55 / 3 = 18.
                    if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            // No pixel gained a colour, so further passes would change nothing.
            if (next.Count == 0) break;
            foreach (var (i, r, g, b) in next)
            {
                px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }
}
