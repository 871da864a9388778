using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.UI;
using Xunit;

namespace Content.Tests.Skin;

[Collection(SkinCollection.Name)]
public class BackgroundTemplateTests
{
    [Theory]
    [MemberData(nameof(SkinPicture.Stages), MemberType = typeof(SkinPicture))]
    public void Background_template_fills_the_canvas_behind_the_world_with_its_stage_drawing(int stage)
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Backgrounds");
        var canvas = new Node("BackGrounds");
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.BehindWorld;
        var background = Resources.Load<Template>($"04. Background/Background_Stage{stage}")!.Instantiate(canvas);
        host.StepFrames(2);

        var image = background.GetComponent<Image>();
        Assert.NotNull(image);
        Assert.Equal($"Art/Backgrounds/Stage{stage}", image.Drawing?.ResourcePath);
        Assert.False(image.RaycastTarget);

        Span<Vector2> corners = stackalloc Vector2[4];
        background.GetComponent<RectTransform>()!.GetReferenceCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        Assert.Equal((0f, 0f, 1920f, 1080f), (MathF.Round(min.X), MathF.Round(min.Y), MathF.Round(max.X), MathF.Round(max.Y)));
    }
}
