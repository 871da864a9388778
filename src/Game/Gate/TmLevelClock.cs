namespace Vell.Tollmere;

/// <summary>
/// How long a level's clock runs for the pupil playing it. The level file gives the time for grades 5 and 6; younger
/// pupils read more slowly, so grade 4 gets 15 % more and grade 3 30 % more, and a pupil who chose "시간 여유" gets
/// half as much again on top. The result is rounded up to whole seconds.
/// </summary>
public static class TmLevelClock
{
    /// <summary>The share of extra time "시간 여유" adds.</summary>
    public const float ExtraTimeShare = 0.5f;

    /// <summary>The factor of a grade's reading pace: 1.3 for grade 3, 1.15 for grade 4, 1 for grades 5 and 6.</summary>
    public static float GradeFactor(int grade) => grade switch
    {
        <= 3 => 1.30f,
        4 => 1.15f,
        _ => 1.00f,
    };

    /// <summary>The seconds of a level whose file says <paramref name="levelSeconds"/>, for this grade and choice.</summary>
    public static float Seconds(float levelSeconds, int grade, bool extraTime)
    {
        if (levelSeconds <= 0f) return levelSeconds;
        double t = levelSeconds * (double)GradeFactor(grade) * (extraTime ? 1.0 + ExtraTimeShare : 1.0);
        // Rounded up, but not past a whole number that floating point only just misses.
        return (float)Math.Ceiling(t - 1e-4);
    }

    /// <summary>The seconds of a level for the pupil playing now.</summary>
    public static float ForCurrentPupil(float levelSeconds) =>
        Seconds(levelSeconds, TmNetDataCenter.Grade, TmPupilStore.Current.ExtraTime);
}
