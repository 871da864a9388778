namespace Vell.Tollmere;

/// <summary>The base of the game's run-time data records.</summary>
[Serializable]
public class TmNetData : VNetData
{
}
