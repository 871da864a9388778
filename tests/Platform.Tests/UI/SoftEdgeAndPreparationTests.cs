/*
 * Covers three parts of UI drawing: the soft rim of rounded shapes, the running of render passes,
 * and the preloading of texts. The shape tests call UiDraw directly, in the order Begin,
 * RoundedRect, Flush, and read the triangles from a RecordingGraphics. The others go through a
 * UiWorld and swap the static Engine.Graphics, which they put back to NullGraphics in a finally
 * block so that later tests don't draw into their target.
 */
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

public class SoftEdgeAndPreparationTests
{
    public static TheoryData<float, float, float> Shapes => new()
    {
        // corner radius, outline width, screen pixels per canvas pixel
        { 20, 0, 1f },
        { 20, 4, 1f },
        { 40, 0, 0.5f },
        { 8, 2, 2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RoundedShapesGetAClearRimAboutAPixelWideOutsideTheirEdge(float radius, float outline, float scale)
    {
        var rect = new UiRect(100, 100, 200, 80);
        // Maps canvas to screen with y turned over: at scale 2 the point (100, 100) becomes (200,
        // 1080 - 200) = (200, 880).
        var m = new Matrix3x2(scale, 0, 0, -scale, 0, 1080);
        UiDraw.Begin();
        UiDraw.RoundedRect(rect, radius, m, scale, Color.White, Color.White, outline, Color.Red);
        var g = new RecordingGraphics();
        UiDraw.Flush(g);

        // Fully transparent vertices are the rim's outer points. The list must not be empty, or
        // the checks on it would pass without testing anything.
        var clear = g.Triangles.Where(v => v.Color.A == 0).ToList();
        Assert.NotEmpty(clear);
        // The rim's outer points sit one screen pixel outside the shape, measured from the nearest corner centre or side.
        var inv = new Matrix3x2(1 / scale, 0, 0, -1 / scale, 0, 1080 / scale);
        foreach (var v in clear)
        {
            var p = Vector2.Transform(v.Position, inv);
            // Clamping to the rectangle shrunk by the radius finds the nearest corner centre or
            // side line. With radius 20, a point at (301, 140) clamps to (280, 140); the distance
            // of 21 less the radius leaves 1 outside.
            var inside = Vector2.Clamp(p, new Vector2(rect.XMin + radius, rect.YMin + radius), new Vector2(rect.XMax - radius, rect.YMax - radius));
            float outside = (Vector2.Distance(p, inside) - radius) * scale;
            Assert.InRange(outside, 0.9f, 1.1f);
        }
        // Solid points stay on or inside the shape's own edge.
        foreach (var v in g.Triangles.Where(v => v.Color.A > 0))
        {
            var p = Vector2.Transform(v.Position, inv);
            var inside = Vector2.Clamp(p, new Vector2(rect.XMin + radius, rect.YMin + radius), new Vector2(rect.XMax - radius, rect.YMax - radius));
            Assert.True(Vector2.Distance(p, inside) <= radius + 0.01f);
        }
        // The rim takes the colour of the edge it fades from: the outline when there is one.
        Assert.All(clear, v => Assert.Equal(outline > 0 ? Color.Red.WithAlpha(0) : Color.White.WithAlpha(0), v.Color));
    }

    /// <summary>
    /// With radius 0 no transparent vertex may appear, even when an outline is drawn.
    /// </summary>
    [Fact]
    public void SquareCornersGetNoRim()
    {
        UiDraw.Begin();
        UiDraw.RoundedRect(new UiRect(0, 0, 100, 50), 0, Matrix3x2.Identity, 1, Color.White, Color.White, 3, Color.Black);
        var g = new RecordingGraphics();
        UiDraw.Flush(g);
        Assert.DoesNotContain(g.Triangles, v => v.Color.A == 0);
    }

    /// <summary>
    /// Three frames without a drawing target leave the counter at 0. The two that follow with one
    /// count exactly 2, so skipped passes are not made up later.
    /// </summary>
    [Fact]
    public void HeadlessFramesRunNoRenderPassWhileADrawingTargetRunsThemAll()
    {
        var w = new UiWorld();
        int drawn = 0;
        Engine.AddRenderPass(10, _ => drawn++);
        w.Host.StepFrames(3);
        Assert.Equal(0, drawn);
        Engine.Graphics = new RecordingGraphics();
        try
        {
            w.Host.StepFrames(2);
            Assert.Equal(2, drawn);
        }
        finally
        {
            Engine.Graphics = NullGraphics.Instance;
        }
    }

    [Fact]
    public void TextsShownOrNotArePreparedAtThePixelSizeTheyWillBeDrawnAt()
    {
        var w = new UiWorld();
        var popup = UiWorld.Panel(w.Root, "Popup", new Vector2(960, 540), new Vector2(600, 400));
        popup.Node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var title = UiWorld.Panel(popup.Node, "Title", new Vector2(0, 100), new Vector2(400, 80)).Node.AddComponent<Text>();
        title.Value = "도움말";
        title.FontSize = 60;
        // Hidden before preparing: the count of 2 below shows that a text under an inactive node
        // is prepared too.
        popup.Node.SetActive(false);
        var score = UiWorld.Panel(w.Root, "Score", new Vector2(100, 1000), new Vector2(200, 60)).Node.AddComponent<Text>();
        score.Value = "점수";
        score.FontSize = 40;

        var g = new PreloadLog(1280, 720);
        Engine.Graphics = g;
        try
        {
            Assert.Equal(2, TextPreparation.Prepare(w.Root));
            // The size is font size times node scale times screen scale: 60 · 0.5 · 720/1080 = 20.
            // StartsWith allows further characters to be preloaded after the text's own.
            Assert.Contains(g.Preloaded, p => p.Text.StartsWith("도움말", StringComparison.Ordinal) && MathF.Abs(p.Size - 60 * 0.5f * 720 / 1080f) < 0.01f);
            // The score's value holds no digit, so finding '7' shows that preparation adds
            // characters a text may show later. Its size is 40 · 2/3, about 26.67.
            Assert.Contains(g.Preloaded, p => p.Text.StartsWith("점수", StringComparison.Ordinal) && p.Text.Contains('7') && MathF.Abs(p.Size - 40 * 720 / 1080f) < 0.01f);
            // A window's part prepared on its own keeps the scale above it and takes the lines it will be given later.
            g.Preloaded.Clear();
            // Starting at the title leaves the popup's scale of 0.5 outside the prepared subtree;
            // the size checked at the end is still 20, so the scale of the nodes above has to be
            // included.
            Assert.Equal(1, TextPreparation.Prepare(title.Node, "맞았어요"));
        }
        finally
        {
            Engine.Graphics = NullGraphics.Instance;
        }
        Assert.Equal(("도움말", true), (g.Preloaded[0].Text[..3], g.Preloaded[0].Text.EndsWith("맞았어요", StringComparison.Ordinal)));
        Assert.Equal(60 * 0.5f * 720 / 1080f, g.Preloaded[0].Size, 0.01f);
    }

    /// <summary>
    /// Records the PreloadText calls and ignores drawing. Its metrics make each char as wide as the
    /// font size, so measuring needs no font.
    /// </summary>
    private sealed class PreloadLog : IGraphics
    {
        public PreloadLog(int width, int height) { Width = width; Height = height; }
        public int Width { get; }
        public int Height { get; }
        public List<(string Text, float Size)> Preloaded { get; } = new();
        public void PreloadText(string characters, float size) => Preloaded.Add((characters, size));
        public void Clear(Color color) { }
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices) { }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size, size);
        public float GlyphAdvance(int codepoint, float size) => size;
        public void PushScissor(int x, int y, int width, int height) { }
        public void PopScissor() { }
        public Texture? LoadTexture(string path) => null;
    }
}
