using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Content;

public sealed class SceneReadAheadTests : IDisposable
{
    private readonly TempContentRoot _content = new("readahead", Path.Combine("Resources", "Art"), "Scenes");
    private string Root => _content.Root;

    private const string Square = """{"shapes": [{"type": "rect", "rect": [0, 0, 10, 10], "fill": "#ff0000"}]}""";

    private const string SceneText = """
        {"roots": [{"name": "Root", "components": [{"type": "Holder", "fields": {"Label": "x"}}],
          "children": [{"name": "Art", "components": [{"type": "RectTransform"}, {"type": "Image", "fields": {"Drawing": {"asset": "ASSET"}}}]}]}]}
        """;

    private static string Scene(string asset) => SceneText.Replace("ASSET", asset);

    public void Dispose() => _content.Dispose();

    // The program waits for the reading ahead in the same way before it loads the scene; the reading needs no thread of
    // the engine, so the wait cannot deadlock.
#pragma warning disable xUnit1031
    private static void ReadAhead() => SceneFile.ReadAhead("Start").Wait();
#pragma warning restore xUnit1031

    [Fact]
    public void AScenesDrawingsReadAheadAreTheOnesItsLoadUses()
    {
        File.WriteAllText(Path.Combine(Root, "Resources", "Art", "Square.drawing.json"), Square);
        File.WriteAllText(Path.Combine(Root, "Scenes", "Start.json"), Scene("Art/Square"));
        _ = new HeadlessHost();
        ReadAhead();
        // Gone from the disk, the drawing can only come from what was read ahead.
        File.Delete(Path.Combine(Root, "Resources", "Art", "Square.drawing.json"));
        Engine.LoadScene("Start");
        var image = Engine.FindAll<Tollmere.Platform.UI.Image>().Single();
        Assert.Equal(10f, image.Drawing!.Bounds.Width);
    }

    [Theory]
    // Broken JSON, a broken drawing, a missing scene: reading ahead finds nothing wrong; the load still tells.
    [InlineData("{ \"roots\": [", Square, true)]
    [InlineData(null, "{ \"shapes\": 3 }", true)]
    [InlineData(null, Square, false)]
    public void ReadingAheadLeavesEveryFaultToTheLoad(string? sceneText, string drawingText, bool sceneExists)
    {
        File.WriteAllText(Path.Combine(Root, "Resources", "Art", "Square.drawing.json"), drawingText);
        if (sceneExists) File.WriteAllText(Path.Combine(Root, "Scenes", "Start.json"), sceneText ?? Scene("Art/Square"));
        _ = new HeadlessHost();
        ReadAhead();
        Assert.Throws<ContentException>(() => Engine.LoadScene("Start"));
    }
}
