namespace Vell.Tollmere;

/// <summary>Holder of the game's format version.</summary>
public class TmBase
{
    public static float FileVersion { get; set; } = 0.1f;
}
