using Xunit;

namespace Framework.Tests.Util;

/// <summary>
/// The process's console: a test that takes over standard output runs alone, after the others, so that no other
/// test's lines land in what it reads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TheConsole
{
    public const string Name = "the process's console";
}
