using System.Globalization;

namespace SkinForge;

/// <summary>
/// The stage background templates: a node that stretches over the canvas the level puts it under (the one that draws
/// behind the world) and shows the stage's drawing without catching the pointer.
/// </summary>
public static class BackgroundTemplates
{
    public const int Stages = 6;

    public static IEnumerable<(string path, string json)> All()
    {
        for (int n = 1; n <= Stages; n++)
        {
            var s = n.ToString(CultureInfo.InvariantCulture);
            var json =
                "{\n" +
                $"  \"comment\": {System.Text.Json.Nodes.JsonValue.Create(Forge.Mark)!.ToJsonString()},\n" +
                $"  \"name\": \"Background_Stage{s}\",\n" +
                "  \"components\": [\n" +
                "    { \"type\": \"RectTransform\", \"fields\": { \"AnchorMin\": [0, 0], \"AnchorMax\": [1, 1], \"SizeDelta\": [0, 0] } },\n" +
                $"    {{ \"type\": \"Image\", \"fields\": {{ \"Drawing\": {{ \"asset\": \"Art/Backgrounds/Stage{s}\" }}, \"RaycastTarget\": false }} }}\n" +
                "  ]\n" +
                "}\n";
            yield return ($"04. Background/Background_Stage{s}", json);
        }
    }
}
