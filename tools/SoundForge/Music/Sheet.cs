namespace SoundForge.Music;

/// <summary>
/// A song's written music: its chord charts and tunes by name, kept as text beside the song's code
/// (Songs/NAME.txt, built into the tool). A line "Name: notes" starts a part; indented lines continue it (joined with
/// one space); lines starting with '#' are comments.
/// </summary>
public sealed class Sheet
{
    private readonly Dictionary<string, string> _parts;

    private Sheet(Dictionary<string, string> parts) { _parts = parts; }

    public string this[string name] =>
        _parts.TryGetValue(name, out var text) ? text : throw new KeyNotFoundException($"the sheet has no part '{name}'");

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
        var parts = new Dictionary<string, string>(StringComparer.Ordinal);
        string? current = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            if (char.IsWhiteSpace(line[0]))
            {
                if (current == null) throw new FormatException($"a continued line before any part: {line.Trim()}");
                parts[current] = parts[current].Length == 0 ? line.Trim() : parts[current] + " " + line.Trim();
                continue;
            }
            int colon = line.IndexOf(':');
            if (colon <= 0) throw new FormatException($"expected 'Name: notes', got: {line}");
            current = line[..colon].Trim();
            if (!parts.TryAdd(current, line[(colon + 1)..].Trim())) throw new FormatException($"the part '{current}' is written twice");
        }
        return new Sheet(parts);
    }
}
