namespace Engine;

/// <summary>One engine's scene: its roots, the destruction due at the end of the frame and a scene load asked for during it.</summary>
internal sealed class WorldState
{
    internal readonly List<SceneObject> Roots = new();
    internal readonly List<EngineObject> PendingDestroy = new();
    internal Template? DeferredScene;

    // Bumped by anything that can move, show or hide a drawn UI thing (a placement inside a UI tree,
    // the hierarchy, activation, enabling); the UI keeps last frame's draw list while it stands still.
    internal int ChangeStamp;

    /// <summary>Runs the destruction requested during the frame, including any requested by destruction hooks.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < PendingDestroy.Count; i++)
            DestroyNow(PendingDestroy[i]);
        PendingDestroy.Clear();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        obj.destroyPending = true;
        switch (obj)
        {
            case SceneObject o:
                EngineInstance.Current.Lifecycle.DestroyObjectNow(o);
                break;
            case Component c:
                EngineInstance.Current.Lifecycle.DestroyComponentNow(c);
                break;
            default:
                obj.alive = false;
                break;
        }
    }

    /// <summary>Destroys every root now, kept ones too (used when the application quits).</summary>
    internal void DestroyAllNow()
    {
        FlushDestroyed();
        // Destruction hooks may create objects; a few rounds catch those without looping forever.
        for (var round = 0; round < 4 && Roots.Count > 0; round++)
        {
            foreach (var root in Roots.ToArray())
                DestroyNow(root);
            FlushDestroyed();
        }
    }

    internal void LoadSceneNow(Template scene)
    {
        FlushDestroyed();
        foreach (var root in Roots.ToArray())
        {
            if (!root.keepAcrossLoads)
                DestroyNow(root);
        }

        FlushDestroyed();
        LetGoOfDestroyed();
        SceneBuilder.Build(scene.Document, null);
    }

    // What waits for the next frame (starts, the mesh queue, last frame's draw lists) still holds
    // the destroyed objects and their pictures; loads run back to back hold them all until a frame runs.
    static void LetGoOfDestroyed()
    {
        var engine = EngineInstance.Current;
        engine.Lifecycle.DropDestroyed();
        engine.Ui.DropDestroyed();
        engine.Renderers.DropDestroyed();
    }

    /// <summary>Runs a load requested during the frame (the host calls this after end-of-frame destruction).</summary>
    internal void RunDeferredLoad()
    {
        var scene = DeferredScene;
        DeferredScene = null;
        if (scene is not null)
            LoadSceneNow(scene);
    }

    /// <summary>Marks every object of this scene gone without running hooks (the engine is dropped).</summary>
    internal void Forget()
    {
        foreach (var r in Roots.ToArray())
            Forget(r.Spatial);
        Roots.Clear();
        PendingDestroy.Clear();
        DeferredScene = null;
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
