using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Html;

namespace Tollmere.LearningService;

/// <summary>The dashboard's charts, drawn as inline SVG on the server. Every text in them is HTML-encoded.</summary>
public static class Charts
{
    private const string Ink = "#24303f";

    private static string E(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>
    /// Keeps at most one decimal: 12.34 becomes "12.3" and 12.0 becomes "12".
    /// </summary>
    private static string N(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// A grade's levels as small cells, a group per stage. A cell tells its state by its mark and its border, so it
    /// reads in grey and on paper without background colours: not tried (dotted, empty), tried without a star
    /// (dashed, 0), 1 to 3 stars (solid, the number, heavier for more), played by a game that sent no stars (✓).
    /// </summary>
    public static IHtmlContent LevelCells(IReadOnlyList<LevelStat> levels)
    {
        var html = new StringBuilder("""<span class="levels-map">""");
        foreach (var stage in levels.GroupBy(l => l.Stage))
        {
            html.Append(CultureInfo.InvariantCulture, $"""<span class="stage" title="{E($"{stage.Key}단계")}">""");
            foreach (var l in stage) html.Append(LevelCell(l));
            html.Append("</span>");
        }
        html.Append("</span>");
        return new HtmlString(html.ToString());
    }

    public static string LevelCell(LevelStat l)
    {
        var (state, mark) = !l.Tried ? ("t", "") : l.Unrated ? ("u", "✓") : l.Best == 0 ? ("s0", "0") : ($"s{l.Best}", $"{l.Best}");
        var stars = l.Tried && !l.Unrated ? l.Best!.Value.ToString(CultureInfo.InvariantCulture) : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"""<span class="lv {state}" data-level="{l.Stage}-{l.Level}" data-stars="{stars}" data-tries="{l.Tries}" title="{E(DashboardText.LevelSummary(l))}">{mark}</span>""");
    }

    /// <summary>Minutes of play per day as bars, with the day of the month under each and the minutes above.</summary>
    public static IHtmlContent DailyBars(IReadOnlyList<(DateOnly Day, long Ms)> days)
    {
        const int bar = 26, gap = 10, top = 20, plot = 120, bottom = 34, left = 8;
        var width = left * 2 + days.Count * (bar + gap);
        var height = top + plot + bottom;
        var maxMinutes = Math.Max(10, days.Max(d => d.Ms) / 60000.0);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="chart" role="img" aria-label="하루 학습 시간" width="{width}" height="{height}" viewBox="0 0 {width} {height}">""");
        svg.Append(CultureInfo.InvariantCulture, $"""<line x1="{left}" y1="{top + plot}" x2="{width - left}" y2="{top + plot}" stroke="#9aa8b8"/>""");
        for (var i = 0; i < days.Count; i++)
        {
            var (day, ms) = days[i];
            var minutes = ms / 60000.0;
            var hgt = minutes / maxMinutes * plot;
            var x = left + i * (bar + gap) + gap / 2;
            // As a Korean calendar shows them: Saturday blue, Sunday red.
            var dayInk = day.DayOfWeek switch { DayOfWeek.Saturday => "#2458b3", DayOfWeek.Sunday => "#c0392b", _ => Ink };
            svg.Append(CultureInfo.InvariantCulture, $"""<g><title>{E($"{day.Month}월 {day.Day}일: {Math.Round(minutes)}분")}</title>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{x}" y="{N(top + plot - hgt)}" width="{bar}" height="{N(hgt)}" rx="3" fill="#4a7fc1"/>""");
            if (minutes >= 0.5)
                svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + bar / 2}" y="{N(top + plot - hgt - 5)}" text-anchor="middle" font-size="12" fill="{Ink}">{Math.Round(minutes)}</text>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + bar / 2}" y="{top + plot + 15}" text-anchor="middle" font-size="12" fill="{dayInk}">{day.Day}</text>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{x + bar / 2}" y="{top + plot + 29}" text-anchor="middle" font-size="12" fill="{(dayInk == Ink ? "#5b6776" : dayInk)}">{E(DayName(day.DayOfWeek))}</text></g>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    /// <summary>Wrong answers per question kind as horizontal bars, the count and share wrong written beside each.</summary>
    public static IHtmlContent KindBars(IReadOnlyList<KindTally> kinds)
    {
        const int label = 150, plot = 280, row = 26, right = 190;
        var width = label + plot + right;
        var height = Math.Max(1, kinds.Count) * row + 6;
        var max = Math.Max(1, kinds.Count == 0 ? 1 : kinds.Max(k => k.Wrong));
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"""<svg class="chart" role="img" aria-label="유형별 틀린 문제" width="{width}" height="{height}" viewBox="0 0 {width} {height}">""");
        for (var i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            var y = i * row + 3;
            var w = (double)k.Wrong / max * plot;
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{label - 8}" y="{y + 16}" text-anchor="end" font-size="13" fill="{Ink}">{E(k.Kind)}</text>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{label}" y="{y + 3}" width="{N(Math.Max(w, 1))}" height="{row - 8}" rx="3" fill="#d9694f"/>""");
            svg.Append(CultureInfo.InvariantCulture, $"""<text x="{N(label + Math.Max(w, 1) + 6)}" y="{y + 16}" font-size="12" fill="{Ink}">{E($"{k.Total}번 중 {k.Wrong}번 틀림 ({PlayAttentionRule.Percent(k.Wrong, k.Total)}%)")}</text>""");
        }
        svg.Append("</svg>");
        return new HtmlString(svg.ToString());
    }

    private static string DayName(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => "월",
        DayOfWeek.Tuesday => "화",
        DayOfWeek.Wednesday => "수",
        DayOfWeek.Thursday => "목",
        DayOfWeek.Friday => "금",
        DayOfWeek.Saturday => "토",
        _ => "일",
    };
}
