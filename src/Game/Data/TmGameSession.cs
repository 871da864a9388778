using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// One game's session: the state <see cref="TmNetDataCenter"/> names (grade, stage, level, score, clock, the quiz
/// pool), the draw of the visitors' questions and the pupils' profiles. The game has one for its run; a test that runs
/// its own engine context (a headless host) has its own, made on first use, so tests side by side share nothing.
/// </summary>
public sealed class TmGameSession
{
    private static readonly ContextValue<TmGameSession?> s_current = new(null, keptOnReset: true);

    /// <summary>The session of the engine context running now (made on first use).</summary>
    public static TmGameSession Current => s_current.Value ??= new TmGameSession();

    /// <summary>
    /// Ends the engine context's session (its profiles' locks are let go) and starts a new one, as a new run of the game
    /// does: nothing loaded, the guest playing, the pool empty.
    /// </summary>
    public static TmGameSession BeginNew()
    {
        s_current.Value?.Profiles.Dispose();
        var next = new TmGameSession();
        s_current.Value = next;
        return next;
    }

    public TmNetData_User NetUser = new();
    public TmNetData_GameState NetGameState = new();
    public List<TmNetData_Item> NetItems = new();

    public int Grade = 3;
    public int Stage = 1;
    public int GameLevel = 1;
    public int Score;
    public float GameTimer;
    public eGameState GameState = eGameState.Pause;
    public int Diamond;
    public int Diamond_Red;
    public bool ReviewRound;
    public bool PracticeRound;
    public List<TmNetData_Quiz> Quizzes = new();

    /// <summary>The assignment whose round is played, or null (<see cref="TmAssignmentRound"/>).</summary>
    public TmAssignment? Assignment;

    /// <summary>The level in which the guided practice was seen running (<see cref="TmReviewRound"/>).</summary>
    public TmStageGameLevel? PracticeLevel;

    /// <summary>The draw of the visitors' questions from <see cref="Quizzes"/>.</summary>
    public TmQuizDraw Draw { get; } = new();

    /// <summary>The pupils' profiles on this computer, and which pupil plays.</summary>
    public TmProfileStore Profiles { get; } = new();
}
