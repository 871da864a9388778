/*
 * Tells a stage's start apart from an actor's appearance.
 */
namespace Vell.Tollmere;

/// <summary>
/// Max equals the number of values before it.
/// </summary>
public enum eStageEventType { StageStart = 0, ActorAppear = 1, Max = 2 }
