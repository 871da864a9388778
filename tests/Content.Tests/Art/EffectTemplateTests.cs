using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.World;
using Xunit;

namespace Content.Tests.Art;

[Collection(ArtCollection.Name)]
public class EffectTemplateTests
{
    [Theory]
    [InlineData("03. FX/FX_Explosion")]
    [InlineData("03. FX/FX_Success")]
    [InlineData("03. FX/FX_Fail")]
    public void Effect_bursts_once_and_is_over_within_two_seconds(string path)
    {
        var host = new HeadlessHost();
        Engine.CreateScene("Fx");
        var fx = Resources.Load<Template>(path)!.Instantiate(new Vector3(0, 0, -5), Quaternion.Identity);
        var bursts = fx.GetComponentsInChildren<ParticleBurst>();
        Assert.NotEmpty(bursts);
        Assert.All(bursts, b => Assert.False(b.Loop));
        host.RunFor(0.2f);
        Assert.True(bursts.Sum(b => b.AliveCount) >= 5, "the effect shows particles right away");
        host.RunFor(1.9f);
        Assert.All(bursts, b => Assert.False(b.IsAlive, $"{b.Node.Name} still shows particles"));
    }
}
