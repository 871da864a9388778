using System.Numerics;
using System.Runtime.CompilerServices;
using Tollmere.Platform;
using Tollmere.Platform.Physics;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Tollmere.Platform.World;

namespace Vell;

public static partial class VUtil
{
    // Per node of the engine context: the camera found for it. Held weakly, so a destroyed node takes its entry with it.
    private static readonly ContextLocal<ConditionalWeakTable<Node, StrongBox<Camera?>>> s_cameraCaches = new(() => new());
    private static ConditionalWeakTable<Node, StrongBox<Camera?>> s_cameraCache => s_cameraCaches.Value;

    /// <summary>A new node named <paramref name="name"/> under <paramref name="parent"/> (a root of the active scene when
    /// none), its local transform reset when <paramref name="resetTM"/>.</summary>
    public static Node CreateNode(string name, Node? parent = null, bool resetTM = true)
    {
        Node node;
        if (parent == null) node = new Node(name);
        else
        {
            node = Node.CreateDetached(name);
            node.SetParent(parent, worldPositionStays: false);
        }
        if (resetTM) ResetTransform(node, true);
        return node;
    }

    /// <summary>
    /// The camera that watches <paramref name="character"/>, as remembered for it. None is ever found by search, so
    /// the first question for a node remembers none and says so.
    /// </summary>
    public static Camera? FindCamera(Node character)
    {
        if (s_cameraCache.TryGetValue(character, out var known)) return known.Value;
        var camera = SearchForCamera(character);
        if (camera == null)
            VLogger.WriteWarning("No camera exists with the CameraMonitor component. Has this component been added to a camera?");
        s_cameraCache.AddOrUpdate(character, new StrongBox<Camera?>(camera));
        return camera;
    }

    /// <summary>No camera carries a monitor of the nodes it watches, so there is nothing to search.</summary>
    public static Camera? SearchForCamera(Node character) => null;

    /// <summary>Puts the node and all its descendants on <paramref name="layer"/>.</summary>
    public static void MoveToLayer(Node root, int layer)
    {
        foreach (var node in root.SelfAndDescendants()) node.Layer = layer;
    }

    /// <summary>Puts the node and all its descendants on the named layer; an unknown name changes nothing.</summary>
    public static void MoveToLayer(Node root, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            VLogger.WriteWarning("[VUtil] MoveToLayer: there is no layer named '{0}'.", layerName);
            return;
        }
        MoveToLayer(root, layer);
    }

    public static void SetLayer(Node root, int layer) => MoveToLayer(root, layer);

    public static void SetLayer(Node root, string layerName) => MoveToLayer(root, layerName);

    /// <summary>Whether the mask has the bit of <paramref name="layer"/> (modulo 32).</summary>
    public static bool InLayerMask(LayerMask layermask, int layer) => (layermask.Value & (1 << (layer & 31))) != 0;

    /// <summary>Nothing to do: materials here carry no shader that could lose its binding.</summary>
    public static void Reset_shaders(Node? node) { }

    /// <summary>
    /// Activates the node when <paramref name="active"/>, then plays (resuming paused ones) or pauses every particle
    /// burst on it and under it, inactive ones included.
    /// </summary>
    public static void SetParticlesActive(Node go, bool active)
    {
        if (active) go.SetActive(true);
        foreach (var burst in go.GetComponentsInChildren<ParticleBurst>(includeInactive: true))
        {
            if (!active) burst.Pause();
            else if (burst.IsPaused) burst.Resume();
            else if (!burst.IsPlaying) burst.Play();
        }
    }

    /// <summary>Adds a picture from a resource path (a .png under content/Resources) to the node.</summary>
    public static TextureRenderer AddSpriteRenderer(Node node, string resourcePath)
    {
        var renderer = node.GetComponent<TextureRenderer>() ?? node.AddComponent<TextureRenderer>();
        renderer.TexturePath = resourcePath;
        return renderer;
    }

    /// <summary>
    /// A node named "Text Mesh" showing <paramref name="text"/> in <paramref name="color"/> at a world position: a small
    /// world-space canvas (100 canvas pixels to the world unit) centred on the point.
    /// </summary>
    public static Node MakeTextMesh(string text, Color color, Vector3 position, Node? parent = null, float fontSize = 32f)
    {
        var node = CreateNode("Text Mesh", parent);
        node.Position = position;
        node.LocalScale = new Vector3(0.01f);
        var rect = node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        var label = node.AddComponent<Text>();
        label.Value = text ?? "";
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.RaycastTarget = false;
        rect.SizeDelta = new Vector2(MathF.Max(label.PreferredWidth, 1f), MathF.Max(label.PreferredHeight, 1f));
        return node;
    }
}
