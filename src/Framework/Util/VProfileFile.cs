using System.Text;

namespace Vell;

/// <summary>
/// Initialization files ("[section]" lines followed by "key=value" lines) read and written with the semantics of the
/// desktop profile-string functions: section and key names match without regard to case, the first match wins,
/// values are trimmed and lose one pair of enclosing quotes, and a write keeps every other line of the file (comments
/// included) where it was. Files are UTF-8; a write keeps the file's line ends.
/// </summary>
internal static class VProfileFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The value of <paramref name="key"/> in <paramref name="section"/>, at most <paramref name="bufferSize"/> − 1
    /// characters, or <paramref name="def"/> (trailing blanks removed, equally limited) when the file, section or key
    /// does not exist.
    /// </summary>
    public static string Read(string section, string key, string? def, string filePath, int bufferSize)
    {
        int max = Math.Max(0, bufferSize - 1);
        string fallback = Limit((def ?? "").TrimEnd(' ', '\t'), max);
        if (!File.Exists(filePath)) return fallback;
        var lines = ReadLines(filePath, out _);
        int start = FindSection(lines, section);
        if (start < 0) return fallback;
        int at = FindKey(lines, start, key, out _);
        if (at < 0) return fallback;
        var line = lines[at];
        var value = line[(line.IndexOf('=') + 1)..].Trim(' ', '\t');
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return Limit(value, max);
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> in <paramref name="section"/>, creating the file, the
    /// section or the key as needed. A null value removes the key, a null key the whole section. Names and values
    /// that would break the file's structure (line breaks, a "=" in a key, a "]" in a section name) are refused.
    /// </summary>
    public static bool Write(string section, string? key, string? value, string filePath)
    {
        if (!IsSafe(section, "]") || (key != null && (key.Trim().Length == 0 || !IsSafe(key, "=") || key.TrimStart().StartsWith('[')))
            || (value != null && !IsSafe(value, "")))
        {
            VLogger.WriteError("[Ini] WriteIniString: refused a name or value with a line break or separator ({0}/{1}).", section, key);
            return false;
        }
        string newline = Environment.NewLine;
        var lines = File.Exists(filePath) ? ReadLines(filePath, out newline) : new List<string>();
        int start = FindSection(lines, section);
        if (key == null)
        {
            if (start >= 0) lines.RemoveRange(start, SectionEnd(lines, start) - start);
        }
        else if (start < 0)
        {
            if (value == null) return true;
            lines.Add("[" + section + "]");
            lines.Add(key + "=" + value);
        }
        else
        {
            int at = FindKey(lines, start, key, out int lastEntry);
            if (value == null)
            {
                if (at >= 0) lines.RemoveAt(at);
            }
            else if (at >= 0) lines[at] = key + "=" + value;
            else lines.Insert(lastEntry + 1, key + "=" + value);
        }
        var text = new StringBuilder();
        foreach (var line in lines) text.Append(line).Append(newline);
        File.WriteAllText(filePath, text.ToString(), Utf8);
        return true;
    }

    private static readonly System.Buffers.SearchValues<char> LineBreaks = System.Buffers.SearchValues.Create("\r\n");

    private static bool IsSafe(string text, string forbidden) =>
        text.AsSpan().IndexOfAny(LineBreaks) < 0 && (forbidden.Length == 0 || !text.Contains(forbidden, StringComparison.Ordinal));

    private static string Limit(string s, int max) => s.Length > max ? s[..max] : s;

    private static List<string> ReadLines(string filePath, out string newline)
    {
        var text = File.ReadAllText(filePath, Encoding.UTF8);
        newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : text.Contains('\n') ? "\n" : Environment.NewLine;
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    private static bool IsSectionLine(string line, out string name)
    {
        var t = line.Trim();
        int close = t.IndexOf(']');
        if (t.StartsWith('[') && close > 0)
        {
            name = t[1..close].Trim();
            return true;
        }
        name = "";
        return false;
    }

    /// <summary>The index of the section's header line, or −1.</summary>
    private static int FindSection(List<string> lines, string section)
    {
        var wanted = section.Trim();
        for (int i = 0; i < lines.Count; i++)
            if (IsSectionLine(lines[i], out var name) && string.Equals(name, wanted, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The index after the section's last line (the next header, or the end).</summary>
    private static int SectionEnd(List<string> lines, int header)
    {
        int i = header + 1;
        while (i < lines.Count && !IsSectionLine(lines[i], out _)) i++;
        return i;
    }

    /// <summary>The index of the key's line in the section, or −1; <paramref name="lastEntry"/> is the section's last
    /// non-blank line, where a new key goes.</summary>
    private static int FindKey(List<string> lines, int header, string key, out int lastEntry)
    {
        var wanted = key.Trim();
        lastEntry = header;
        int end = SectionEnd(lines, header);
        int found = -1;
        for (int i = header + 1; i < end; i++)
        {
            var line = lines[i];
            if (line.Trim().Length > 0) lastEntry = i;
            if (found >= 0) continue;
            int eq = line.IndexOf('=');
            if (eq < 0 || line.TrimStart().StartsWith(';')) continue;
            if (string.Equals(line[..eq].Trim(), wanted, StringComparison.OrdinalIgnoreCase)) found = i;
        }
        return found;
    }
}
