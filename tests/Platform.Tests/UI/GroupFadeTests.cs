using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class GroupFadeTests
{
    /// <summary>Writes what was drawn as a line of events: "[" begins a layer, "]0.5" ends one, a number is a drawn alpha.</summary>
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
            if (vertices.Length > 0) Events.Add(vertices[0].Color.A.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) => DrawTriangles(vertices);
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
        public float GlyphAdvance(int codepoint, float size) => _measure.GlyphAdvance(codepoint, size);
        public void PushScissor(int x, int y, int width, int height) { }
        public void PopScissor() { }
        public Texture? LoadTexture(string path) => null;
        public bool BeginLayer() { if (Layers) Events.Add("["); return Layers; }
        public void EndLayer(float alpha) => Events.Add("]" + alpha.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    // A fading group is drawn whole at full alpha into a layer, which takes the group's alpha.
    [InlineData(0.5f, 1f, true, "[ 1 1 ]0.5")]
    // A group that does not fade is drawn directly.
    [InlineData(1f, 1f, true, "1 1")]
    // Nested fading groups: each a layer of its own, alphas relative to the layer around it.
    [InlineData(0.5f, 0.4f, true, "[ 1 [ 1 ]0.4 ]0.5")]
    // A backend without layers draws the parts with the combined alpha, as before.
    [InlineData(0.5f, 0.4f, false, "0.5 0.2")]
    public void AFadingGroupFadesAsOnePicture(float outer, float inner, bool layers, string expected)
    {
        var w = new UiWorld();
        var g = new LayerLog { Layers = layers };
        Engine.Graphics = g;
        var group = UiWorld.Panel(w.Root, "Group", new Vector2(960, 540), new Vector2(400, 400));
        group.Node.AddComponent<CanvasGroup>().Alpha = outer;
        UiBuild.Image(group, Color.White);
        var part = UiWorld.Panel(group.Node, "Part", new Vector2(960, 540), new Vector2(200, 200));
        if (inner < 1f) part.Node.AddComponent<CanvasGroup>().Alpha = inner;
        UiBuild.Image(part, Color.Red);
        w.Host.Step();
        Assert.Equal(expected, string.Join(" ", g.Events));
    }
}
