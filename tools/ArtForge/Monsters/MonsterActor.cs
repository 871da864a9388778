using static ArtForge.Monsters.MonsterRigs;

namespace ArtForge.Monsters;

/// <summary>Builds a monster template on its rig from a definition.</summary>
public static class MonsterActor
{
    public static NodeJson Build(Output o, MonsterDef m)
    {
        var folder = $"Art/Monsters/{m.Name}";
        NodeJson Part(string name, float x = 0, float y = 0, string? key = null)
        {
            key ??= name;
            var pos = m.Positions.TryGetValue(key, out var p) ? p : new Vector2(x, y);
            var n = new NodeJson(name);
            if (pos != Vector2.Zero) n.AtUnits(pos.X, pos.Y);
            if (m.Parts.TryGetValue(key, out var art) && art.Count > 0) n.Drawing(o.Drawing($"{folder}/{key.Replace('/', '_')}", art));
            return n;
        }
        NodeJson Face(float x = 0, float y = 0)
        {
            var face = Part("Face", x, y);
            foreach (var f in FaceParts)
            {
                var n = Part(f, f.StartsWith("Eyes", StringComparison.Ordinal) ? m.Positions.GetValueOrDefault("Eyes").X : 0, f.StartsWith("Eyes", StringComparison.Ordinal) ? m.Positions.GetValueOrDefault("Eyes").Y : 0);
                if (f is not ("Eyes" or "Mouth")) n.Inactive();
                face.Child(n);
            }
            return face;
        }

        NodeJson body;
        switch (m.Rig)
        {
            case RigKind.Biped:
                body = Part("Body", 0, Hip).Children(
                    Part("Tail", TailX, TailY),
                    Part("ArmBack", ShoulderX, ShoulderY),
                    Part("LegBack", HipX, HipY),
                    Part("LegFront", -HipX, HipY),
                    Part("Torso"),
                    Part("Head", 0, Neck).Children(Part("Skin"), Face(), Part("Top")),
                    Part("ArmFront", -ShoulderX, ShoulderY).Child(Part("Prop", 0, HandY)));
                break;
            case RigKind.Flyer:
                body = Part("Body", 0, Hover).Children(
                    Part("WingBack", 6, 10),
                    Part("Tail", 18, -4),
                    Part("Legs", 2, -16),
                    Part("Torso"),
                    Part("Head", -12, 14).Children(Part("Skin"), Face(), Part("Top")),
                    Part("WingFront", 2, 8));
                break;
            case RigKind.Blob:
                body = Part("Body").Child(
                    Part("Base").Child(
                        Part("Mid", 0, 4).Child(
                            Part("Top", 0, 34).Children(Face(), Part("Crest")))));
                break;
            default:
            {
                body = Part("Body", 0, SpiderHip);
                for (int i = 1; i <= SpiderLegs; i++) body.Child(Part($"LegB{i}").Child(Part("Lower", key: $"LegB{i}/Lower")));
                body.Child(Part("Abdomen", 14, 4));
                body.Child(Part("Head", -10, 0).Child(Face()));
                for (int i = 1; i <= SpiderLegs; i++) body.Child(Part($"LegF{i}").Child(Part("Lower", key: $"LegF{i}/Lower")));
                break;
            }
        }
        var rig = new NodeJson("Rig").Scale(m.Scale, m.Scale).Children(
            new NodeJson("Shadow").Child(new NodeJson("Oval").Drawing("Art/Shared/Shadow").Scale(m.ShadowWidth, 1)), body);
        return new NodeJson(m.Name).Child(rig);
    }
}
