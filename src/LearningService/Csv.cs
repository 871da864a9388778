using System.Text;

namespace Tollmere.LearningService;

/// <summary>
/// Delimited text as spreadsheets save it: comma, tab or semicolon between fields, quoted fields with doubled quotes,
/// line breaks inside quotes, CRLF or LF.
/// </summary>
public static class Csv
{
    public sealed record Record(int Line, List<string> Fields);

    /// <summary>The separator of the file: of comma, tab and semicolon the one its first line (outside quotes) holds most.</summary>
    public static char DetectSeparator(string text)
    {
        int comma = 0, tab = 0, semicolon = 0;
        var quoted = false;
        foreach (var c in text)
        {
            if (c == '"') quoted = !quoted;
            else if (!quoted && c == '\n') { if (comma + tab + semicolon > 0) break; }
            else if (!quoted) { if (c == ',') comma++; else if (c == '\t') tab++; else if (c == ';') semicolon++; }
        }
        return tab > comma && tab >= semicolon ? '\t' : semicolon > comma ? ';' : ',';
    }

    /// <summary>Reads the records with the separator the text uses; an unclosed quote is named at its line and its line skipped.</summary>
    public static (List<Record> Records, List<string> Errors) ReadAny(string text) => Read(text, DetectSeparator(text));

    public static (List<Record> Records, List<string> Errors) Read(string text, char separator)
    {
        var records = new List<Record>();
        var errors = new List<string>();
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < text.Length; i++) if (text[i] == '\n') lineStarts.Add(i + 1);
        var position = 0;
        var lineIndex = 0;
        while (position < text.Length)
        {
            var (fields, end, linesUsed, closed) = ReadRecord(text, position, separator);
            if (!closed)
            {
                // A quote that never closes would swallow the rest of the file: name its line and go on after it.
                errors.Add($"{lineIndex + 1}번째 줄: 따옴표(\")가 닫히지 않았습니다.");
                lineIndex++;
                if (lineIndex >= lineStarts.Count) break;
                position = lineStarts[lineIndex];
                continue;
            }
            records.Add(new Record(lineIndex + 1, fields));
            lineIndex += linesUsed;
            position = end;
        }
        return (records, errors);
    }

    // One record from position: its fields, where the next begins, how many lines it took, and whether its quotes closed.
    private static (List<string> Fields, int End, int Lines, bool Closed) ReadRecord(string text, int position, char separator)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        var lines = 1;
        for (var i = position; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else { if (c == '\n') lines++; field.Append(c); }
                continue;
            }
            if (c == '"' && field.ToString().Trim().Length == 0) { field.Clear(); quoted = true; }
            else if (c == separator) { fields.Add(field.ToString()); field.Clear(); }
            else if (c == '\r') { }
            else if (c == '\n')
            {
                fields.Add(field.ToString());
                return (fields, i + 1, lines, true);
            }
            else field.Append(c);
        }
        if (quoted) return (fields, text.Length, lines, false);
        fields.Add(field.ToString());
        return (fields, text.Length, lines, true);
    }

    /// <summary>One field for a CSV file: quoted when needed; a leading formula sign is defused for spreadsheets.</summary>
    public static string Field(string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        return value.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + value.Replace("\"", "\"\"") + "\"" : value;
    }
}
