using Content.Tests.Sound;
using Tollmere.Platform.Content;
using Xunit;

namespace Content.Tests.Manifest;

/// <summary>The shipped content's manifest lists exactly the files there are, with their hashes, as the game checks them.</summary>
public class ShippedManifestTests
{
    [Fact]
    public void TheManifestMatchesTheContentFiles()
    {
        var content = Path.GetDirectoryName(ResourceFolder.Path)!;
        var path = Path.Combine(content, ContentManifest.FileName);
        var fresh = ContentManifest.Compute(content);
        var listed = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!["files"]!.AsObject()
            .ToDictionary(kv => kv.Key, kv => (string)kv.Value!);

        var changed = fresh.Where(kv => listed.GetValueOrDefault(kv.Key) != kv.Value).Select(kv => kv.Key)
            .Concat(listed.Keys.Where(k => !fresh.ContainsKey(k))).ToList();
        Assert.True(changed.Count == 0,
            $"content/{ContentManifest.FileName} is out of date for {changed.Count} file(s), first {string.Join(", ", changed.Take(5))}: " +
            "run 'dotnet run --project tools/QuizTable -- manifest' (every content tool also renews it when it writes) and commit the manifest.");
        Assert.Null(ContentManifest.Verify(content));
    }
}
