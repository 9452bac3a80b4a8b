namespace Engine;

/// <summary>The scene: root objects, look-ups, destruction at the end of the frame, scene loading and cloning.</summary>
public static partial class World
{
    static readonly List<SceneObject> roots = new();
    static readonly List<EngineObject> pendingDestroy = new();

    /// <summary>The root objects in scene order.</summary>
    public static IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Creates an empty, active root object.</summary>
    public static SceneObject Create(string name) => Create(name, null);

    /// <summary>Creates an empty, active root object whose transform is of the given <see cref="Spatial"/> subtype.</summary>
    public static SceneObject Create(string name, Type? spatialType)
    {
        Spatial? spatial = null;
        if (spatialType is not null && spatialType != typeof(Spatial))
        {
            if (!typeof(Spatial).IsAssignableFrom(spatialType) || spatialType.IsAbstract)
                throw new ArgumentException($"{spatialType.FullName} is not a concrete transform type.", nameof(spatialType));
            spatial = (Spatial)Activator.CreateInstance(spatialType, nonPublic: true)!;
        }

        var o = new SceneObject(name, spatial);
        roots.Add(o);
        return o;
    }

    public static SceneObject Create<TSpatial>(string name) where TSpatial : Spatial, new() => Create(name, typeof(TSpatial));

    /// <summary>The first object with exactly this name that is active in the hierarchy, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (FindIn(r.Spatial, name) is { } found)
                return found;
        }

        return null;
    }

    static SceneObject? FindIn(Spatial s, string name)
    {
        var o = s.Owner;
        if (!o.activeInHierarchy)
            return null;
        if (o.Name == name)
            return o;
        var children = s.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindIn(children[i], name) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Every T component on objects active in the hierarchy, in scene order.</summary>
    public static T[] FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (var r in roots)
        {
            if (r.activeInHierarchy)
                results.AddRange(r.GetComponentsInChildren<T>());
        }

        return results.ToArray();
    }

    /// <summary>
    /// Destroys a scene object with its children, or a single component, at the end of the current frame.
    /// Until then it is still found and usable.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.alive || obj.destroyPending)
            return;
        if (obj is Spatial)
        {
            EngineConsole.Error($"A transform cannot be destroyed on its own; destroy its scene object '{obj.Name}'.");
            return;
        }

        obj.destroyPending = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Keeps the object's root out of scene unloads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.alive)
            return;
        var root = obj.Spatial.Root.Owner;
        if (root != obj)
            EngineConsole.Warning($"KeepAcrossLoads: '{obj.Name}' is not a root; its root '{root.Name}' is kept with it.");
        root.keepAcrossLoads = true;
    }

    /// <summary>Runs the destruction requested during the frame, including any requested by destruction hooks.</summary>
    internal static void FlushDestroyed()
    {
        for (var i = 0; i < pendingDestroy.Count; i++)
            DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        obj.destroyPending = true;
        switch (obj)
        {
            case SceneObject o:
                Lifecycle.DestroyObjectNow(o);
                break;
            case Component c:
                Lifecycle.DestroyComponentNow(c);
                break;
            default:
                obj.alive = false;
                break;
        }
    }

    /// <summary>Destroys every root now, kept ones too (used when the application quits).</summary>
    internal static void DestroyAllNow()
    {
        FlushDestroyed();
        // Destruction hooks may create objects; a few rounds catch those without looping forever.
        for (var round = 0; round < 4 && roots.Count > 0; round++)
        {
            foreach (var root in roots.ToArray())
                DestroyNow(root);
            FlushDestroyed();
        }
    }

    internal static void AddRoot(SceneObject o) => roots.Add(o);

    internal static void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal static int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal static void MoveRoot(SceneObject o, int index)
    {
        if (!roots.Remove(o))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    /// <summary>
    /// Forgets the whole scene and every pending routine, call and destruction without running hooks,
    /// and resets the clock, input, GUI and host state (for tests).
    /// </summary>
    public static void Reset()
    {
        foreach (var r in roots.ToArray())
            Forget(r.Spatial);
        roots.Clear();
        pendingDestroy.Clear();
        Lifecycle.Reset();
        Scheduler.Reset();
        DelayedCalls.Reset();
        ResetScenes();
        AssetStore.ClearCache();
        Clock.Reset();
        Input.Reset();
        DebugOverlay.Reset();
        Gui.Reset();
        Viewport.Reset();
        ResetUi();
        WorldSystem.Reset();
        EngineRuntime.ResetState();
    }

    static void Forget(Spatial s)
    {
        foreach (var child in s.ChildList)
            Forget(child);
        var o = s.Owner;
        foreach (var c in o.components)
            c.alive = false;
        o.components.Clear();
        o.alive = false;
        s.alive = false;
    }
}
