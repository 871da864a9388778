using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tollmere.Platform;

// Every test runs in an engine context of its own (made by its first touch of the engine): the test classes run side
// by side, sharing no engine, session or settings.
internal static class EachTestItsOwnEngine
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Each test's engine context must be arranged before any test runs.")]
    internal static void Arrange() => EngineContext.GiveEachFlowItsOwn();
}
