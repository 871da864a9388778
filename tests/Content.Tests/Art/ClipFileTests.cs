using Tollmere.Platform.Animation;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Content.Tests.Art;

[Collection(ArtCollection.Name)]
public class ClipFileTests
{
    public static IEnumerable<object[]> Clips() =>
        Directory.EnumerateFiles(Path.Combine(ContentPaths.Resources, "Art", "Clips"), "*.anim.json", SearchOption.AllDirectories).Order()
            .Select(f => new object[] { Path.GetRelativePath(ContentPaths.Resources, f)[..^".anim.json".Length].Replace('\\', '/') });

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_looping_clip_ends_on_the_pose_it_starts_with(string path)
    {
        _ = new HeadlessHost();
        var clip = Resources.Load<AnimationClip>(path)!;
        Assert.True(clip.Length > 0);
        if (!clip.Loop) return;
        foreach (var c in clip.Curves)
        {
            var d = c.Evaluate(0) - c.Evaluate(clip.Length);
            // A whole turn is the same pose.
            if (c.Property == AnimatedProperty.Rotation) d = MathF.IEEERemainder(d, 360f);
            Assert.True(MathF.Abs(d) < 1e-3f, $"{path}: {c.Path} {c.Property} starts at {c.Evaluate(0)} and ends at {c.Evaluate(clip.Length)}");
        }
    }

    [Fact]
    public void Clips_of_one_rig_key_the_same_channels_so_any_state_sets_the_whole_pose()
    {
        _ = new HeadlessHost();
        foreach (var rig in Directory.GetDirectories(Path.Combine(ContentPaths.Resources, "Art", "Clips")))
        {
            var sets = Directory.GetFiles(rig, "*.anim.json")
                .Select(f => Resources.Load<AnimationClip>(Path.GetRelativePath(ContentPaths.Resources, f)[..^".anim.json".Length].Replace('\\', '/'))!)
                .Select(c => (c.Name, keys: string.Join(";", c.Curves.Select(x => x.Path + "." + x.Property).Order())))
                .ToList();
            Assert.Single(sets.Select(s => s.keys).Distinct());
        }
    }
}
