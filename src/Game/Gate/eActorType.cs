namespace Vell.Tollmere;

/// <summary>The kind of monster a visitor really is; the name is also the name of its template.</summary>
public enum eActorType
{
    Suho = 0, Crow = 1, Cyclope = 2, Demon = 3, Ghost = 4, Goblin = 5, Orc = 6,
    Rat = 7, Skeleton = 8, Slime = 9, Spider = 10, Worm = 11, Zombie = 12, max = 13,
}
