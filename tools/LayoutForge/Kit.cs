/*
 * Builds the JSON for window templates from a shared palette and a set of widgets. Fields, Ref,
 * Refs and Call make the raw JSON pieces. The extension methods on UiNode wrap those into Image or
 * Text components and return the result of Comp, so calls can be chained. Button and Input combine
 * them into complete nodes with children and references between their components.
 */
namespace LayoutForge;

/// <summary>The game's look: colours, sizes and the widgets every window is built from.</summary>
public static class Kit
{
    /// <summary>
    /// Colours are "#rrggbbaa" text. They have to be constants because Panel and Label use some of
    /// them as default parameter values.
    /// </summary>
    public const string Ink = "#3B2A1AFF";
    public const string InkSoft = "#6B5340FF";
    public const string Paper = "#FFF8ECFF";
    public const string PaperEdge = "#C8925AFF";
    public const string Wood = "#8A5A2BFF";
    public const string Orange = "#FFB547FF";
    public const string OrangeEdge = "#C77A12FF";
    public const string Green = "#4CC26AFF";
    public const string GreenEdge = "#2A8A45FF";
    public const string Red = "#F05A5AFF";
    public const string RedEdge = "#B02E2EFF";
    public const string Sky = "#7CC8F2FF";
    public const string SkyEdge = "#3C8DBCFF";
    /// <summary>
    /// Partly transparent: alpha 99 hex is 153 of 255, or 0.6.
    /// </summary>
    public const string Dim = "#1A120C99";
    public const string White = "#FFFFFFFF";
    public const string Clear = "#00000000";

    /// <summary>Where the art for the window skin lies; a drawing that is not there yet falls back to shapes.</summary>
    public static string ArtRoot { get; set; } = "Art/UI/";
    /// <summary>
    /// Asked with the bare art name, without ArtRoot in front. Until a tool sets it, the answer is
    /// no and Panel draws shapes.
    /// </summary>
    public static Func<string, bool> ArtExists { get; set; } = _ => false;

    /// <summary>
    /// A repeated key keeps the last value, and a null value is written as JSON null rather than
    /// left out. A JsonNode can have only one parent, so pass newly made nodes, not ones already
    /// placed elsewhere.
    /// </summary>
    public static JsonObject Fields(params (string key, JsonNode? value)[] pairs)
    {
        var o = new JsonObject();
        foreach (var (k, v) in pairs) o[k] = v;
        return o;
    }

    /// <summary>
    /// The widgets below use "@" for the node that holds the component and "@/Name" for a child of
    /// it. The type is written only when given.
    /// </summary>
    public static JsonObject Ref(string path, string? type = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (type != null) o["type"] = type;
        return o;
    }

    public static JsonArray Refs(IEnumerable<string> paths)
    {
        var a = new JsonArray();
        foreach (var p in paths) a.Add(Ref(p));
        return a;
    }

    /// <summary>A rounded panel with an outline (or a drawing from the skin when one exists).</summary>
    public static UiNode Panel(this UiNode n, string fill = Paper, string edge = PaperEdge, float radius = 40, float outline = 6, string? art = null, bool raycast = true)
    {
        // When the drawing is used, the fill, edge, radius and outline arguments have no effect.
        if (art != null && ArtExists(art))
            return n.Comp("Image", Fields(("Drawing", new JsonObject { ["asset"] = ArtRoot + art }), ("RaycastTarget", raycast)));
        return n.Comp("Image", Fields(("Color", fill), ("CornerRadius", radius), ("OutlineWidth", outline), ("OutlineColor", edge), ("RaycastTarget", raycast)));
    }

    /// <summary>
    /// A flat colour with no outline or corner settings. Unlike Panel, it is not a raycast target
    /// unless asked.
    /// </summary>
    public static UiNode Fill(this UiNode n, string colour, bool raycast = false) =>
        n.Comp("Image", Fields(("Color", colour), ("RaycastTarget", raycast)));

    public static UiNode Gradient(this UiNode n, string top, string bottom, bool raycast = false) =>
        n.Comp("Image", Fields(("Color", top), ("Gradient", true), ("GradientColor", bottom), ("RaycastTarget", raycast)));

    /// <summary>
    /// Writes the asset path without asking ArtExists, so there is no fallback to shapes here as
    /// there is in Panel.
    /// </summary>
    public static UiNode Picture(this UiNode n, string art, bool raycast = false, bool preserveAspect = true) =>
        n.Comp("Image", Fields(("Drawing", new JsonObject { ["asset"] = ArtRoot + art }), ("RaycastTarget", raycast), ("PreserveAspect", preserveAspect)));

    /// <summary>
    /// The text is never a raycast target, which leaves pointer hits to the node behind it, such as
    /// the panel of a Button. The shadow key is left out when no shadow is given.
    /// </summary>
    public static UiNode Label(this UiNode n, string text, float size, string colour = Ink, string align = "MiddleCenter", bool bold = true, string? shadow = null)
    {
        var f = Fields(("Value", text), ("FontSize", size), ("Color", colour), ("Alignment", align), ("Bold", bold), ("RaycastTarget", false));
        if (shadow != null) f["ShadowColor"] = shadow;
        return n.Comp("Text", f);
    }

    /// <summary>A stored call: a method of a component on a node (path from the template root), with an optional argument.</summary>
    public static JsonObject Call(string target, string type, string method, JsonNode? arg = null)
    {
        var o = new JsonObject { ["target"] = target, ["type"] = type, ["method"] = method };
        // Without an argument the key is absent, not null.
        if (arg != null) o["arg"] = arg;
        return o;
    }

    /// <summary>A big rounded button with a label; <paramref name="calls"/> run on click.</summary>
    public static UiNode Button(string name, string label, float labelSize, string fill, string edge, params JsonObject[] calls)
    {
        var b = new UiNode(name);
        // The panel supplies the Image on the button's own node, which TargetGraphic below refers
        // to as "@".
        b.Panel(fill, edge, radius: 36, outline: 6);
        var clicks = new JsonArray();
        // Adding a call gives it this array as its parent, so the same JsonObject cannot be passed
        // to two buttons; make a new one with Call each time.
        foreach (var c in calls) clicks.Add(c);
        b.Comp("Button", Fields(("OnClick", clicks), ("TargetGraphic", Ref("@"))));
        // An empty label adds no child at all, which leaves the face free for other content.
        if (label.Length > 0) b.Child("Label", l => l.Stretch().Label(label, labelSize, Ink, shadow: "#FFFFFF66"));
        return b;
    }

    /// <summary>An input field: a white box with a text and a placeholder.</summary>
    public static UiNode Input(string name, string placeholder, bool password)
    {
        var f = new UiNode(name);
        f.Panel(White, PaperEdge, radius: 20, outline: 4);
        // Both texts share the same inset, size and alignment, so the placeholder lies exactly
        // where typed text will appear.
        f.Child("Text", t => t.Stretch(18).Label("", 40, Ink, "MiddleLeft", bold: false));
        f.Child("Placeholder", t => t.Stretch(18).Label(placeholder, 40, "#A08C7AFF", "MiddleLeft", bold: false));
        // These references find the children by name, so renaming "Text" or "Placeholder" above
        // means changing the paths here too.
        f.Comp("InputField", Fields(
            ("TextComponent", Ref("@/Text")), ("Placeholder", Ref("@/Placeholder")),
            ("ContentType", password ? "Password" : "Standard"), ("CharacterLimit", 32)));
        return f;
    }
}
