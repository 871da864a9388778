using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>How the dashboard writes times, shares and stars, in plain Korean.</summary>
public static class DashboardText
{
    /// <summary>"오늘", "어제", "3일 전", then the date once it is more than a month ago; "아직 없음" for never.</summary>
    public static string Ago(long? ms, DashboardData data)
    {
        if (ms is not { } value) return "아직 없음";
        var days = data.LocalDay(data.NowMs).DayNumber - data.LocalDay(value).DayNumber;
        return days switch
        {
            <= 0 => "오늘",
            1 => "어제",
            <= 31 => $"{days}일 전",
            _ => Date(value, data),
        };
    }

    public static string Date(long ms, DashboardData data)
    {
        var local = data.LocalTime(ms);
        var today = data.LocalTime(data.NowMs);
        return local.Year == today.Year
            ? local.ToString("M월 d일", CultureInfo.InvariantCulture)
            : local.ToString("yyyy년 M월 d일", CultureInfo.InvariantCulture);
    }

    public static string DateTime(long ms, DashboardData data) =>
        data.LocalTime(ms).ToString("yyyy년 M월 d일 HH:mm", CultureInfo.InvariantCulture);

    /// <summary>"72%", or "–" without judgements.</summary>
    public static string Share(double? share) =>
        share is { } s ? string.Create(CultureInfo.InvariantCulture, $"{Math.Round(100 * s, MidpointRounding.AwayFromZero):0}%") : "–";

    public static string Minutes(long ms) => ms < 60000 ? (ms == 0 ? "0분" : "1분 미만") :
        ms >= 3600000 ? $"{ms / 3600000}시간 {ms % 3600000 / 60000}분" : $"{ms / 60000}분";

    public static string StarText(int stars) => new string('★', stars) + new string('☆', Tollmere.Rules.StarRule.MaxStars - stars);

    /// <summary>What a level cell says in words (its title and its printed meaning).</summary>
    public static string LevelSummary(LevelStat level)
    {
        var name = PlayAttentionRule.LevelName(level.Grade, level.Stage, level.Level, false);
        if (!level.Tried) return $"{name}: 아직 안 함";
        if (level.Unrated) return $"{name}: {level.Tries}번 함 (별 기록 없음)";
        var best = level.Best > 0 ? $"가장 좋은 기록 별 {level.Best}개" : "아직 별 없음";
        return $"{name}: {level.Tries}번 시도, {best}, 마지막 별 {level.Latest}개";
    }
}
