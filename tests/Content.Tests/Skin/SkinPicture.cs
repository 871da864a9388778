namespace Content.Tests.Skin;

/// <summary>A picture of the stage backgrounds or the window skin, by resource path, with the frame its bounds must fill.</summary>
public sealed record SkinPicture(string Path, float Width, float Height)
{
    public static IReadOnlyList<SkinPicture> All { get; } = new[]
    {
        new SkinPicture("Art/Backgrounds/Stage1", 1920, 1080),
        new SkinPicture("Art/Backgrounds/Stage2", 1920, 1080),
        new SkinPicture("Art/Backgrounds/Stage3", 1920, 1080),
        new SkinPicture("Art/Backgrounds/Stage4", 1920, 1080),
        new SkinPicture("Art/Backgrounds/Stage5", 1920, 1080),
        new SkinPicture("Art/Backgrounds/Stage6", 1920, 1080),
        new SkinPicture("Art/UI/LobbyBackground", 1920, 1080),
        new SkinPicture("Art/UI/Splash", 1920, 1080),
        new SkinPicture("Art/UI/Title", 1300, 300),
        new SkinPicture("Art/UI/Star", 200, 200),
        new SkinPicture("Art/UI/MarkO", 200, 200),
        new SkinPicture("Art/UI/MarkX", 200, 200),
        new SkinPicture("Art/UI/SpeechBubble", 420, 300),
        new SkinPicture("Art/UI/IconSuccess", 300, 220),
        new SkinPicture("Art/UI/IconFail", 300, 220),
        new SkinPicture("Art/UI/Dangu", 400, 400),
        new SkinPicture("Art/UI/Help1", 1200, 460),
        new SkinPicture("Art/UI/Help2", 1200, 460),
        new SkinPicture("Art/UI/Help3", 1200, 460),
        new SkinPicture("Art/UI/Help4", 1200, 460),
        new SkinPicture("Art/UI/Help5", 1200, 460),
        new SkinPicture("Art/UI/Help6", 1200, 460),
        new SkinPicture("Art/UI/Button_Normal", 480, 140),
        new SkinPicture("Art/UI/Button_Press", 480, 140),
        new SkinPicture("Art/UI/Button_Hover", 480, 140),
    };

    public static IEnumerable<object[]> Paths() => All.Select(p => new object[] { p.Path });

    public static SkinPicture Named(string path) => All.Single(p => p.Path == path);

    public static IEnumerable<object[]> Stages() => Enumerable.Range(1, 6).Select(n => new object[] { n });
}
