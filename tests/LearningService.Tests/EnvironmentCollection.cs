using Xunit;

namespace LearningService.Tests;

/// <summary>Tests that change process environment variables run alone, after everything else.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "environment";
}
