namespace Tollmere.Platform.Serialization;

/// <summary>Where a serialized graph is going or coming from; surrogates are registered for a set of these.</summary>
[Flags]
public enum ContextStates
{
    CrossProcess = 0x01,
    CrossMachine = 0x02,
    File = 0x04,
    Persistence = 0x08,
    Remoting = 0x10,
    Other = 0x20,
    Clone = 0x40,
    CrossAppDomain = 0x80,
    All = 0xFF,
}
