using System.Reflection;
using Xunit;

namespace Game.Tests.Data;

public class ProductDependencyTests
{
    private const string Formatters = "System.Runtime.Serialization.Formatters";

    [Theory]
    [InlineData("Tollmere.Platform")]
    [InlineData("Vell.Framework")]
    [InlineData("Tollmere.Game")]
    [InlineData("Tollmere")]
    [InlineData("QuizTable")]
    public void NoProductAssemblyUsesTheBinaryFormatterPackage(string assembly)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(Formatters, refs);
    }

    [Fact]
    public void NoProductProjectReferencesTheBinaryFormatterPackage()
    {
        var root = Path.GetDirectoryName(Path.GetDirectoryName(TableFiles.Workbook))!;
        root = Path.GetDirectoryName(root)!;
        foreach (var project in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
                     .Concat(Directory.EnumerateFiles(Path.Combine(root, "tools"), "*.csproj", SearchOption.AllDirectories)))
            Assert.DoesNotContain(Formatters, File.ReadAllText(project));
    }
}
