namespace Engine.UI;

/// <summary>An event with one argument; designer-set listeners may take it or nothing.</summary>
[Serializable]
public class UiEvent<T>
{
    public List<UiListener> Listeners = new();

    [NonSerialized] List<Action<T>>? added;

    public int ListenerCount => Listeners.Count + (added?.Count ?? 0);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (added ??= new()).Add(listener);
    }

    public void RemoveListener(Action<T> listener) => added?.Remove(listener);

    /// <summary>Removes every listener, the designer-set ones included.</summary>
    public void RemoveAllListeners()
    {
        Listeners.Clear();
        added?.Clear();
    }

    public void Invoke(T value)
    {
        GuardedCalls.Each(Listeners, value, static (l, v) => l.Invoke(v, typeof(T)));
        if (added is not null)
            GuardedCalls.Each(added, value, static (a, v) => a(v));
    }
}

/// <summary>An event carrying pointer data.</summary>
[Serializable]
public class UiPointerEvent : UiEvent<UiPointerData>
{
}

/// <summary>An event carrying a float (a scroll bar's value).</summary>
[Serializable]
public class UiFloatEvent : UiEvent<float>
{
}

/// <summary>An event carrying a 2-float value (a scroll position).</summary>
[Serializable]
public class UiVector2Event : UiEvent<System.Numerics.Vector2>
{
}
