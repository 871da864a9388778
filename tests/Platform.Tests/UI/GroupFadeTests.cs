using System.Globalization;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class GroupFadeTests
{
    /// <summary>
    /// Writes what was drawn as a line of events: "[x,y,w,h" begins a layer over that screen rectangle, "]0.5" ends
    /// one, a number is the alpha of drawn triangles, "t" and a number the alpha of a text.
    /// </summary>
    private sealed class LayerLog : IGraphics
    {
        private readonly NullGraphics _measure = new();
        public bool Layers = true;
        public List<string> Events { get; } = new();
        public int Width => 1920;
        public int Height => 1080;
        public void Clear(Color color) => Events.Clear();
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices)
        {
            if (vertices.Length > 0) Events.Add(F(vertices[0].Color.A));
        }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) => DrawTriangles(vertices);
        public void DrawText(string text, Vector2 position, float size, Color color) => Events.Add("t" + F(color.A));
        public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
        public float GlyphAdvance(int codepoint, float size) => _measure.GlyphAdvance(codepoint, size);
        public void PushScissor(int x, int y, int width, int height) { }
        public void PopScissor() { }
        public Texture? LoadTexture(string path) => null;
        /// <summary>Keeps layers by key as a backend would: "kept0.5" shows one again.</summary>
        public bool Keeps;
        private readonly Dictionary<object, ulong> _kept = new();
        public bool KeepsLayers => Keeps;
        public bool TryShowKeptLayer(object key, ulong content, int x, int y, int width, int height, float alpha)
        {
            if (!_kept.TryGetValue(key, out var c) || c != content) return false;
            Events.Add("kept" + F(alpha));
            return true;
        }
        public bool BeginLayer(int x, int y, int width, int height, object? key = null, ulong content = 0)
        {
            if (Layers) Events.Add($"[{x},{y},{width},{height}");
            if (key != null) _kept[key] = content;
            return Layers;
        }
        public void EndLayer(float alpha) => Events.Add("]" + F(alpha));
        private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A 400x400 group centred on the 1920x1080 canvas (so its lower left corner is at 760,340; on screen y runs down)
    /// holding parts given as "kind cx,cy,w,h" (centre and size in the group's pixels, y up), separated by ";".
    /// Kinds: "image", "text" (one line, "Hello world" at size 40, not wrapped), "shadowed" (the same with a shadow).
    /// </summary>
    private static string Draw(float alpha, string parts, bool groupImage = false)
    {
        var w = new UiWorld();
        var g = new LayerLog();
        Engine.Graphics = g;
        var group = UiWorld.Panel(w.Root, "Group", new Vector2(960, 540), new Vector2(400, 400));
        group.Node.AddComponent<CanvasGroup>().Alpha = alpha;
        if (groupImage) UiBuild.Image(group, Color.White);
        int n = 0;
        foreach (var part in parts.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var kind = part.Split(' ')[0];
            var v = part.Split(' ')[1].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            var rt = UiWorld.Panel(group.Node, "Part" + n++, new Vector2(v[0], v[1]), new Vector2(v[2], v[3]));
            if (kind == "image") UiBuild.Image(rt, Color.Red);
            else
            {
                var t = UiBuild.Text(rt, "Hello world", 40, Color.Black);
                t.Wrap = false;
                if (kind == "shadowed") t.ShadowColor = Color.Black;
            }
        }
        w.Host.Step();
        return string.Join(" ", g.Events);
    }

    [Theory]
    // Overlapping parts of a fading group are drawn at full alpha into a layer over the screen box of all its parts
    // (grown by two pixels for soft rims), which takes the group's alpha.
    [InlineData(0.5f, "image 100,100,200,200; image 150,150,200,200", "[758,488,254,254 1 1 ]0.5")]
    // Parts apart look the same faded one by one: no layer.
    [InlineData(0.5f, "image 100,100,150,150; image 300,300,150,150", "0.5 0.5")]
    [InlineData(0.5f, "image 100,100,200,200", "0.5")]
    // A gap narrower than the rims counts as touching.
    [InlineData(0.5f, "image 100,100,200,200; image 303,100,200,200", "[758,538,407,204 1 1 ]0.5")]
    // A group that does not fade is drawn directly; a group faded out draws nothing.
    [InlineData(1f, "image 100,100,200,200; image 150,150,200,200", "1 1")]
    [InlineData(0f, "image 100,100,200,200; image 150,150,200,200", "")]
    // A label on its button is layered (its box: the line, 232 px wide here, and 15 px for glyphs and shadow around
    // line and rectangle); a text alone is not, unless its shadow lies under its letters.
    [InlineData(0.5f, "image 200,200,200,80; text 200,200,200,80", "[827,483,266,114 1 t1 ]0.5")]
    [InlineData(0.5f, "text 200,200,200,80", "t0.5")]
    [InlineData(0.5f, "shadowed 200,200,200,80", "[827,483,266,114 t1 t1 ]0.5")]
    // A text running past its own rectangle into a neighbour counts where its letters are.
    [InlineData(0.5f, "text 100,200,100,40; image 260,200,100,40", "[727,498,345,84 t1 1 ]0.5")]
    public void AFadingGroupIsLayeredWhereItsPartsOverlap(float alpha, string parts, string expected) =>
        Assert.Equal(expected, Draw(alpha, parts));

    [Theory]
    // Nested fading groups: each a layer of its own, alphas relative to the layer around it.
    [InlineData(true, "[758,338,404,404 1 [858,438,204,204 1 1 ]0.4 ]0.5")]
    // A backend without layers draws the parts with the combined alpha, as before.
    [InlineData(false, "0.5 0.2 0.2")]
    public void NestedGroupsFadeAsPicturesInPictures(bool layers, string expected)
    {
        var w = new UiWorld();
        var g = new LayerLog { Layers = layers };
        Engine.Graphics = g;
        var group = UiWorld.Panel(w.Root, "Group", new Vector2(960, 540), new Vector2(400, 400));
        group.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiBuild.Image(group, Color.White);
        var inner = UiWorld.Panel(group.Node, "Inner", new Vector2(200, 200), new Vector2(200, 200));
        inner.Node.AddComponent<CanvasGroup>().Alpha = 0.4f;
        UiBuild.Image(UiWorld.Panel(inner.Node, "A", new Vector2(100, 100), new Vector2(200, 200)), Color.Red);
        UiBuild.Image(UiWorld.Panel(inner.Node, "B", new Vector2(120, 120), new Vector2(160, 160)), Color.Blue);
        w.Host.Step();
        Assert.Equal(expected, string.Join(" ", g.Events));
    }

    [Theory]
    // Layers are made in the layer pass before the frame's drawing ("]0": made, not shown); the canvas pass shows them.
    // The same look again is shown from the kept layer, also while only the group's alpha changes (a fade).
    [InlineData("", "[758,338,404,404 1 1 ]0 kept0.5 | kept0 kept0.5 | kept0 kept0.3")]
    // A part that changes colour, moves or is hidden, or a text that changes, makes the layer afresh.
    [InlineData("colour", "[758,338,404,404 1 1 ]0 kept0.5 | [758,338,404,404 1 1 ]0 kept0.5 | kept0 kept0.3")]
    [InlineData("move", "[758,338,404,404 1 1 ]0 kept0.5 | [758,338,404,404 1 1 ]0 kept0.5 | kept0 kept0.3")]
    [InlineData("text", "[758,338,404,404 1 t1 ]0 kept0.5 | [758,338,404,404 1 t1 ]0 kept0.5 | kept0 kept0.3")]
    public void AGroupThatDrawsTheSameIsShownFromItsKeptLayer(string change, string expected)
    {
        var w = new UiWorld();
        var g = new LayerLog { Keeps = true };
        Engine.Graphics = g;
        var group = UiWorld.Panel(w.Root, "Group", new Vector2(960, 540), new Vector2(400, 400));
        var fade = group.Node.AddComponent<CanvasGroup>();
        fade.Alpha = 0.5f;
        UiBuild.Image(group, Color.White);
        var part = UiWorld.Panel(group.Node, "Part", new Vector2(200, 200), new Vector2(100, 100));
        Image? image = null;
        Text? text = null;
        if (change == "text") text = UiBuild.Text(part, "O", 40, Color.Black);
        else image = UiBuild.Image(part, Color.Red);
        var frames = new List<string>();
        void Frame()
        {
            g.Events.Clear();
            w.Host.Step();
            frames.Add(string.Join(" ", g.Events));
        }
        Frame();
        switch (change)
        {
            case "colour": image!.Color = Color.Blue; break;
            case "move": part.Node.LocalPosition = new Vector3(3, 0, 0); break;
            case "text": text!.Value = "X"; break;
        }
        Frame();
        fade.Alpha = 0.3f;
        Frame();
        Assert.Equal(expected, string.Join(" | ", frames));
    }
}
