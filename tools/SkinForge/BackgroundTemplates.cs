using System.Text.Json.Nodes;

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
            var node = new JsonObject
            {
                ["name"] = $"Background_Stage{n}",
                ["components"] = new JsonArray
                {
                    new JsonObject
                    {
                        ["type"] = "RectTransform",
                        ["fields"] = new JsonObject
                        {
                            ["AnchorMin"] = new JsonArray(0, 0),
                            ["AnchorMax"] = new JsonArray(1, 1),
                            ["SizeDelta"] = new JsonArray(0, 0),
                        },
                    },
                    new JsonObject
                    {
                        ["type"] = "Image",
                        ["fields"] = new JsonObject
                        {
                            ["Drawing"] = new JsonObject { ["asset"] = $"Art/Backgrounds/Stage{n}" },
                            ["RaycastTarget"] = false,
                        },
                    },
                },
            };
            yield return ($"04. Background/Background_Stage{n}", node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
    }
}
