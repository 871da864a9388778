using LayoutForge;
using Tollmere.Platform.Content;
using Xunit;

namespace Content.Tests.Layout;

/// <summary>The shipped window templates and platform scenes are exactly what the layout forge makes: nobody edits them by hand.</summary>
public class GeneratedLayoutTests
{
    [Fact]
    public void Shipped_layouts_match_a_fresh_run_of_the_layout_forge()
    {
        var made = Layouts.Build(ContentPaths.Root);
        Assert.NotEmpty(made);
        foreach (var (path, text) in made)
        {
            var shipped = Path.Combine(ContentPaths.Root, path);
            Assert.True(File.Exists(shipped), $"{path} is made by the layout forge but not shipped; run: dotnet run --project tools/LayoutForge -- content");
            Assert.True(File.ReadAllText(shipped) == text, $"{path} differs from what the layout forge makes; change tools/LayoutForge and run: dotnet run --project tools/LayoutForge -- content");
        }
    }
}
