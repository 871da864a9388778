namespace Vell.Tollmere;

public enum eGameState
{
    Pause = 0,
    Playing = 1,
    Result = 2,
    Max = 3,
}
