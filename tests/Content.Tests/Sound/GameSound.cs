namespace Content.Tests.Sound;

/// <summary>A sound the game asks for by name, and the file that answers it under content/Resources.</summary>
public sealed record GameSound(string Name, string File, bool IsMusic)
{
    /// <summary>
    /// Music and synchronous effects are looked up under Sound/BGM/ and Sound/Etc/; the message
    /// box asks for its button sound as "./Sfx_Button_Touch", i.e. at the resource root.
    /// </summary>
    public static IReadOnlyList<GameSound> All { get; } = new[]
    {
        new GameSound("BGM_Lobby", "Sound/BGM/BGM_Lobby.wav", true),
        new GameSound("BGM_InGame", "Sound/BGM/BGM_InGame.wav", true),
        new GameSound("MainBGM", "Sound/BGM/MainBGM.wav", true),
        new GameSound("BattleBGM", "Sound/BGM/BattleBGM.wav", true),
        new GameSound("Sound_Click", "Sound/Etc/Sound_Click.wav", false),
        new GameSound("Sound_JudgementButton", "Sound/Etc/Sound_JudgementButton.wav", false),
        new GameSound("Judgement_Success", "Sound/Etc/Judgement_Success.wav", false),
        new GameSound("Judgement_Fail", "Sound/Etc/Judgement_Fail.wav", false),
        new GameSound("Clock_Tick", "Sound/Etc/Clock_Tick.wav", false),
        new GameSound("./Sfx_Button_Touch", "Sfx_Button_Touch.wav", false),
    };

    public static IEnumerable<object[]> Names() => All.Select(s => new object[] { s.Name });

    public static IEnumerable<object[]> MusicNames() => All.Where(s => s.IsMusic).Select(s => new object[] { s.Name });

    public static GameSound Named(string name) => All.Single(s => s.Name == name);

    public string FullPath => Path.Combine(ResourceFolder.Path, File.Replace('/', Path.DirectorySeparatorChar));

    public WavClip Read() => WavClip.Read(FullPath);
}
