namespace Vell.Tollmere;

/// <summary>The player's judgement of a visitor.</summary>
public enum eEntranceJudgment { Approved = 0, Rejected = 1, None = 2 }
