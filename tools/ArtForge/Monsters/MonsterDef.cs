namespace ArtForge.Monsters;

/// <summary>
/// One monster: its rig, size, points, and the drawing of each part node (names as the rig's template uses them).
/// Node positions that the clips never key (eyes, head on a flyer, segments of a blob) may differ per monster.
/// </summary>
public sealed class MonsterDef
{
    public required string Name { get; init; }
    public required RigKind Rig { get; init; }
    public float Scale { get; init; } = 1f;
    public int Score { get; init; } = 10;
    public Dictionary<string, Art> Parts { get; } = new();
    /// <summary>Where part nodes sit (drawing units, relative to their parent) when the rig leaves it open.</summary>
    public Dictionary<string, Vector2> Positions { get; } = new();
    public float ShadowWidth { get; init; } = 1f;

    public MonsterDef Part(string node, Art art) { Parts[node] = art; return this; }
    public MonsterDef At(string node, float x, float y) { Positions[node] = new Vector2(x, y); return this; }
}
