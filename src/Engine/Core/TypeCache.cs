using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Values worked out once per type. Types of collectible assemblies (logic that is reloaded) are held weakly, so
/// the cache never keeps an unloaded logic's load context alive; the others sit in a plain dictionary.
/// </summary>
internal sealed class TypeCache<TValue>
{
    readonly ConcurrentDictionary<Type, TValue> lasting = new();
    readonly ConditionalWeakTable<Type, StrongBox<TValue>> collectible = new();

    public TValue GetOrAdd(Type type, Func<Type, TValue> make)
    {
        if (lasting.TryGetValue(type, out var known))
            return known;
        if (!type.IsCollectible)
            return lasting.GetOrAdd(type, make);
        return collectible.GetValue(type, t => new StrongBox<TValue>(make(t))).Value!;
    }
}
