namespace Vell;

/// <summary>When a bus registration made through <see cref="VObject"/> is undone automatically.</summary>
public enum eEntityEventAutoRemove
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}
