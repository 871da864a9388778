using SoundForge.Effects;
using SoundForge.Songs;

namespace SoundForge;

/// <summary>Every sound the game plays, by resource file path.</summary>
public static class SoundCatalog
{
    public static IReadOnlyList<SoundEntry> Entries { get; } = new[]
    {
        new SoundEntry("Sound/BGM/BGM_Lobby.wav", SoundKind.Music, LobbyTheme.Render, 4),
        new SoundEntry("Sound/BGM/BGM_InGame.wav", SoundKind.Music, InGameTheme.Render, 5),
        new SoundEntry("Sound/BGM/MainBGM.wav", SoundKind.Music, MainTheme.Render, 4),
        new SoundEntry("Sound/BGM/BattleBGM.wav", SoundKind.Music, BattleTheme.Render, 4),
        new SoundEntry("Sound/Etc/Sound_Click.wav", SoundKind.Effect, ClickSound.Render),
        new SoundEntry("Sound/Etc/Sound_JudgementButton.wav", SoundKind.Effect, JudgementStamp.Render),
        new SoundEntry("Sound/Etc/Judgement_Success.wav", SoundKind.Effect, SuccessChime.Render),
        new SoundEntry("Sound/Etc/Judgement_Fail.wav", SoundKind.Effect, FailHorn.Render),
        new SoundEntry("Sound/Etc/Clock_Tick.wav", SoundKind.Effect, ClockTick.Render),
        new SoundEntry("Sfx_Button_Touch.wav", SoundKind.Effect, TouchBlip.Render),
    };

    public static SoundEntry Find(string path) =>
        Entries.FirstOrDefault(e => e.Path == path) ?? throw new ArgumentException($"no sound {path}", nameof(path));
}
