/*
 * Turns a HumanLook into part drawings and a node tree, and describes the rig whose channels move
 * that tree. BuildRig addresses nodes by path and Build creates nodes under the same names, so a
 * rename has to be made in both. WriteShared writes the face parts, shadow and clips that looks
 * have in common. Build refers to those shared drawings by path alone and writes the look's own
 * parts into its folder. AnimatorFields points at clips with the same folder-plus-name layout that
 * WriteShared stores them under.
 */
using ArtForge.Clips;
using static ArtForge.Humans.HumanRig;

namespace ArtForge.Humans;

/// <summary>Builds a citizen (or the police) from a look: part drawings, and the template on the shared human rig.</summary>
public static class HumanActor
{
    public const string ClipFolder = "Art/Clips/Human";
    public const string FaceFolder = "Art/Humans/Face";

    public static readonly RigSpec Rig = BuildRig();

    private static RigSpec BuildRig()
    {
        // Paths begin below the root node, which carries the look's name and therefore differs
        // between citizens.
        const string b = "Rig/Body";
        // The last number is the channel's rest value. bodyY rests at Hip / 100, and Build places
        // the Body node with the same Hip, so the two stay in step.
        var r = new RigSpec("Human")
            .Add("bodyX", b, "position.x", 0, ChannelKind.Offset)
            .Add("bodyY", b, "position.y", Hip / 100f, ChannelKind.Offset)
            .Add("bodyR", b, "rotation")
            .Add("bodySX", b, "scale.x", 1)
            .Add("bodySY", b, "scale.y", 1)
            .Add("headR", b + "/Head", "rotation")
            .Add("armF", b + "/ArmFront", "rotation")
            .Add("armB", b + "/ArmBack", "rotation")
            .Add("legF", b + "/LegFront", "rotation")
            .Add("legB", b + "/LegBack", "rotation")
            .Add("eyesSY", b + "/Head/Face/Eyes", "scale.y", 1)
            .Add("shadowSX", "Rig/Shadow", "scale.x", 1);
        // One on/off channel per face part. Brows, Eyes and Smile rest at 1, matching the parts
        // Build leaves active and the neutral expression below.
        foreach (var x in new[] { "Brows", "Eyes", "EyesHappy", "EyesShut", "EyesDizzy", "Smile", "Sad", "Open" })
            r.Add("x." + x, b + "/Head/Face/" + x, "active", x is "Brows" or "Eyes" or "Smile" ? 1 : 0);
        // Each expression names one eye part and one mouth part, with Brows where they should
        // show. The names must come from the list in the loop above.
        r.Expression("neutral", "Brows", "Eyes", "Smile")
            .Expression("happy", "Brows", "EyesHappy", "Open")
            .Expression("sad", "Eyes", "Sad")
            .Expression("hurt", "EyesShut", "Open")
            .Expression("dizzy", "EyesDizzy", "Open")
            .Expression("shout", "Brows", "Eyes", "Open")
            .Expression("shut", "Brows", "EyesShut", "Smile");
        r.Tinted(b + "/Torso", b + "/Head/Skin", b + "/ArmFront", b + "/ArmBack", b + "/LegFront", b + "/LegBack");
        r.HipHeight = Hip;
        return r;
    }

    /// <summary>Face parts every citizen shares.</summary>
    public static void WriteShared(Output o)
    {
        o.Drawing(FaceFolder + "/EyesHappy", HumanHead.EyesHappy());
        o.Drawing(FaceFolder + "/EyesShut", HumanHead.EyesShut());
        o.Drawing(FaceFolder + "/EyesDizzy", HumanHead.EyesDizzy());
        o.Drawing(FaceFolder + "/Smile", HumanHead.Smile());
        o.Drawing(FaceFolder + "/Sad", HumanHead.SadFace());
        o.Drawing(FaceFolder + "/Open", HumanHead.OpenMouth());
        // One drawing per enum value, named after it, so Build can pick a look's eyes by path.
        foreach (var e in Enum.GetValues<Eyes>()) o.Drawing($"{FaceFolder}/Eyes{e}", HumanHead.EyesArt(e));
        // Alpha falls from 0.34 at the centre to 0.22 at 70% of the radius and 0 at the rim, so
        // the fill makes its own soft edge.
        o.Drawing("Art/Shared/Shadow", new Art().Add(Sh.Ellipse(0, 0, 30, 6).Fill(Grad.Radial(0, 0, 30, (0, ((Col)"#2a1a30").Alpha(0.34f)), (0.7f, ((Col)"#2a1a30").Alpha(0.22f)), (1, ((Col)"#2a1a30").Alpha(0)))).NoFeather()));
        foreach (var c in Clips()) o.Clip(ClipFolder + "/" + c.Name, c.ToJson());
    }

