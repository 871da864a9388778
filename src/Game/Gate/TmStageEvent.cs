namespace Vell.Tollmere;

/// <summary>A stage object for stage events.</summary>
public class TmStageEvent : TmStageObject
{
}
