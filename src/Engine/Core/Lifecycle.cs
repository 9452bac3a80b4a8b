/*
 * Drives components through create, enable, start, disable and destroy, and owns the lists of
 * components waiting for callbacks. Awaken creates and enables; a first enable only queues the
 * component, and RunStarts later runs its start hook and puts it on the frame lists. The state
 * flags on the component are changed before the matching hook runs, so a hook that calls back into
 * this class meets the new state. An exception from a hook is reported and the sequence goes on.
 */
namespace Engine;

/// <summary>
/// Runs the component hooks in the right order and keeps the per-frame lists in step with the
/// enabled and active states.
/// </summary>
internal sealed class Lifecycle
{
    internal readonly HookList FrameList = new(HookKind.Frame);
    internal readonly HookList LateList = new(HookKind.Late);
    internal readonly HookList FixedList = new(HookKind.Fixed);
    internal readonly HookList GuiList = new(HookKind.Gui);
    internal readonly HookList AppList = new(HookKind.App);

    readonly Queue<Component> startQueue = new();


    void Report(Exception e) => EngineConsole.Exception(e);

    /// <summary>Runs create (once) and, when enabled, enable, for a component on an active object.</summary>
    internal void Awaken(Component c)
    {
        if (!c.alive || !c.Owner.activeInHierarchy)
            return;
        if (!c.Created)
        {
            c.Created = true;
            try
            {
                c.RunCreated();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }

        // The create hook may have destroyed, disabled or deactivated the component, or already
        // enabled it through SetEnabled, so the state is read afresh.
        if (c.alive && c.EnabledSelf && !c.LiveEnabled && c.Owner.activeInHierarchy)
            Enable(c);
    }

    void Enable(Component c)
    {
        c.LiveEnabled = true;
        NoteUiChange(c);
        if (c.TypeInfo.HasAppEvents)
            AppList.Add(c);
        // A component that has started goes straight back on the frame lists, while StartQueued
        // keeps one that is switched off and on before its start from being queued twice.
        if (c.Started)
            AddToFrameLists(c);
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Enqueue(c);
        }

        try
        {
            c.RunEnabled();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    // Components of world objects come and go without touching what the UI draws.
    void NoteUiChange(Component c)
    {
        if (c.Owner.Spatial.InUiTree)
            World.NoteChange();
    }

    void Disable(Component c)
    {
        c.LiveEnabled = false;
        NoteUiChange(c);
        RemoveFromLists(c);
        try
        {
            c.RunDisabled();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    void AddToFrameLists(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasFrame)
            FrameList.Add(c);
        if (info.HasLate)
            LateList.Add(c);
        if (info.HasFixed)
            FixedList.Add(c);
        if (info.HasGui)
            GuiList.Add(c);
    }

    void RemoveFromLists(Component c)
    {
        FrameList.Remove(c);
        LateList.Remove(c);
        FixedList.Remove(c);
        GuiList.Remove(c);
        AppList.Remove(c);
    }

    internal void SetEnabled(Component c, bool value)
    {
        if (c.EnabledSelf == value)
            return;
        c.EnabledSelf = value;
        // Before creation only the wish is stored; Awaken reads it once the object is active.
        if (!c.alive || !c.Created)
            return;
        if (value)
        {
            if (c.Owner.activeInHierarchy && !c.LiveEnabled)
                Enable(c);
        }
        else if (c.LiveEnabled)
            Disable(c);
    }

    /// <summary>Takes destroyed components out of the start queue, in its order, without waiting for the next frame.</summary>
    internal void DropDestroyed()
    {
        // The count is taken first so each entry is handled once, with live ones going to the
        // back: A, B, C with B destroyed takes three turns and leaves A, C.
        var n = startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var c = startQueue.Dequeue();
            if (c.alive)
                startQueue.Enqueue(c);
            else
                c.StartQueued = false;
        }
    }

    /// <summary>Runs start for every component waiting for it, including ones enabled by other starts.</summary>
    internal void RunStarts()
    {
        while (startQueue.TryDequeue(out var c))
        {
            // Cleared even when the entry is skipped below, so a component disabled while waiting
            // can queue again at its next enable.
            c.StartQueued = false;
            if (!c.alive || !c.LiveEnabled || c.Started)
                continue;
            c.Started = true;
            try
            {
                c.RunStarted();
            }
            catch (Exception e)
            {
                Report(e);
            }

            // The start hook may have switched the component off. If it went off and on again,
            // Enable has already listed it, and HookList.Add ignores the repeat.
            if (c.alive && c.LiveEnabled)
                AddToFrameLists(c);
        }
    }

    /// <summary>Brings the subtree of <paramref name="o"/> in line with its active flags, running enable or disable hooks.</summary>
    internal void RefreshActive(SceneObject o)
    {
        var parent = o.Spatial.Parent;
        var now = o.activeSelf && (parent is null || parent.Owner.activeInHierarchy);
        if (now == o.activeInHierarchy)
            return;

        // The flags of the whole subtree change before the first hook runs, so no hook sees it
        // half switched.
        var changed = new List<SceneObject>();
        Collect(o, now, changed);
        foreach (var n in changed)
            n.activeInHierarchy = now;

        foreach (var n in changed)
        {
            // An earlier hook in this loop may have destroyed this object or switched it back; a
            // nested refresh has then dealt with it.
            if (!n.alive || n.activeInHierarchy != now)
                continue;
            var list = n.components;
            // Indexed because hooks may add components to this list, which would break a foreach.
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (now)
                    Awaken(c);
                else
                {
                    if (c.LiveEnabled)
                        Disable(c);
                    // Reached for disabled components too, whereas SetEnabled leaves the scheduler
                    // alone.
                    EngineInstance.Current.Scheduler.StopAll(c);
                }
            }
        }
    }

    void Collect(SceneObject o, bool target, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Spatial.ChildList;
        foreach (var child in children)
        {
            var co = child.Owner;
            // A child switched off itself stays inactive whatever its parent does, so it and
            // everything below it are left out.
            if (co.activeSelf && co.activeInHierarchy != target)
                Collect(co, target, into);
        }
    }

    void CollectAll(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Spatial.ChildList)
            CollectAll(child.Owner, into);
    }

