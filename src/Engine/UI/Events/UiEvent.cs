namespace Engine.UI;

/// <summary>
/// An event without argument: designer-set listeners (called by name) and listeners added in code.
/// Invoking calls the designer-set ones first, then the others, each in the order they were added.
/// </summary>
[Serializable]
public class UiEvent
{
    public List<UiListener> Listeners = new();

    [NonSerialized] List<Action>? added;

    /// <summary>All listeners, designer-set and added.</summary>
    public int ListenerCount => Listeners.Count + (added?.Count ?? 0);

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (added ??= new()).Add(listener);
    }

    public void RemoveListener(Action listener) => added?.Remove(listener);

    /// <summary>Removes every listener, the designer-set ones included.</summary>
    public void RemoveAllListeners()
    {
        Listeners.Clear();
        added?.Clear();
    }

    /// <summary>Calls every listener; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        GuardedCalls.Each(Listeners, false, static (l, _) => l.Invoke(null, null));
        if (added is not null)
            GuardedCalls.Each(added, false, static (a, _) => a());
    }
}
