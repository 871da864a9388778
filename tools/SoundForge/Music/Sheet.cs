using System.Globalization;

namespace SoundForge.Music;

/// <summary>
/// A song's written music: its chord charts, tunes and drum parts by name, kept as text beside the song's code
/// (Songs/NAME.txt, built into the tool). A line "Name: notes" starts a part, "Name @9: notes" one that starts in
/// bar 9; indented lines continue it (joined with one space, or read one by one as the rows of a table); lines
/// starting with '#' are comments.
/// </summary>
public sealed class Sheet
{
    private readonly Dictionary<string, Part> _parts;

    private sealed record Part(int? Bar, List<string> Lines)
    {
        public string Text => string.Join(' ', Lines);
    }

    private Sheet(Dictionary<string, Part> parts) { _parts = parts; }

    public string this[string name] => Find(name).Text;

    /// <summary>The bar a part starts in, counted from one.</summary>
    public int Bar(string name) =>
        Find(name).Bar ?? throw new FormatException($"the part '{name}' says not in which bar it starts ('{name} @1: …')");

    /// <summary>A part's lines one by one, for parts written as a table.</summary>
    public IReadOnlyList<string> Rows(string name) => Find(name).Lines;

    private Part Find(string name) =>
        _parts.TryGetValue(name, out var part) ? part : throw new KeyNotFoundException($"the sheet has no part '{name}'");

    /// <summary>The sheet Songs/<paramref name="song"/>.txt.</summary>
    public static Sheet Load(string song)
    {
        using var stream = typeof(Sheet).Assembly.GetManifestResourceStream($"SoundForge.Songs.{song}.txt")
            ?? throw new FileNotFoundException($"no sheet for the song {song}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static Sheet Parse(string text)
    {
        var parts = new Dictionary<string, Part>(StringComparer.Ordinal);
        Part? current = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            if (char.IsWhiteSpace(line[0]))
            {
                if (current == null) throw new FormatException($"a continued line before any part: {line.Trim()}");
                current.Lines.Add(line.Trim());
                continue;
            }
            int colon = line.IndexOf(':');
            if (colon <= 0) throw new FormatException($"expected 'Name: notes', got: {line}");
            var (name, bar) = Header(line[..colon].Trim());
            var first = line[(colon + 1)..].Trim();
            current = new Part(bar, first.Length == 0 ? new List<string>() : new List<string> { first });
            if (!parts.TryAdd(name, current)) throw new FormatException($"the part '{name}' is written twice");
        }
        return new Sheet(parts);
    }

    private static (string Name, int? Bar) Header(string header)
    {
        int at = header.IndexOf('@');
        if (at < 0) return (header, null);
        var name = header[..at].Trim();
        if (name.Length == 0 || !int.TryParse(header[(at + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int bar) || bar < 1)
            throw new FormatException($"expected 'Name @bar', got: {header}");
        return (name, bar);
    }
}
