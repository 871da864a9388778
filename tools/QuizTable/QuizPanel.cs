using System.Text.Json.Nodes;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;
using Tollmere.Rules.Questions;

namespace QuizTable;

/// <summary>
/// The quiz panel of the game's content folder: the rectangle and font size of the body label of the main game
/// window's layout, the UI text's line height and the advances of the game's UI font.
/// </summary>
public static class QuizPanel
{
    public const string LayoutResource = "01. Gui/Prefabs/TmWindow_MainGame";
    public const string BodyLabelPath = "QuizRoot/Question2";
    /// <summary>The game's default UI font; glyphs it lacks count one em, the widest a fallback font draws them.</summary>
    public const string FontFile = "NanumSquareRoundB.ttf";

    /// <exception cref="InvalidDataException">the layout has no body label with a size and a font size</exception>
    public static QuizPanelFit FromContent()
    {
        var layoutFile = ContentPaths.ResourceFile(LayoutResource, ".json");
        if (!File.Exists(layoutFile)) throw new FileNotFoundException($"No quiz panel layout '{layoutFile}'.");
        var root = JsonNode.Parse(File.ReadAllText(layoutFile))!;
        var label = BodyLabelPath.Split('/').Aggregate<string, JsonNode?>(root, (node, name) =>
            node?["children"]?.AsArray().FirstOrDefault(c => (string?)c?["name"] == name));
        JsonNode? Component(string type) => label?["components"]?.AsArray().FirstOrDefault(c => (string?)c?["type"] == type)?["fields"];
        var size = Component("RectTransform")?["SizeDelta"]?.AsArray();
        var fontSize = Component("Text")?["FontSize"];
        if (size is not { Count: 2 } || fontSize == null)
            throw new InvalidDataException($"{layoutFile}: no {BodyLabelPath} with a size and a font size.");
        var font = FontAdvances.Read(File.ReadAllBytes(Path.Combine(ContentPaths.Fonts, FontFile)));
        return new QuizPanelFit((float)size[0]!, (float)size[1]!, (float)fontSize, Text.LineHeightFactor, font);
    }
}
