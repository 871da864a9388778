namespace LayoutForge;

/// <summary>The platform scenes: the splash that fades the title picture, and the root scene the game lives in.</summary>
public static class Scenes
{
    public static JsonObject Splash()
    {
        var root = new UiNode("Splash");
        root.Comp("Canvas", Fields(("RenderMode", "Overlay"), ("SortOrder", 0)));
        root.Child("Black", b => b.Stretch().Fill("#1B1410FF"));
        var picture = root.Child("Picture", p => p.Stretch());
        picture.Comp("CanvasGroup", Fields(("Alpha", 0f)));
        if (ArtExists("Splash")) picture.Child("Art", a => a.Stretch().Picture("Splash", preserveAspect: false));
        else picture.Child("Art", a => a.Stretch().Gradient("#FFD59EFF", "#FF9F6BFF"));
        picture.Child("Name", n => n.At(0, 60, 1600, 220).Label("우리말 문지기", 150, "#FFFFFFFF", shadow: "#7A3E12CC"));
        picture.Child("Sub", n => n.At(0, -110, 1600, 90).Label("Tollmere", 64, "#FFF3DCFF", bold: false, shadow: "#7A3E12AA"));
        root.Comp("FadeInOutManager", Fields(("canvasGroup", Ref("Splash/Picture")), ("duration", 1.0f), ("showImageTIme", 1.5f), ("nextSceneName", "Root")));
        var camera = new JsonObject
        {
            ["name"] = "Camera",
            ["components"] = new JsonArray { new JsonObject { ["type"] = "Camera", ["fields"] = new JsonObject { ["BackgroundColor"] = "#1B1410FF" } } },
        };
        return new JsonObject { ["roots"] = new JsonArray { camera, root.ToJson(root) } };
    }

    public static JsonObject Root(LevelGrid grid)
    {
        var camera = new JsonObject
        {
            ["name"] = "Camera",
            ["position"] = UiNode.V(0, 0, -10),
            ["components"] = new JsonArray { new JsonObject { ["type"] = "Camera", ["fields"] = new JsonObject { ["BackgroundColor"] = "#9ED8FFFF" } } },
        };
        var rootNode = new JsonObject
        {
            ["name"] = "TmRoot",
            ["components"] = new JsonArray
            {
                new JsonObject
                {
                    ["type"] = "TmRoot",
                    ["fields"] = new JsonObject
                    {
                        ["Manager"] = new JsonObject
                        {
                            ["SceneManager"] = Ref("TmRoot/SceneManager"), ["SoundManager"] = Ref("TmRoot/SoundManager"),
                            ["Scene_Lobby"] = Ref("TmRoot/SceneManager/TmScene_Lobby"), ["Scene_MainGame"] = Ref("TmRoot/SceneManager/TmScene_MainGame"),
                            ["MainCanvas"] = Ref("TmRoot/SceneManager/TmScene_Lobby/TmWindow_Lobby"),
                        },
                        ["GameSetting"] = new JsonObject
                        {
                            ["Sound"] = true, ["GameSpeed"] = 1.0, ["MaxLevelPerStage"] = grid.MostLevels, ["StartScene"] = "TmScene_Lobby",
                            ["DataInfoJson"] = new JsonObject { ["asset"] = "99. DataInfo/TmQuizTable" },
                        },
                    },
                },
                new JsonObject { ["type"] = "TmLaunchOptions" },
            },
            ["children"] = new JsonArray
            {
                new JsonObject { ["name"] = "SoundManager", ["components"] = new JsonArray { new JsonObject { ["type"] = "VSoundManager" } } },
                new JsonObject { ["name"] = "WindowManager", ["components"] = new JsonArray { new JsonObject { ["type"] = "VWindowManager" } } },
                new JsonObject
                {
                    ["name"] = "SceneManager",
                    ["components"] = new JsonArray { new JsonObject { ["type"] = "VSceneManager" } },
                    ["children"] = new JsonArray
                    {
                        new JsonObject
                        {
                            ["name"] = "TmScene_Lobby",
                            ["components"] = new JsonArray { new JsonObject { ["type"] = "TmScene_Lobby", ["fields"] = new JsonObject
                            {
                                ["Window_Lobby"] = Ref("TmRoot/SceneManager/TmScene_Lobby/TmWindow_Lobby"),
                                ["Window_Maingame"] = Ref("TmRoot/SceneManager/TmScene_MainGame/TmWindow_MainGame"),
                                ["Window_Tutorial"] = Ref("TmRoot/SceneManager/TmScene_MainGame/TmWindow_MainGame/TmWindow_Tutorial"),
                            } } },
                            ["children"] = new JsonArray { new JsonObject { ["template"] = "01. Gui/Prefabs/TmWindow_Lobby", ["active"] = false } },
                        },
                        new JsonObject
                        {
                            ["name"] = "TmScene_MainGame",
                            ["components"] = new JsonArray { new JsonObject { ["type"] = "TmScene_MainGame", ["fields"] = new JsonObject
                            {
                                ["Setting"] = new JsonObject
                                {
                                    ["Window_MainGame"] = Ref("TmRoot/SceneManager/TmScene_MainGame/TmWindow_MainGame"),
                                    ["Window_Tutorial"] = Ref("TmRoot/SceneManager/TmScene_MainGame/TmWindow_MainGame/TmWindow_Tutorial"),
                                },
                            } } },
                            ["children"] = new JsonArray { new JsonObject { ["template"] = "01. Gui/Prefabs/TmWindow_MainGame", ["active"] = false } },
                        },
                    },
                },
            },
        };
        var network = new JsonObject
        {
            ["name"] = "NetworkManager",
            ["components"] = new JsonArray { new JsonObject { ["type"] = "NetworkManager" }, new JsonObject { ["type"] = "DeepLinkManager" } },
        };
        var popup = new JsonObject { ["template"] = "01. Gui/Prefabs/PopupManager", ["name"] = "PopupManager" };
        return new JsonObject { ["roots"] = new JsonArray { camera, rootNode, network, popup } };
    }
}
