namespace Tollmere.Platform.Serialization;

/// <summary>The context a graph is written or read in, handed to surrogates.</summary>
public readonly record struct SerializationContext(ContextStates State, object? Context = null)
{
    public static SerializationContext All => new(ContextStates.All);
}
