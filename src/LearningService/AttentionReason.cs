namespace Tollmere.LearningService;

/// <summary>
/// Why a pupil is on the class page's list of pupils to look at first. <see cref="Rank"/> orders the kinds of reason
/// (lower comes first: stuck, then not playing, then falling, then weak in a kind); within a rank a larger
/// <see cref="Weight"/> comes first. <see cref="Sentence"/> is shown as it is and never puts a particle after a name.
/// </summary>
public sealed record AttentionReason(string Kind, int Rank, double Weight, string Sentence)
{
    public const int StuckRank = 0;
    public const int IdleRank = 10;
    public const int FallingRank = 20;
    public const int WeakKindRank = 30;
}
