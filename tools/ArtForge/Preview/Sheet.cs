using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.World;

namespace ArtForge.Preview;

/// <summary>Renders templates in poses of their clips into one contact sheet.</summary>
public static class Sheet
{
    public static void Render(string resources, string outFile, IReadOnlyList<string> templates, IReadOnlyList<(string state, float time)> poses,
        float ppu = 150, float cellW = 1.7f, float cellH = 1.75f, int columns = 0)
    {
        ContentPaths.Root = Path.GetDirectoryName(Path.GetFullPath(resources))!;
        _ = new HeadlessHost();
        Engine.CreateScene("Sheet");
        int cells = templates.Count * poses.Count;
        int cols = columns > 0 ? columns : poses.Count;
        int rows = (cells + cols - 1) / cols;
        var background = new Color(0.93f, 0.95f, 0.9f);
        var g = GridCamera((int)(cols * cellW * ppu), (int)(rows * cellH * ppu), rows * cellH, background);
        int i = 0;
        foreach (var tpath in templates)
        {
            var original = File.ReadAllText(ContentPaths.ResourceFile(tpath, ".json"));
            var template = Template.Parse(Strip(original), tpath);
            foreach (var (state, time) in poses)
            {
                int cx = i % cols, cy = i / cols;
                var node = template.Instantiate(new Vector3((cx + 0.5f) * cellW, -(cy + 0.92f) * cellH, 0), Quaternion.Identity);
                var clipFile = FindClip(original, state);
                if (clipFile != null)
                    ClipSampler.Apply((JsonObject)JsonNode.Parse(File.ReadAllText(ContentPaths.ResourceFile(clipFile, ".anim.json")))!, node, time);
                i++;
            }
        }
        Save(g, background, outFile);
        Console.WriteLine($"{outFile}: {g.Width}x{g.Height}, {g.Triangles} triangles");
    }

    /// <summary>Renders effect templates at several times after they start (one row per effect).</summary>
    public static void RenderFx(string resources, string outFile, IReadOnlyList<string> templates, IReadOnlyList<float> times, float ppu = 60, float cell = 6f)
    {
        ContentPaths.Root = Path.GetDirectoryName(Path.GetFullPath(resources))!;
        _ = new HeadlessHost();
        Engine.CreateScene("Fx");
        Rng.SetSeed(7);
        int cols = times.Count, rows = templates.Count;
        var background = new Color(0.55f, 0.72f, 0.86f);
        var g = GridCamera((int)(cols * cell * ppu), (int)(rows * cell * ppu), rows * cell, background);
        for (int r = 0; r < rows; r++)
        {
            var template = Template.Parse(Strip(File.ReadAllText(ContentPaths.ResourceFile(templates[r], ".json"))), templates[r]);
            for (int c = 0; c < cols; c++)
            {
                var node = template.Instantiate(new Vector3((c + 0.5f) * cell, -(r + 0.5f) * cell, -5), Quaternion.Identity);
                foreach (var burst in node.GetComponentsInChildren<ParticleBurst>())
                    for (float t = 0; t < times[c]; t += 1 / 60f) burst.Advance(1 / 60f);
            }
        }
        Save(g, background, outFile);
        Console.WriteLine($"{outFile}: {g.Width}x{g.Height}, {g.Triangles} triangles");
    }

    /// <summary>Removes components of types this build does not know (game components), keeping the art.</summary>
    public static string Strip(string json)
    {
        var root = JsonNode.Parse(json)!;
        void Walk(JsonObject n)
        {
            if (n["components"] is JsonArray comps)
                for (int k = comps.Count - 1; k >= 0; k--)
                    if (TypeRegistry.Resolve((string)comps[k]!["type"]!) == null) comps.RemoveAt(k);
            if (n["children"] is JsonArray ch) foreach (var c in ch) Walk((JsonObject)c!);
        }
        Walk((JsonObject)root);
        return root.ToJsonString();
    }

    private static string? FindClip(string json, string state)
    {
        var root = (JsonObject)JsonNode.Parse(json)!;
        if (root["components"] is not JsonArray comps) return null;
        foreach (var c in comps)
        {
            if (!((string)c!["type"]!).EndsWith("Animator", StringComparison.Ordinal)) continue;
            foreach (var st in (JsonArray)c["fields"]!["States"]!)
                if ((string)st!["Name"]! == state) return (string)st["Clip"]!["asset"]!;
        }
        return null;
    }

    /// <summary>Renders the scene over the background into the picture and writes it as a PNG.</summary>
    private static void Save(Raster g, Color background, string outFile)
    {
        g.Clear(background);
        Engine.Render();
        g.SavePng(outFile);
    }

    /// <summary>
    /// A picture of <paramref name="width"/> × <paramref name="height"/> pixels as the engine's graphics, and a camera
    /// whose view covers <paramref name="gridHeight"/> world units from y = 0 down, with the grid's left edge at x = 0
    /// (the camera keeps 16:9; the picture decides the width).
    /// </summary>
    private static Raster GridCamera(int width, int height, float gridHeight, Color background)
    {
        var g = new Raster(width, height);
        Engine.Graphics = g;
        var cam = new Node("Camera").AddComponent<Camera>();
        cam.OrthographicSize = gridHeight / 2f;
        cam.BackgroundColor = background;
        var viewW = g.Width / (float)g.Height * gridHeight;
        cam.Node.LocalPosition = new Vector3(viewW / 2f, -gridHeight / 2f, -10);
        return g;
    }
}
