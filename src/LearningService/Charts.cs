/*
 * Builds the SVG charts as strings, with small helpers for star and duration texts. Each chart
 * fixes its cell or bar sizes as constants, derives its outer size from the number of items, then
 * appends the shapes item by item. Names and tooltips go through E, computed fractions through N,
 * and the appends use the invariant culture because SVG needs a point as decimal separator. The
 * result is an HtmlString, which Razor writes out unencoded, so text added to a chart must pass
 * through E first.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Html;

namespace Tollmere.LearningService;

/// <summary>The dashboard's charts, drawn as inline SVG on the server. Every text in them is HTML-encoded.</summary>
public static class Charts
{
    /// <summary>
    /// Indexed by the level worked out in StageHeatMap: 0 for nothing cleared, then 1 to 3 for the
    /// average stars.
    /// </summary>
    private static readonly string[] StarFills = ["#e9eef5", "#cfe8d5", "#8fcf9f", "#3f9e5a"];
    private const string Ink = "#24303f";

    private static string E(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// Keeps at most one decimal: 12.34 becomes "12.3" and 12.0 becomes "12".
    /// </summary>
    private static string N(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs 0 to 3 stars, since the string constructor throws on a negative count; 2 gives ★★☆.
    /// </summary>
    public static string StarText(int stars) => new string('★', stars) + new string('☆', 3 - stars);

    /// <summary>Six cells, one per stage: the number of levels cleared, coloured by the average stars of the rated ones.</summary>
    public static IHtmlContent StageHeatMap(IReadOnlyList<StageCell> stages)
    {
        const int w = 30, h = 24, gap = 3;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="heat" role="img" width="{stages.Count * (w + gap)}" height="{h}" viewBox="0 0 {stages.Count * (w + gap)} {h}">""");
        for (var i = 0; i < stages.Count; i++)
        {
            var s = stages[i];
            // Cleared but unrated counts as 1. Otherwise the average is rounded and held to 1 to
            // 3: 5 stars over 2 rated levels is 2.5 and gives 3, while 1 over 3 rounds to 0 and is
            // raised to 1, so a cleared stage never looks untouched.
            var level = s.Cleared == 0 ? 0 : s.Rated == 0 ? 1 : Math.Clamp((int)Math.Round((double)s.Stars / s.Rated, MidpointRounding.AwayFromZero), 1, 3);
            var tip = s.Cleared == 0
                ? $"스테이지 {s.Stage}: 아직 안 함"
                : $"스테이지 {s.Stage}: 레벨 {s.Cleared}/{DashboardData.LevelsPerStage} 완료" + (s.Rated > 0 ? $", 별 {s.Stars}개" : "");
            var x = i * (w + gap);
            svg.Append(CultureInfo.InvariantCulture, $"""<g><title>{E(tip)}</title><rect x="{x}" y="0" width="{w}" height="{h}" rx="4" fill="{StarFills[level]}" stroke="#c5cfdb"/>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + w / 2}" y="{h / 2 + 5}" text-anchor="middle" font-size="13" fill="{(level == 3 ? "#ffffff" : Ink)}">{(s.Cleared == 0 ? "·" : s.Cleared.ToString(CultureInfo.InvariantCulture))}</text></g>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    /// <summary>Minutes of play per day as bars, with the day of the month under each and the minutes above.</summary>
    public static IHtmlContent DailyBars(IReadOnlyList<(DateOnly Day, long Ms)> days)
    {
        const int bar = 26, gap = 10, top = 20, plot = 120, bottom = 34, left = 8;
        var width = left * 2 + days.Count * (bar + gap);
        var height = top + plot + bottom;
        // The scale covers at least 10 minutes, which keeps short days short and avoids dividing
        // by zero when nobody played: a longest day of 3 minutes gives 3 / 10 * 120 = 36 units.
        // The list must not be empty, since Max would throw.
        var maxMinutes = Math.Max(10, days.Max(d => d.Ms) / 60000.0);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="chart" role="img" aria-label="하루 학습 시간" width="{width}" height="{height}" viewBox="0 0 {width} {height}">""");
        svg.Append(CultureInfo.InvariantCulture, $"""<line x1="{left}" y1="{top + plot}" x2="{width - left}" y2="{top + plot}" stroke="#9aa8b8"/>""");
        for (var i = 0; i < days.Count; i++)
        {
            var (day, ms) = days[i];
            var minutes = ms / 60000.0;
            var hgt = minutes / maxMinutes * plot;
            // Half the gap goes on each side of a bar, so the first one starts at 8 + 5 = 13.
            var x = left + i * (bar + gap) + gap / 2;
            var weekend = day.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
            svg.Append(CultureInfo.InvariantCulture, $"""<g><title>{E($"{day.Month}월 {day.Day}일: {Math.Round(minutes)}분")}</title>""");
            // SVG's y grows downwards, so a bar of 36 units starts at 20 + 120 - 36 = 104 to stand
            // on the base line.
            svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{x}" y="{N(top + plot - hgt)}" width="{bar}" height="{N(hgt)}" rx="3" fill="#4a7fc1"/>""");
            // Below half a minute the rounded figure would read 0, so it is left out.
            if (minutes >= 0.5)
                svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + bar / 2}" y="{N(top + plot - hgt - 5)}" text-anchor="middle" font-size="11" fill="{Ink}">{Math.Round(minutes)}</text>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + bar / 2}" y="{top + plot + 15}" text-anchor="middle" font-size="11" fill="{(weekend ? "#b4483c" : Ink)}">{day.Day}</text>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + bar / 2}" y="{top + plot + 29}" text-anchor="middle" font-size="10" fill="#6b7786">{E(DayName(day.DayOfWeek))}</text></g>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    /// <summary>Wrong judgements per question kind as horizontal bars, the share wrong written beside each.</summary>
    public static IHtmlContent KindBars(IReadOnlyList<KindMistakes> kinds)
    {
        const int label = 150, plot = 300, row = 26, right = 110;
        var width = label + plot + right;
        // An empty list still gets the height of one row, 26 + 6 = 32.
        var height = Math.Max(1, kinds.Count) * row + 6;
        // At least 1, so that kinds without wrong answers do not lead to a division by zero below.
        var max = Math.Max(1, kinds.Count == 0 ? 1 : kinds.Max(k => k.Wrong));
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="chart" role="img" aria-label="종류별 틀린 판정" width="{width}" height="{height}" viewBox="0 0 {width} {height}">""");
        for (var i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            var y = i * row + 3;
            // Length compares the kinds by wrong count, not by share: 5 wrong of 20, with 10 as
            // the largest count, fills 150 of 300 units while the text says 25%.
            var w = (double)k.Wrong / max * plot;
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{label - 8}" y="{y + 16}" text-anchor="end" font-size="13" fill="{Ink}">{E(k.Kind)}</text>""");
            // One unit is the least width, so a kind with no mistakes keeps a visible mark; the
            // text after it uses the same width to stay 6 units clear.
            svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{label}" y="{y + 3}" width="{N(Math.Max(w, 1))}" height="{row - 8}" rx="3" fill="#d9694f"/>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{N(label + Math.Max(w, 1) + 6)}" y="{y + 16}" font-size="12" fill="{Ink}">{k.Wrong}/{k.Total} ({N(100.0 * k.Wrong / Math.Max(1, k.Total))}%)</text>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    private static string DayName(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => "월", DayOfWeek.Tuesday => "화", DayOfWeek.Wednesday => "수", DayOfWeek.Thursday => "목",
        DayOfWeek.Friday => "금", DayOfWeek.Saturday => "토", _ => "일",
    };

    /// <summary>
    /// Rounds down to whole minutes: 59999 ms is "1분 미만", 3599999 is "59분" and 5400000 is "1시간
    /// 30분".
    /// </summary>
    public static string Minutes(long ms) => ms < 60000 ? (ms == 0 ? "0분" : "1분 미만") :
        ms >= 3600000 ? $"{ms / 3600000}시간 {ms % 3600000 / 60000}분" : $"{ms / 60000}분";
}
