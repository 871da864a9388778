using System.Text;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.UI;

/// <summary>
/// Reads the mark-up of texts: &lt;color=name&gt;, &lt;color=#rrggbb&gt; and &lt;color=#rrggbbaa&gt; (the value may
/// be quoted) closed by &lt;/color&gt;, and &lt;b&gt;…&lt;/b&gt;. Tags nest, the innermost colour winning; a tag left
/// open runs to the end. Anything else that looks like a tag — an unknown name, a bad colour, a closing tag with
/// nothing open — is ordinary text and shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Hex("#000000"),
        ["white"] = Color.Hex("#ffffff"),
        ["red"] = Color.Hex("#ff0000"),
        ["green"] = Color.Hex("#008000"),
        ["blue"] = Color.Hex("#0000ff"),
        ["yellow"] = Color.Hex("#ffff00"),
        ["orange"] = Color.Hex("#ffa500"),
        ["purple"] = Color.Hex("#800080"),
        ["cyan"] = Color.Hex("#00ffff"),
        ["aqua"] = Color.Hex("#00ffff"),
        ["magenta"] = Color.Hex("#ff00ff"),
        ["fuchsia"] = Color.Hex("#ff00ff"),
        ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"),
        ["brown"] = Color.Hex("#a52a2a"),
        ["lime"] = Color.Hex("#00ff00"),
        ["navy"] = Color.Hex("#000080"),
        ["maroon"] = Color.Hex("#800000"),
        ["olive"] = Color.Hex("#808000"),
        ["teal"] = Color.Hex("#008080"),
        ["silver"] = Color.Hex("#c0c0c0"),
        ["darkblue"] = Color.Hex("#0000a0"),
        ["lightblue"] = Color.Hex("#add8e6"),
        ["pink"] = Color.Hex("#ffc0cb"),
    };

    /// <summary>Splits a text into characters and tags. With <paramref name="rich"/> false every character is text.</summary>
    public static void Tokenize(string text, bool rich, List<RichToken> into)
    {
        into.Clear();
        int colorDepth = 0, boldDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, colorDepth, boldDepth, out var tag))
            {
                into.Add(tag);
                switch (tag.Kind)
                {
                    case RichTokenKind.OpenColor: colorDepth++; break;
                    case RichTokenKind.CloseColor: colorDepth--; break;
                    case RichTokenKind.OpenBold: boldDepth++; break;
                    case RichTokenKind.CloseBold: boldDepth--; break;
                }
                i += tag.Length;
                continue;
            }
            int len = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            into.Add(new RichToken(RichTokenKind.Character, i, len));
            i += len;
        }
    }

    /// <summary>The text without its mark-up, as it reads on screen.</summary>
    public static string StripTags(string text)
    {
        var tokens = new List<RichToken>();
        Tokenize(text, true, tokens);
        var sb = new StringBuilder(text.Length);
        foreach (var t in tokens)
            if (t.Kind == RichTokenKind.Character) sb.Append(text, t.Start, t.Length);
        return sb.ToString();
    }

    /// <summary>Number of visible characters (a surrogate pair counts once).</summary>
    public static int VisibleLength(string text, bool rich = true)
    {
        var tokens = new List<RichToken>();
        Tokenize(text, rich, tokens);
        int n = 0;
        foreach (var t in tokens) if (t.Kind == RichTokenKind.Character) n++;
        return n;
    }

    /// <summary>
    /// The first <paramref name="visibleCount"/> visible characters of a text with their mark-up: a tag is written
    /// whole together with the first character after it, and tags still open at the cut are closed, so the result is
    /// always balanced mark-up. For balanced mark-up the whole count gives the text itself.
    /// </summary>
    public static string Prefix(string text, int visibleCount, bool rich = true)
    {
        var tokens = new List<RichToken>();
        Tokenize(text, rich, tokens);
        var sb = new StringBuilder(text.Length + 16);
        AppendPrefix(text, tokens, visibleCount, sb);
        return sb.ToString();
    }

    /// <summary><see cref="Prefix"/> over tokens made by <see cref="Tokenize"/>, into a builder.</summary>
    public static void AppendPrefix(string text, List<RichToken> tokens, int visibleCount, StringBuilder into)
    {
        // Open tags in order, as kinds; closers are written innermost first.
        Span<byte> open = stackalloc byte[64];
        int depth = 0, overflow = 0;
        int visible = 0, pendingFrom = -1;
        bool allShown = true;
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.IsTag)
            {
                if (pendingFrom < 0) pendingFrom = i;
                continue;
            }
            if (visible >= visibleCount) { allShown = false; break; }
            if (pendingFrom >= 0)
            {
                for (int j = pendingFrom; j < i; j++) WriteTag(text, tokens[j], into, open, ref depth, ref overflow);
                pendingFrom = -1;
            }
            into.Append(text, t.Start, t.Length);
            visible++;
        }
        // With every character out, the trailing tags belong to the text as well.
        if (allShown && pendingFrom >= 0)
            for (int j = pendingFrom; j < tokens.Count; j++) WriteTag(text, tokens[j], into, open, ref depth, ref overflow);
        for (int d = depth - 1; d >= 0; d--) into.Append(open[d] == (byte)RichTokenKind.OpenBold ? "</b>" : "</color>");
    }

    private static void WriteTag(string text, RichToken tag, StringBuilder into, Span<byte> open, ref int depth, ref int overflow)
    {
        into.Append(text, tag.Start, tag.Length);
        switch (tag.Kind)
        {
            case RichTokenKind.OpenColor:
            case RichTokenKind.OpenBold:
                if (depth < open.Length) open[depth++] = (byte)tag.Kind; else overflow++;
                break;
            case RichTokenKind.CloseColor:
            case RichTokenKind.CloseBold:
                if (overflow > 0) { overflow--; break; }
                var kind = tag.Kind == RichTokenKind.CloseColor ? RichTokenKind.OpenColor : RichTokenKind.OpenBold;
                for (int d = depth - 1; d >= 0; d--)
                {
                    if (open[d] != (byte)kind) continue;
                    for (int k = d; k < depth - 1; k++) open[k] = open[k + 1];
                    depth--;
                    break;
                }
                break;
        }
    }

    /// <summary>A colour by name ("red") or hex ("#rrggbb", "#rrggbbaa", "#rgb").</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value, out color);
    }

    private static bool TryTag(string s, int at, int colorDepth, int boldDepth, out RichToken tag)
    {
        tag = default;
        int close = s.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        int len = close - at + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = new RichToken(RichTokenKind.OpenBold, at, len);
            return true;
        }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth <= 0) return false;
            tag = new RichToken(RichTokenKind.CloseBold, at, len);
            return true;
        }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colorDepth <= 0) return false;
            tag = new RichToken(RichTokenKind.CloseColor, at, len);
            return true;
        }
        if (body.Length > 6 && body[..6].Equals("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            if (value.Length == 0 || !TryParseColor(value.ToString(), out var c)) return false;
            tag = new RichToken(RichTokenKind.OpenColor, at, len, c);
            return true;
        }
        return false;
    }

    /// <summary>The colour value as mark-up would write it.</summary>
    public static string ColorTag(Color c) => "<color=" + c.ToHex(c.A < 1f) + ">";

}
