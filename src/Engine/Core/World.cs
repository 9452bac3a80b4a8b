namespace Engine;

/// <summary>The scene: root objects, look-ups, destruction at the end of the frame, scene loading and cloning.</summary>
public static partial class World
{
    static WorldState S => EngineInstance.Current.World;

    /// <summary>The root objects in scene order.</summary>
    public static IReadOnlyList<SceneObject> Roots => S.Roots;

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
        S.Roots.Add(o);
        return o;
    }

    public static SceneObject Create<TSpatial>(string name) where TSpatial : Spatial, new() => Create(name, typeof(TSpatial));

    /// <summary>The first object with exactly this name that is active in the hierarchy, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var r in S.Roots)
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
        foreach (var r in S.Roots)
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
        S.PendingDestroy.Add(obj);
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

    internal static void AddRoot(SceneObject o) => S.Roots.Add(o);

    internal static void RemoveRoot(SceneObject o) => S.Roots.Remove(o);

    internal static int RootIndexOf(SceneObject o) => S.Roots.IndexOf(o);

    internal static void MoveRoot(SceneObject o, int index)
    {
        var roots = S.Roots;
        if (!roots.Remove(o))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal static void DestroyNow(EngineObject obj) => WorldState.DestroyNow(obj);
}
