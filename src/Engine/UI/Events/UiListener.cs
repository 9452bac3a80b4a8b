/*
 * Finds a public instance method by name on a component through reflection and calls it. UiEvent
 * passes no argument type, so only a parameterless method is looked for; UiEvent<T> passes T, and
 * a one-parameter match is tried before the parameterless one. Lookups go through a static cache
 * shared by all listeners.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.UI;

/// <summary>A designer-set listener: a public method of a component, called by name.</summary>
[Serializable]
public sealed class UiListener
{
    /// <summary>
    /// Failed searches are stored too, as null, so a misspelled name is searched for once per key.
    /// A null third part keys the parameterless lookup.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> methods = new();

    public Component? Target;
    public string Method = "";

    public UiListener()
    {
    }

    public UiListener(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    /// <summary>Calls the method with the argument when it takes one, else without; a missing target is skipped.</summary>
    internal void Invoke(object? argument, Type? argumentType)
    {
        if (!EngineObject.Exists(Target) || string.IsNullOrEmpty(Method))
            return;
        var type = Target.GetType();
        var m = argumentType is null ? null : methods.GetOrAdd((type, Method, argumentType), static k => Find(k.Item1, k.Item2, k.Item3));
        if (m is not null)
        {
            // Without DoNotWrapExceptions, a handler's exception would surface as a
            // TargetInvocationException around the real one.
            m.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, [argument], null);
            return;
        }

        m = methods.GetOrAdd((type, Method, null), static k => Find(k.Item1, k.Item2, null));
        if (m is null)
        {
            EngineConsole.Error($"{Target}: there is no public method {Method} for this event.");
            return;
        }

        m.Invoke(Target, BindingFlags.DoNotWrapExceptions, null, null, null);
    }

    static MethodInfo? Find(Type type, string name, Type? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.ContainsGenericParameters)
                continue;
            var ps = m.GetParameters();
            // A parameter of a base type or interface of the argument also matches; among several
            // overloads, the first one reflection lists wins.
            if (argument is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argument))
                return m;
        }

        return null;
    }
}
