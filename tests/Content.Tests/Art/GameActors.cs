namespace Content.Tests.Art;

/// <summary>The actor templates the gate game instantiates, and the animator states each kind must answer.</summary>
public static class GameActors
{
    public static readonly string[] Monsters =
        { "Suho", "Crow", "Cyclope", "Demon", "Ghost", "Goblin", "Orc", "Rat", "Skeleton", "Slime", "Spider", "Worm", "Zombie" };

    /// <summary>The humanoid action table's states.</summary>
    public static readonly string[] HumanStates =
    {
        "attack-bow", "attack-smash", "attack-stab", "attack-swing", "buff-down", "buff-up", "dance1", "dance2", "dance3",
        "die", "duck", "fall", "ground", "hurt", "idle", "jump", "leap", "pull", "push", "roll", "run", "sad", "sit",
        "slide-down", "spring", "walk",
    };

    /// <summary>The monster action table's states.</summary>
    public static readonly string[] MonsterStates = HumanStates.Concat(new[] { "attack", "fly", "happy", "laugh", "sleep" }).Order().ToArray();

    /// <summary>Every citizen look the content has for the six stages (a new look file is checked with the others), and the police.</summary>
    public static IEnumerable<string> Humans() =>
        Enumerable.Range(1, 6).SelectMany(s => Vell.Tollmere.TmCitizenLooks.OfStage(s)).Append("Police");

    public static IEnumerable<(string path, string[] states)> All() =>
        Humans().Select(h => ("01. Actors/Humans/" + h, HumanStates))
            .Concat(Monsters.Select(m => ("01. Actors/Monsters/" + m, MonsterStates)));

    public static IEnumerable<object[]> Paths() => All().Select(a => new object[] { a.path });

    public static string[] StatesOf(string path) => All().First(a => a.path == path).states;
}
