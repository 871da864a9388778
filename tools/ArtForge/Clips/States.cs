/*
 * Holds the state names that clips are matched against. Looping sets a clip's loop flag by exact
 * name; it adds no closing key, so the clip still needs Close to end where it began.
 */
namespace ArtForge.Clips;

/// <summary>The animator states the game can ask of people and of monsters.</summary>
public static class States
{
    public static readonly string[] Humanoid =
    {
        "attack-bow", "attack-smash", "attack-stab", "attack-swing", "buff-down", "buff-up", "dance1", "dance2", "dance3",
        "die", "duck", "fall", "ground", "hurt", "idle", "jump", "leap", "pull", "push", "roll", "run", "sad", "sit",
        "slide-down", "spring", "walk",
    };

    /// <summary>
    /// These are the Humanoid states plus "attack", "fly", "happy", "laugh" and "sleep", the ones
    /// BipedClips builds only for monsters.
    /// </summary>
    public static readonly string[] Monster =
    {
        "attack", "attack-bow", "attack-smash", "attack-stab", "attack-swing", "buff-down", "buff-up", "dance1", "dance2",
        "dance3", "die", "duck", "fall", "fly", "ground", "happy", "hurt", "idle", "jump", "laugh", "leap", "pull", "push",
        "roll", "run", "sad", "sit", "slide-down", "spring", "sleep", "walk",
    };

    /// <summary>States that repeat until another is played.</summary>
    public static readonly HashSet<string> Looping = new()
    {
        "idle", "walk", "run", "dance1", "dance2", "dance3", "sad", "push", "pull", "fly", "sleep", "laugh", "happy",
    };
}