    public static IEnumerable<ClipDef> Clips() => BipedClips.Build(Rig, monster: false);

    public static NodeJson Build(Output o, HumanLook l, string folder)
    {
        // Empty art, such as a hat value that draws nothing, gives null and writes no drawing. The
        // node is still created, so the tree keeps the same shape for each look.
        string? D(string part, Art art) => art.Count == 0 ? null : o.Drawing($"{folder}/{part}", art);
        // Brows are keyed by hair colour. Looks with equal hair share one drawing, written by
        // whichever is built first.
        var brows = $"{FaceFolder}/Brows{l.HairColor.ToString().TrimStart('#')}";
        if (!o.HasWritten(brows, ".drawing.json")) o.Drawing(brows, HumanHead.Brows(l.HairColor));

        NodeJson Part(string name, string? drawing) => new NodeJson(name).Drawing(drawing);
        // Eye-level parts are moved to EyeY, while mouths stay at the head's origin. The on flags
        // must agree with the rest values in BuildRig.
        NodeJson FacePart(string name, string drawing, bool on, bool atEyes) =>
            (atEyes ? new NodeJson(name).AtUnits(0, EyeY) : new NodeJson(name)).Drawing(drawing).Apply(n => { if (!on) n.Inactive(); });

        var face = new NodeJson("Face").Children(
            FacePart("Brows", brows, true, true),
            FacePart("Eyes", $"{FaceFolder}/Eyes{l.Eyes}", true, true),
            FacePart("EyesHappy", FaceFolder + "/EyesHappy", false, true),
            FacePart("EyesShut", FaceFolder + "/EyesShut", false, true),
            FacePart("EyesDizzy", FaceFolder + "/EyesDizzy", false, true),
            FacePart("Smile", FaceFolder + "/Smile", true, false),
            FacePart("Sad", FaceFolder + "/Sad", false, false),
            FacePart("Open", FaceFolder + "/Open", false, false));

        var head = new NodeJson("Head").AtUnits(0, Neck).Children(
            Part("HairBack", D("HairBack", HumanHead.HairBack(l))),
            Part("Skin", D("Skin", HumanHead.Skin(l))),
            face,
            Part("HairFront", D("HairFront", HumanHead.HairFront(l))),
            Part("Hat", D("Hat", HumanGear.HatArt(l))));

        // The prop is a child of the arm, so it swings with the armF rotation.
        var armFront = Part("ArmFront", D("ArmFront", HumanLimbs.Arm(l, true))).AtUnits(-ShoulderX, ShoulderY)
            .Child(Part("Prop", D("Prop", HumanGear.PropArt(l))).AtUnits(0, HandY));

        var body = new NodeJson("Body").AtUnits(0, Hip).Children(
            Part("ArmBack", D("ArmBack", HumanLimbs.Arm(l, false))).AtUnits(ShoulderX, ShoulderY),
            Part("LegBack", D("LegBack", HumanLimbs.Leg(l, false))).AtUnits(HipX, HipY),
            Part("LegFront", D("LegFront", HumanLimbs.Leg(l, true))).AtUnits(-HipX, HipY),
            Part("Torso", D("Torso", HumanBody.Torso(l))),
            head,
            armFront);

        // Size goes on Rig, which no channel targets, so animating the body or shadow scale does
        // not overwrite it. A Height of 1 gives 1.05.
        var rig = new NodeJson("Rig").Scale(l.Height * 1.05f, l.Height * 1.05f).Children(
            new NodeJson("Shadow").Drawing("Art/Shared/Shadow"),
            body);
        return new NodeJson(l.Name).Child(rig);
    }

    public static JsonObject AnimatorFields(string clipFolder, IEnumerable<string> states)
    {
        var arr = new JsonArray();
        foreach (var s in states) arr.Add(new JsonObject { ["Name"] = s, ["Clip"] = new JsonObject { ["asset"] = clipFolder + "/" + s } });
        // The default state is the fixed name idle, so callers need to include it in the states
        // they pass.
        return new JsonObject { ["States"] = arr, ["DefaultState"] = "idle" };
    }
}

public static class NodeJsonExtensions
{
    /// <summary>
    /// Runs the action and returns the same node, which lets a conditional step sit inside a call
    /// chain.
    /// </summary>
    public static NodeJson Apply(this NodeJson n, Action<NodeJson> a) { a(n); return n; }
}
