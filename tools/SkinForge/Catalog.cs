using SkinForge.Help;
using SkinForge.Skin;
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
        yield return new Entry(StarArt.Build, FrameRule.Exact);
        yield return new Entry(ArrowArt.Build, FrameRule.Exact);
        yield return new Entry(MarkArt.O, FrameRule.Exact);
        yield return new Entry(MarkArt.X, FrameRule.Exact);
        yield return new Entry(SpeechBubbleArt.Build, FrameRule.Exact);
        yield return new Entry(ButtonArt.Normal, FrameRule.Exact);
        yield return new Entry(ButtonArt.Press, FrameRule.Exact);
        yield return new Entry(ButtonArt.Hover, FrameRule.Exact);
        yield return new Entry(ResultIcons.Success, FrameRule.Exact);
        yield return new Entry(ResultIcons.Fail, FrameRule.Exact);
        yield return new Entry(DanguArt.Build, FrameRule.Exact);
        yield return new Entry(TitleArt.Build, FrameRule.Exact);
        yield return new Entry(LobbyBackgroundArt.Build, FrameRule.Exact);
        yield return new Entry(SplashArt.Build, FrameRule.Exact);
        yield return new Entry(HelpScenes.Visitor, FrameRule.Exact);
        yield return new Entry(HelpScenes.Citizen, FrameRule.Exact);
        yield return new Entry(HelpScenes.Monster, FrameRule.Exact);
        yield return new Entry(HelpThings.Costs, FrameRule.Exact);
        yield return new Entry(HelpThings.Cards, FrameRule.Exact);
        yield return new Entry(HelpThings.Keys, FrameRule.Exact);
        yield return new Entry(AppIconArt.Build, FrameRule.Exact);
    }
}
