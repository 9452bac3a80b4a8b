using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine.Desktop;

/// <summary>
/// GPU objects by the engine object they stand for, held weakly: the window must not be what keeps a
/// texture's pixels (or a render target) alive. <see cref="Sweep"/> hands back the values whose key was collected.
/// </summary>
internal sealed class WeakKeyedTable<TKey, TValue>
    where TKey : class
    where TValue : struct
{
    readonly ConditionalWeakTable<TKey, StrongBox<TValue>> byKey = new();
    readonly List<(WeakReference<TKey> Key, StrongBox<TValue> Value)> all = new();

    public int Count => all.Count;

    public bool TryGetValue(TKey key, [NotNullWhen(true)] out StrongBox<TValue>? value) => byKey.TryGetValue(key, out value);

    public StrongBox<TValue> Add(TKey key, TValue value)
    {
        var box = new StrongBox<TValue>(value);
        byKey.Add(key, box);
        all.Add((new WeakReference<TKey>(key), box));
        return box;
    }

    /// <summary>Forgets the entries whose key is gone, passing each value to <paramref name="release"/>.</summary>
    public void Sweep(Action<TValue> release)
    {
        var kept = 0;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Key.TryGetTarget(out _))
                all[kept++] = all[i];
            else
                release(all[i].Value.Value);
        }

        all.RemoveRange(kept, all.Count - kept);
    }

    /// <summary>Every value, keys collected or not (for releasing them all).</summary>
    public IEnumerable<TValue> Values => all.Select(static e => e.Value.Value);

    public void Clear()
    {
        byKey.Clear();
        all.Clear();
    }
}
