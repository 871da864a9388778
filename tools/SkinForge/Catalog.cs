using SkinForge.Core;
using SkinForge.Stages;

namespace SkinForge;

/// <summary>Every picture the forge writes, with the rule its frame follows.</summary>
public static class Catalog
{
    public sealed record Entry(Func<Art> Build, FrameRule Rule);

    public static IEnumerable<Entry> All()
    {
        yield return new Entry(() => new SpringMorning().Build(), FrameRule.Exact);
        yield return new Entry(() => new SummerMidday().Build(), FrameRule.Exact);
        yield return new Entry(() => new AutumnHarvest().Build(), FrameRule.Exact);
        yield return new Entry(() => new WinterSnow().Build(), FrameRule.Exact);
        yield return new Entry(() => new LanternNight().Build(), FrameRule.Exact);
        yield return new Entry(() => new FestivalDay().Build(), FrameRule.Exact);
    }
}
