using Xunit;

namespace Content.Tests.Skin;

/// <summary>The skin tests load content through the process-wide engine, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SkinCollection
{
    public const string Name = "Skin on the engine";
}
