using System.Numerics;
using ArtForge.Preview;
using Tollmere.Platform.Rendering;

namespace ArtForge;

/// <summary>
/// Writes the game's drawings, clips, actor and effect templates:
///   ArtForge [resources-folder] [--game-components]
///   ArtForge render-drawing file.drawing.json out.png [pixels-per-unit]
/// </summary>
public static class Forge
{
    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "render-drawing")
        {
            var d = Tollmere.Platform.Drawing.Drawing.Parse(File.ReadAllText(args[1]), args[1]);
            float ppu = args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 4f;
            var b = d.Bounds;
            int w = (int)(b.Width * ppu) + 20, h = (int)(b.Height * ppu) + 20;
            var g = new SoftwareGraphics(w, h);
            g.Clear(new Color(0.9f, 0.93f, 0.96f));
            var m = new Matrix3x2(ppu, 0, 0, -ppu, 10 - b.X * ppu, 10 + b.Top * ppu);
            d.Draw(g, m, Color.White);
            g.SavePng(args[2]);
            Console.WriteLine($"{d.TriangleCount} triangles, bounds {b}");
            return 0;
        }
        Console.Error.WriteLine("usage: ArtForge [resources-folder] [--game-components]");
        return 2;
    }
}
