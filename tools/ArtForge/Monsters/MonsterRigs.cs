using ArtForge.Clips;

namespace ArtForge.Monsters;

public enum RigKind { Biped, Flyer, Blob, Spider }

/// <summary>The four monster skeletons, their animatable channels and the geometry every monster on them shares.</summary>
public static class MonsterRigs
{
    // Biped (drawing units): hip height, joints relative to the hip.
    public const float Hip = 32, HipX = 7, HipY = 2, ShoulderX = 12, ShoulderY = 32, HandY = -30, Neck = 38, TailX = 12, TailY = 6;
    // Flyer: the body hovers at this height.
    public const float Hover = 62;
    // Spider: body height and leg count per side.
    public const float SpiderHip = 30;
    public const int SpiderLegs = 4;

    public static readonly string[] FaceParts = { "Eyes", "EyesHappy", "EyesShut", "EyesDizzy", "Mouth", "MouthOpen" };

    public static RigSpec For(RigKind k) => k switch
    {
        RigKind.Biped => BipedRig,
        RigKind.Flyer => FlyerRig,
        RigKind.Blob => BlobRig,
        _ => SpiderRig,
    };

    public static string FacePath(RigKind k) => k switch
    {
        RigKind.Biped => "Rig/Body/Head/Face",
        RigKind.Flyer => "Rig/Body/Head/Face",
        RigKind.Blob => "Rig/Body/Base/Mid/Top/Face",
        _ => "Rig/Body/Head/Face",
    };

    private static RigSpec Faces(RigSpec r, string face)
    {
        foreach (var x in FaceParts) r.Add("x." + x, face + "/" + x, "active", x is "Eyes" or "Mouth" ? 1 : 0);
        r.Add("eyesSY", face + "/Eyes", "scale.y", 1);
        r.Expression("neutral", "Eyes", "Mouth")
            .Expression("happy", "EyesHappy", "MouthOpen")
            .Expression("laugh", "EyesHappy", "MouthOpen")
            .Expression("sad", "Eyes", "Mouth")
            .Expression("hurt", "EyesShut", "MouthOpen")
            .Expression("dizzy", "EyesDizzy", "MouthOpen")
            .Expression("shout", "Eyes", "MouthOpen")
            .Expression("shut", "EyesShut", "Mouth")
            .Expression("sleep", "EyesShut", "Mouth");
        return r;
    }

    private static RigSpec Common(RigSpec r, string body, float bodyY)
    {
        return r.Add("bodyX", body, "position.x", 0, ChannelKind.Offset)
            .Add("bodyY", body, "position.y", bodyY / 100f, ChannelKind.Offset)
            .Add("bodyR", body, "rotation")
            .Add("bodySX", body, "scale.x", 1)
            .Add("bodySY", body, "scale.y", 1)
            .Add("shadowSX", "Rig/Shadow", "scale.x", 1);
    }

    public static readonly RigSpec BipedRig = BuildBiped();
    public static readonly RigSpec FlyerRig = BuildFlyer();
    public static readonly RigSpec BlobRig = BuildBlob();
    public static readonly RigSpec SpiderRig = BuildSpider();

    private static RigSpec BuildBiped()
    {
        const string b = "Rig/Body";
        var r = Common(new RigSpec("Biped"), b, Hip)
            .Add("headR", b + "/Head", "rotation")
            .Add("armF", b + "/ArmFront", "rotation")
            .Add("armB", b + "/ArmBack", "rotation")
            .Add("legF", b + "/LegFront", "rotation")
            .Add("legB", b + "/LegBack", "rotation")
            .Add("tailR", b + "/Tail", "rotation");
        Faces(r, b + "/Head/Face");
        r.Tinted(b + "/Torso", b + "/Head/Skin", b + "/ArmFront", b + "/ArmBack", b + "/LegFront", b + "/LegBack");
        r.HipHeight = Hip;
        return r;
    }

    private static RigSpec BuildFlyer()
    {
        const string b = "Rig/Body";
        var r = Common(new RigSpec("Flyer"), b, Hover)
            .Add("headR", b + "/Head", "rotation")
            .Add("wingF", b + "/WingFront", "rotation")
            .Add("wingB", b + "/WingBack", "rotation")
            .Add("tailR", b + "/Tail", "rotation")
            .Add("legsR", b + "/Legs", "rotation");
        Faces(r, b + "/Head/Face");
        r.Tinted(b + "/Torso", b + "/Head/Skin", b + "/WingFront", b + "/WingBack");
        return r;
    }

    private static RigSpec BuildBlob()
    {
        const string b = "Rig/Body";
        var r = Common(new RigSpec("Blob"), b, 0)
            .Add("baseR", b + "/Base", "rotation")
            .Add("midR", b + "/Base/Mid", "rotation")
            .Add("topR", b + "/Base/Mid/Top", "rotation")
            .Add("topSY", b + "/Base/Mid/Top", "scale.y", 1);
        Faces(r, b + "/Base/Mid/Top/Face");
        r.Tinted(b + "/Base", b + "/Base/Mid", b + "/Base/Mid/Top");
        return r;
    }

    private static RigSpec BuildSpider()
    {
        const string b = "Rig/Body";
        var r = Common(new RigSpec("Spider"), b, SpiderHip)
            .Add("headR", b + "/Head", "rotation")
            .Add("abdR", b + "/Abdomen", "rotation");
        for (int i = 1; i <= SpiderLegs; i++)
        {
            r.Add($"legF{i}", $"{b}/LegF{i}", "rotation").Add($"kneeF{i}", $"{b}/LegF{i}/Lower", "rotation");
            r.Add($"legB{i}", $"{b}/LegB{i}", "rotation").Add($"kneeB{i}", $"{b}/LegB{i}/Lower", "rotation");
        }
        Faces(r, b + "/Head/Face");
        r.Tinted(b + "/Head", b + "/Abdomen");
        r.HipHeight = SpiderHip;
        return r;
    }
}
