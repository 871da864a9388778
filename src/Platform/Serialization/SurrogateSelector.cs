/*
 * Keeps, for each exact type, a list of surrogates with the context states they serve, and looks
 * one up by type and state; base types are not tried.
 */
namespace Tollmere.Platform.Serialization;

/// <summary>Surrogates by value type and context.</summary>
public sealed class SurrogateSelector
{
    private readonly Dictionary<Type, List<(ContextStates states, IObjectSurrogate surrogate)>> _byType = new();

    public void AddSurrogate(Type type, SerializationContext context, IObjectSurrogate surrogate)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(surrogate);
        if (!_byType.TryGetValue(type, out var list)) _byType[type] = list = new();
        list.Add((context.State, surrogate));
    }

    public IObjectSurrogate? GetSurrogate(Type type, SerializationContext context)
    {
        if (!_byType.TryGetValue(type, out var list)) return null;
        // One shared flag is enough, and the earliest added match wins: a surrogate added first
        // for All hides later ones for the same type.
        foreach (var (states, surrogate) in list)
            if ((states & context.State) != 0) return surrogate;
        return null;
    }

    /// <summary>The types that have a surrogate in some context.</summary>
    public IEnumerable<Type> SurrogateTypes => _byType.Keys;
}
