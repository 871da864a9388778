using Tollmere.App;
using Tollmere.Platform.Content;
using Xunit;

namespace Game.Tests.Content;

/// <summary>docs/components.md lists what the type registry offers scene files: it changes with the code or this fails.</summary>
public class ComponentPageTests
{
    [Fact]
    public void TheComponentPageMatchesTheComponentsAndFieldsOfTheCode()
    {
        var page = Path.Combine(BuiltGame.RepositoryRoot(), "docs", "components.md");
        var fresh = ComponentCatalog.Markdown(Program.SceneAssemblies());
        Assert.True(File.Exists(page) && File.ReadAllText(page).ReplaceLineEndings("\n") == fresh,
            "docs/components.md is out of date: dotnet run --project src/App -- --components > docs/components.md");
    }

    [Fact]
    public void EveryListedComponentResolvesByTheNameThePageGives()
    {
        foreach (var type in ComponentCatalog.ComponentsOf(Program.SceneAssemblies()))
            Assert.Equal(type, TypeRegistry.Resolve(ComponentCatalog.NameInFiles(type), typeof(Tollmere.Platform.Component)));
    }
}
