using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>A named node of the scene: a transform plus components.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    Spatial spatial;
    int layer;
    internal bool activeSelf = true;
    internal bool activeInHierarchy = true;
    internal bool keepAcrossLoads;

    internal SceneObject(string name, Spatial? spatial)
    {
        Name = name;
        this.spatial = spatial ?? new Spatial();
        this.spatial.Attach(this);
    }

    /// <summary>The rendering/physics layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The transform of this object.</summary>
    public Spatial Spatial => spatial;

    /// <summary>Whether this object's root survives scene loads.</summary>
    public bool IsKeptAcrossLoads => spatial.Root.Owner.keepAcrossLoads;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates; enable and disable hooks run before this returns. No effect once destroyed.</summary>
    public void SetActive(bool value)
    {
        if (!alive || activeSelf == value)
            return;
        activeSelf = value;
        World.NoteChange();
        EngineInstance.Current.Lifecycle.RefreshActive(this);
        spatial.Parent?.OnChildrenChanged();
    }

    /// <summary>Adds a new component; on an active object its create and enable hooks run before this returns.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var c = AddDormant(type);
        if (activeInHierarchy)
            EngineInstance.Current.Lifecycle.Awaken(c);
        return c;
    }

    /// <summary>Adds a component without running any hook (used while building cloned trees).</summary>
    internal Component AddDormant(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!alive)
            throw new InvalidOperationException($"Cannot add {type.Name}: the scene object '{Name}' has been destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));

        var previous = Component.ConstructingOwner;
        Component.ConstructingOwner = this;
        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        catch (MissingMethodException e)
        {
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor.", nameof(type), e);
        }
        finally
        {
            Component.ConstructingOwner = previous;
        }

        components.Add(c);
        return c;
    }

    /// <summary>The first component that is a T (base types and interfaces count), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c))
                return c;
        }

        return null;
    }

    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends this object's T components to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
                results.Add(t);
        }
    }

    /// <summary>T components on this object and its descendants, depth first in sibling order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(spatial, includeInactive, list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(spatial, includeInactive, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>The first T on this object or its nearest ancestor carrying one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var s = spatial; s is not null; s = s.Parent)
        {
            if (s.Owner.GetComponent<T>() is { } found)
                return found;
        }

        return null;
    }

    static void CollectInChildren<T>(Spatial s, bool includeInactive, List<T> results) where T : class
    {
        var o = s.Owner;
        if (!includeInactive && !o.activeInHierarchy)
            return;
        o.GetComponents(results);
        for (var i = 0; i < s.ChildCount; i++)
            CollectInChildren(s.GetChild(i), includeInactive, results);
    }

    /// <summary>
    /// Calls the named instance method (any access) on every component that has one taking no argument
    /// or one argument that <paramref name="argument"/> fits; returns how many were called. This is how
    /// outside code (native plug-ins, SDK stand-ins) reaches an object by method name. Failures are
    /// reported on the console.
    /// </summary>
    public int Deliver(string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var called = 0;
        foreach (var c in components.ToArray())
        {
            if (!c.alive || FindReceiver(c.GetType(), methodName, argument) is not { } m)
                continue;
            called++;
            try
            {
                m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, m.GetParameters().Length == 0 ? null : [argument], null);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }

        return called;
    }

    static MethodInfo? FindReceiver(Type type, string name, object? argument)
    {
        MethodInfo? withoutArgument = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ContainsGenericParameters)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                    withoutArgument ??= m;
                else if (ps.Length == 1 && argument is not null && ps[0].ParameterType.IsInstanceOfType(argument))
                    return m;
            }
        }

        return withoutArgument;
    }

    /// <summary>
    /// Swaps the transform for a subtype (for example a UI rectangle), keeping placement, parent,
    /// sibling position and children.
    /// </summary>
    public T ReplaceSpatial<T>() where T : Spatial, new()
    {
        if (spatial is T already)
            return already;
        var old = spatial;
        var fresh = new T();
        fresh.Attach(this);
        fresh.TakePlaceOf(old);
        spatial = fresh;
        old.alive = false;
        return fresh;
    }
}
