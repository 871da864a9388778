using Xunit;

namespace Content.Tests.Art;

/// <summary>The art tests drive the process-wide engine, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArtCollection
{
    public const string Name = "Art on the engine";
}