    /// <summary>Destroys an object and its subtree now: disable hooks, then destruction hooks, then unlinking.</summary>
    internal void DestroyObjectNow(SceneObject o)
    {
        if (!o.alive)
            return;
        var nodes = new List<SceneObject>();
        // Hooks may add children or components to the dying tree; go round until none is left alive.
        for (var round = 0; round < 8; round++)
        {
            nodes.Clear();
            CollectAll(o, nodes);
            // The first round is unconditional; later ones run only while a live component
            // remains, and the cap keeps hooks that add more each time from looping forever.
            if (round > 0 && AllFinished(nodes))
                break;
            foreach (var n in nodes)
            {
                var list = n.components;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i].alive && list[i].LiveEnabled)
                        Disable(list[i]);
                }
            }

            // Destruction starts only after the disabling pass over the whole tree; Finish
            // disables whatever came live again in between.
            foreach (var n in nodes)
            {
                var list = n.components;
                for (var i = 0; i < list.Count; i++)
                    Finish(list[i]);
            }
        }

        // Unlinked only now, so the hooks above still find the object in its place. The nodes are
        // gathered again because those hooks may have changed the tree.
        o.Spatial.DetachForDestroy();
        nodes.Clear();
        CollectAll(o, nodes);
        foreach (var n in nodes)
        {
            n.components.Clear();
            n.alive = false;
            n.activeInHierarchy = false;
            n.Spatial.alive = false;
        }
    }

    bool AllFinished(List<SceneObject> nodes)
    {
        foreach (var n in nodes)
        {
            foreach (var c in n.components)
            {
                if (c.alive)
                    return false;
            }
        }

        return true;
    }

    /// <summary>Runs the destruction hook of a component (if it was ever created) and retires it.</summary>
    void Finish(Component c)
    {
        // Finishing stops a second run when the destruction hook destroys its own component, which
        // still counts as alive at that point.
        if (!c.alive || c.Finishing)
            return;
        c.Finishing = true;
        if (c.LiveEnabled)
            Disable(c);
        if (c.Created)
        {
            try
            {
                c.RunDestroyed();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }

        c.alive = false;
        // Needed again after Disable, since the destruction hook may have re-enabled the component
        // and so put it back on lists.
        RemoveFromLists(c);
        EngineInstance.Current.Scheduler.StopAll(c);
        EngineInstance.Current.DelayedCalls.CancelAll(c);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (!c.alive)
            return;
        if (c.LiveEnabled)
            Disable(c);
        Finish(c);
        // Finish leaves the owner's list alone because DestroyObjectNow calls it while indexing
        // that list; the single-component path removes the entry here.
        c.Owner.components.Remove(c);
    }
}
