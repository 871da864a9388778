using System.Globalization;
using ArtForge.Humans;
using ArtForge.Preview;
using Tollmere.Platform.Rendering;

namespace ArtForge;

/// <summary>
/// Writes the game's drawings, clips, actor and effect templates:
///   ArtForge [resources-folder] [--platform-only]
///   ArtForge sheet resources-folder out.png template[,template...] state:time[,state:time...] [pixels-per-unit] [columns]
///   ArtForge render-drawing file.drawing.json out.png [pixels-per-unit]
/// Actor templates carry the game's actor and animation components unless --platform-only is given (for a platform
/// without the game, e.g. previews).
/// </summary>
public static class Forge
{
    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "render-drawing") return RenderDrawing(args);
        if (args.Length >= 2 && args[0] == "count-drawings")
        {
            // Triangles per drawing under a folder, most first: where the drawing budget goes.
            var files = Directory.EnumerateFiles(args[1], "*.drawing.json", SearchOption.AllDirectories)
                .Select(f => (f, n: Tollmere.Platform.Drawing.Drawing.Parse(File.ReadAllText(f), f).TriangleCount)).OrderByDescending(x => x.n).ToList();
            foreach (var (f, n) in files.Take(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20)) Console.WriteLine($"{n,8} {Path.GetRelativePath(args[1], f)}");
            Console.WriteLine($"{files.Sum(x => x.n),8} in {files.Count} drawings");
            return 0;
        }
        if (args.Length >= 5 && args[0] == "sheet")
        {
            var poses = args[4].Split(',').Select(p => { var s = p.Split(':'); return (s[0], s.Length > 1 ? float.Parse(s[1], CultureInfo.InvariantCulture) : 0f); }).ToList();
            float ppu = args.Length > 5 ? float.Parse(args[5], CultureInfo.InvariantCulture) : 150;
            int cols = args.Length > 6 ? int.Parse(args[6], CultureInfo.InvariantCulture) : 0;
            Sheet.Render(args[1], args[2], args[3].Split(','), poses, ppu, columns: cols);
            return 0;
        }
        if (args.Length >= 5 && args[0] == "fx")
        {
            Sheet.RenderFx(args[1], args[2], args[3].Split(','), args[4].Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToList());
            return 0;
        }
        var root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "content/Resources";
        bool game = !args.Contains("--platform-only");
        if (!Directory.Exists(root)) { Console.Error.WriteLine($"no such folder: {root}"); return 2; }
        var o = new Output(root);
        Generate(o, game);
        // Only the folders this tool owns: other tools write beside them under Art/.
        int pruned = 0;
        foreach (var f in OwnedFolders) pruned += o.Prune(f, ".drawing.json") + o.Prune(f, ".anim.json");
        pruned += o.Prune("01. Actors", ".json") + o.Prune("03. FX", ".json");
        Console.WriteLine($"{o.Written} files ({o.Written - o.Unchanged} changed), {pruned} stale removed, under {o.Root}");
        // The list of every content file with its hash, which the game checks at start, follows what was written.
        if (Tollmere.Platform.Content.ContentManifest.Refresh(root) is { } content) Console.WriteLine(Path.Combine(content, Tollmere.Platform.Content.ContentManifest.FileName));
        return 0;
    }

    public static readonly string[] OwnedFolders = { "Art/Humans", "Art/Monsters", "Art/Clips", "Art/FX", "Art/Shared" };

    public static void Generate(Output o, bool game)
    {
        HumanActor.WriteShared(o);
        Effects.Effects.Write(o);
        var states = Clips.States.Humanoid;
        foreach (var look in HumanCast.All().Append(HumanCast.Police))
        {
            var node = HumanActor.Build(o, look, $"Art/Humans/{look.Name}");
            AddActorComponents(node, HumanActor.ClipFolder, states, game, monster: false, score: 10);
            o.Template($"01. Actors/Humans/{look.Name}", node);
        }
        foreach (var kind in Enum.GetValues<Monsters.RigKind>())
        {
            var rig = Monsters.MonsterRigs.For(kind);
            foreach (var c in MonsterClips(kind)) o.Clip($"Art/Clips/{rig.Name}/{c.Name}", c.ToJson());
        }
        foreach (var m in Monsters.Bipeds.All().Concat(Monsters.Others.All()))
        {
            var node = Monsters.MonsterActor.Build(o, m);
            AddActorComponents(node, $"Art/Clips/{Monsters.MonsterRigs.For(m.Rig).Name}", Clips.States.Monster, game, monster: true, score: m.Score);
            o.Template($"01. Actors/Monsters/{m.Name}", node);
        }
    }

    public static List<Clips.ClipDef> MonsterClips(Monsters.RigKind kind) => kind switch
    {
        Monsters.RigKind.Biped => Clips.BipedClips.Build(Monsters.MonsterRigs.BipedRig, monster: true),
        Monsters.RigKind.Flyer => Clips.FlyerClips.Build(Monsters.MonsterRigs.FlyerRig),
        Monsters.RigKind.Blob => Clips.BlobClips.Build(Monsters.MonsterRigs.BlobRig),
        _ => Clips.SpiderClips.Build(Monsters.MonsterRigs.SpiderRig),
    };

    private static void AddActorComponents(NodeJson node, string clipFolder, IEnumerable<string> states, bool game, bool monster, int score)
    {
        if (game)
        {
            node.Component("TmStageActor", new JsonObject { ["Setting"] = new JsonObject { ["Score"] = score } });
            node.Component(monster ? "MonsterAnimation" : "HumanoidAnimation");
        }
        node.Component("Tollmere.Platform.Animation.Animator", HumanActor.AnimatorFields(clipFolder, states));
    }

    private static int RenderDrawing(string[] args)
    {
        var d = Tollmere.Platform.Drawing.Drawing.Parse(File.ReadAllText(args[1]), args[1]);
        float ppu = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 4f;
        var b = d.Bounds;
        int w = (int)(b.Width * ppu) + 20, h = (int)(b.Height * ppu) + 20;
        var g = new Raster(w, h);
        g.Clear(new Color(0.9f, 0.93f, 0.96f));
        var m = new Matrix3x2(ppu, 0, 0, -ppu, 10 - b.X * ppu, 10 + b.Top * ppu);
        d.Draw(g, m, Color.White);
        g.SavePng(args[2]);
        Console.WriteLine($"{d.TriangleCount} triangles, bounds {b}");
        return 0;
    }
}
