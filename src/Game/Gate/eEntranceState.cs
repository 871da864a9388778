namespace Vell.Tollmere;

/// <summary>Where the visitor at the gate is in its visit.</summary>
public enum eEntranceState { ActorEnter = 0, ActorQuiz = 1, ActorExit = 2, Max = 3 }
