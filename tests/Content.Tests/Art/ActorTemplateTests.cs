using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Animation;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.World;
using Xunit;

namespace Content.Tests.Art;

[Collection(ArtCollection.Name)]
public class ActorTemplateTests
{
    private static Node Spawn(string path)
    {
        _ = new HeadlessHost();
        _ = typeof(Vell.Tollmere.TmStageActor).Assembly;
        TypeRegistry.ClearCache();
        Engine.CreateScene("Art");
        var t = Resources.Load<Template>(path);
        Assert.NotNull(t);
        return t!.Instantiate(new Vector3(0, -2.5f, 0), Quaternion.Identity);
    }

    [Theory]
    [MemberData(nameof(GameActors.Paths), MemberType = typeof(GameActors))]
    public void Actor_instantiates_with_its_game_components_and_stands_on_its_feet(string path)
    {
        var actor = Spawn(path);
        Assert.NotNull(actor.GetComponent<Vell.Tollmere.TmStageActor>());
        Assert.NotNull(actor.GetComponent<Animator>());
        actor.LocalScale = new Vector3(2.5f, 2.5f, 1);
        new HeadlessHost(reset: false).StepFrames(2);
        var bounds = actor.GetComponentsInChildren<DrawingRenderer>().Select(r => r.Bounds).Aggregate((a, b) => a.Encapsulate(b));
        // Placed at y = -2.5 with scale 2.5: feet on the road, two and a half to four world units tall, facing left.
        Assert.InRange(bounds.Y, -2.75f, -2.3f);
        Assert.InRange(bounds.Height, 2.4f, 4.2f);
        Assert.InRange(bounds.Width, 0.8f, 5f);
    }

    [Theory]
    [MemberData(nameof(GameActors.Paths), MemberType = typeof(GameActors))]
    public void Every_state_of_the_action_table_moves_at_least_two_parts(string path)
    {
        var actor = Spawn(path);
        var animator = actor.GetComponent<Animator>()!;
        var parts = actor.SelfAndDescendants().Where(n => n != actor && n.GetComponentInChildren<DrawingRenderer>(includeInactive: true) != null).ToList();
        using var log = Log.CaptureLines();
        foreach (var state in GameActors.StatesOf(path))
        {
            Assert.True(animator.HasState(state), $"{path} has no state '{state}'");
            animator.Play(state);
            var clip = animator.GetCurrentClips().Single();
            var start = parts.Select(Pose.Of).ToArray();
            var moved = new HashSet<Node>();
            for (int i = 1; i <= 16; i++)
            {
                animator.Play(state);
                animator.Advance(clip.Length * i / 16f);
                for (int p = 0; p < parts.Count; p++)
                    if (Pose.Of(parts[p]).VisiblyDiffers(start[p])) moved.Add(parts[p]);
            }
            Assert.True(moved.Count >= 2, $"{path} '{state}' moves {moved.Count} part(s): {string.Join(", ", moved.Select(n => n.Name))}");
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains(" WARN ") || l.Contains(" ERROR "));
    }

    private readonly record struct Pose(Vector3 Position, float Angle, Vector3 Scale, bool Active, float Tint)
    {
        public static Pose Of(Node n) => new(n.LocalPosition, n.LocalEulerAngles.Z, n.LocalScale, n.ActiveSelf,
            n.GetComponent<Renderer>() is { } r ? r.Tint.G + r.Tint.B : 2);

        /// <summary>A change a player sees: a drawing unit of travel, a few degrees, a few percent of size, a switch, a flush.</summary>
        public bool VisiblyDiffers(Pose o)
        {
            var da = MathF.Abs(((Angle - o.Angle) % 360 + 540) % 360 - 180);
            return Vector3.Distance(Position, o.Position) > 0.01f || da > 3f || Vector3.Distance(Scale, o.Scale) > 0.03f
                   || Active != o.Active || MathF.Abs(Tint - o.Tint) > 0.1f;
        }
    }
}
