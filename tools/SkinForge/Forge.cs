using System.Globalization;
using System.Numerics;
using SkinForge.Core;
using SkinForge.Preview;
using Tollmere.Platform.Rendering;
using VectorDrawing = Tollmere.Platform.Drawing.Drawing;

namespace SkinForge;

/// <summary>
/// Writes the stage backgrounds, their templates and the window skin:
///   SkinForge [resources-folder]                       writes everything (default content/Resources)
///   SkinForge preview resources-folder out-folder [name-filter] [--scale s] [--crop x,y,w,h] [--stage] [--sheet file.png]
///   SkinForge dump out-folder                          writes the drawings unfitted, for the probe
///   SkinForge probe file.json [min-triangles]          lists the shapes that are costly or leave the frame
/// The preview renders each drawing to a PNG with the software rasterizer; --stage lays the game's screen furniture
/// (quiz panel, buttons, a visitor's outline) over backgrounds to judge what stays readable, --sheet puts every
/// matching drawing on one page.
/// </summary>
public static class Forge
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "preview") return PreviewCommand(args[1..]);
        if (args.Length > 0 && args[0] == "dump")
        {
            foreach (var e in Catalog.All()) { var a = e.Build(); File.WriteAllText(Path.Combine(args[1], Path.GetFileName(a.Name) + ".json"), a.ToJson()); }
            return 0;
        }
        if (args.Length > 0 && args[0] == "probe")
        {
            var lines = File.ReadAllLines(args[1]).Where(l => l.StartsWith("    {")).ToList();
            for (int i = 0; i < lines.Count; i++)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                var d = VectorDrawing.Parse("{\"shapes\":[" + lines[i].TrimEnd(',') + "]}", "probe");
                var bb = d.Bounds;
                bool outside = bb.Left < -0.5f || bb.Bottom < -0.5f || bb.Right > 1920.5f || bb.Top > 1080.5f;
                if (outside || sw.ElapsedMilliseconds > 50 || d.TriangleCount > (args.Length > 2 ? int.Parse(args[2]) : 3000)) Console.WriteLine($"{i}: {d.TriangleCount} tris {sw.ElapsedMilliseconds} ms {bb} {lines[i][..Math.Min(120, lines[i].Length)]}");
            }
            return 0;
        }
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            Console.Error.WriteLine("usage: SkinForge [resources-folder] | SkinForge preview resources-folder out-folder [filter] [--scale s] [--stage]");
            return 2;
        }
        var resources = args.Length == 1 ? args[0] : Path.Combine("content", "Resources");
        if (!Directory.Exists(resources))
        {
            Console.Error.WriteLine($"SkinForge: no folder {resources}");
            return 2;
        }
        int failures = 0;
        foreach (var entry in Catalog.All())
        {
            var art = entry.Build();
            var (text, bounds, triangles) = Finish(art, entry.Rule);
            var file = Path.Combine(resources, art.Name.Replace('/', Path.DirectorySeparatorChar) + ".drawing.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
            var problem = FrameProblem(art, entry.Rule, bounds);
            if (problem != null) { failures++; Console.Error.WriteLine($"{art.Name}: {problem}"); }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{art.Name,-32} {bounds.Width,7:0.#} x {bounds.Height,-7:0.#} {triangles,7} triangles {text.Length / 1024,5} KB"));
        }
        // The program icon leaves the forge as images too: the window, the Windows executable and the macOS bundle use them.
        var icon = Skin.AppIconArt.Build();
        IconImages.Write(VectorDrawing.Parse(Finish(icon, FrameRule.Exact).text, icon.Name), Skin.AppIconArt.Size,
            Path.Combine(Path.GetDirectoryName(Path.GetFullPath(resources))!, "Icon"));
        Console.WriteLine("Icon/Tollmere.png, Tollmere.ico, Tollmere.icns");
        foreach (var (path, json) in BackgroundTemplates.All())
        {
            var file = Path.Combine(resources, path.Replace('/', Path.DirectorySeparatorChar) + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
            Console.WriteLine($"{path}");
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The file text, fitted into the frame when the rule asks, with its bounds and triangle count.</summary>
    public static (string text, Tollmere.Platform.Drawing.DrawingBounds bounds, int triangles) Finish(Art art, FrameRule rule)
    {
        var text = art.ToJson();
        var d = VectorDrawing.Parse(text, art.Name);
        if (rule == FrameRule.Fitted && !d.Bounds.IsEmpty)
        {
            var b = d.Bounds;
            float s = MathF.Min(art.Width / b.Width, art.Height / b.Height);
            float tx = (art.Width - b.Width * s) * 0.5f - b.X * s;
            float ty = (art.Height - b.Height * s) * 0.5f - b.Y * s;
            text = art.ToJson(s, tx, ty);
            d = VectorDrawing.Parse(text, art.Name);
        }
        return (text, d.Bounds, d.TriangleCount);
    }

    private static string? FrameProblem(Art art, FrameRule rule, Tollmere.Platform.Drawing.DrawingBounds b)
    {
        const float eps = 0.6f;
        bool inside = b.Left >= -eps && b.Bottom >= -eps && b.Right <= art.Width + eps && b.Top <= art.Height + eps;
        if (!inside) return string.Create(CultureInfo.InvariantCulture, $"leaves its {art.Width}x{art.Height} frame: {b}");
        bool fullX = b.Left <= eps && b.Right >= art.Width - eps;
        bool fullY = b.Bottom <= eps && b.Top >= art.Height - eps;
        if (rule == FrameRule.Exact && !(fullX && fullY)) return string.Create(CultureInfo.InvariantCulture, $"does not fill its {art.Width}x{art.Height} frame: {b}");
        return null;
    }

    private static int PreviewCommand(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: SkinForge preview resources-folder out-folder [filter] [--scale s] [--stage]"); return 2; }
        var resources = args[0];
        var outDir = args[1];
        string filter = "";
        float scale = 1;
        bool stage = false;
        float[]? crop = null;
        string? sheet = null;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--scale") scale = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--crop") crop = args[++i].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            else if (args[i] == "--stage") stage = true;
            else if (args[i] == "--sheet") sheet = args[++i];
            else filter = args[i];
        }
        Directory.CreateDirectory(outDir);
        if (sheet != null) return Sheet(filter, Path.Combine(outDir, sheet), scale);
        foreach (var entry in Catalog.All())
        {
            var art = entry.Build();
            if (filter.Length > 0 && !art.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var (text, bounds, _) = Finish(art, entry.Rule);
            var d = VectorDrawing.Parse(text, art.Name);
            // A crop is x, y (from the top left), width, height in the picture's pixels.
            var c = crop ?? new[] { 0f, 0f, art.Width, art.Height };
            int w = (int)MathF.Ceiling(c[2] * scale), h = (int)MathF.Ceiling(c[3] * scale);
            var g = new Raster(w, h);
            g.Clear(new Color(0.86f, 0.84f, 0.8f));
            var m = new Matrix3x2(scale, 0, 0, -scale, -c[0] * scale, (art.Height - c[1]) * scale);
            d.Draw(g, m, Color.White);
            if (stage && art.Name.StartsWith("Art/Backgrounds/", StringComparison.Ordinal)) StageOverlay.Draw(g, m);
            var file = Path.Combine(outDir, Path.GetFileName(art.Name) + (stage ? "_stage" : "") + ".png");
            g.SavePng(file);
            Console.WriteLine($"{file} {bounds}");
        }
        return 0;
    }

    /// <summary>Many drawings on one page, each fitted into a cell over a mid background, to look at a set at once.</summary>
    private static int Sheet(string filter, string file, float cellScale)
    {
        var arts = Catalog.All().Select(e => (art: e.Build(), e.Rule)).Where(x => x.art.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToList();
        int cw = (int)(480 * cellScale), ch = (int)(360 * cellScale), cols = Math.Min(4, Math.Max(1, arts.Count));
        int rows = (arts.Count + cols - 1) / cols;
        var g = new Raster(cw * cols, ch * rows);
        g.Clear(new Color(0.55f, 0.6f, 0.66f));
        for (int i = 0; i < arts.Count; i++)
        {
            var (text, b, _) = Finish(arts[i].art, arts[i].Rule);
            var d = VectorDrawing.Parse(text, arts[i].art.Name);
            float s = MathF.Min((cw - 20) / b.Width, (ch - 20) / b.Height);
            float ox = (i % cols) * cw + (cw - b.Width * s) / 2, oy = (i / cols) * ch + (ch - b.Height * s) / 2;
            var m = new Matrix3x2(s, 0, 0, -s, ox - b.X * s, oy + b.Top * s);
            d.Draw(g, m, Color.White);
            Console.WriteLine($"{arts[i].art.Name} {b}");
        }
        g.SavePng(file);
        return 0;
    }
}
