namespace Vell.Tollmere;

[Serializable]
public class TmNetData_GameState : TmNetData
{
}
