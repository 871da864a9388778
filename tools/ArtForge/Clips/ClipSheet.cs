using System.Globalization;

namespace ArtForge.Clips;

/// <summary>
/// Clips written as plain key poses, kept as text beside the code that makes the computed ones (Clips/NAME.clips,
/// built into the tool). A line "name length" starts a clip; its indented lines are keys "time pose" (the pose as
/// <see cref="ClipDef.K"/> takes it, empty for the rest pose), "close" (a loop ends on its first key) or
/// "interp channel kind"; lines starting with '#' are comments.
/// </summary>
public static class ClipSheet
{
    public static IEnumerable<ClipDef> Load(string sheet, RigSpec rig)
    {
        using var stream = typeof(ClipSheet).Assembly.GetManifestResourceStream($"ArtForge.Clips.{sheet}.clips")
            ?? throw new FileNotFoundException($"no clip sheet {sheet}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), rig, sheet);
    }

    public static List<ClipDef> Parse(string text, RigSpec rig, string sheet)
    {
        var clips = new List<ClipDef>();
        ClipDef? clip = null;
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var words = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string Where() => $"{sheet}.clips line {number}";
            if (!char.IsWhiteSpace(line[0]))
            {
                if (words.Length != 2 || !TryNumber(words[1], out float length))
                    throw new FormatException($"{Where()}: expected 'name length', got: {line}");
                if (clips.Any(c => c.Name == words[0])) throw new FormatException($"{Where()}: the clip '{words[0]}' is written twice");
                clip = new ClipDef(rig, words[0], length, States.Looping.Contains(words[0]));
                clips.Add(clip);
            }
            else if (clip == null) throw new FormatException($"{Where()}: a key before any clip: {line.Trim()}");
            else if (words[0] == "close" && words.Length == 1) clip.Close();
            else if (words[0] == "interp" && words.Length == 2 && words[1].Split(' ') is [var channel, var kind]) clip.Interp(channel, kind);
            else if (TryNumber(words[0], out float t)) clip.K(t, words.Length == 2 ? words[1] : "");
            else throw new FormatException($"{Where()}: expected 'time pose', 'close' or 'interp channel kind', got: {line.Trim()}");
        }
        return clips;
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
