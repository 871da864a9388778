namespace SoundForge;

public enum SoundKind
{
    /// <summary>Background music, played as a seamless loop.</summary>
    Music,

    /// <summary>A one-shot effect.</summary>
    Effect,
}
