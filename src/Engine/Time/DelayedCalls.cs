/*
 * Holds method calls that wait for a point in scaled time and runs them by reflection. Schedule
 * resolves the name to a method and appends an entry; FireDue copies the due entries to a second
 * list, sorts and invokes them, then compacts the pending list. Cancelling sets a slot to null
 * instead of removing it, so a called method may cancel or schedule others while FireDue is at
 * work.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Component methods called by name after a delay in scaled time. Pending calls fire whatever the
/// component's enabled or active state; destroying the component drops them.
/// </summary>
internal sealed class DelayedCalls
{
    sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Frame of scheduling; FireDue wants a later one, so even a delay of 0 waits for another
        /// frame.
        /// </summary>
        public int Frame;
        /// <summary>
        /// Breaks ties, since List.Sort is unstable: calls due at the same time fire in the order
        /// scheduled.
        /// </summary>
        public long Order;
    }

    /// <summary>
    /// Shared by all instances; a failed lookup is cached too, as null.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    readonly List<Entry?> pending = new();
    readonly List<Entry> firing = new();
    long nextOrder;


    internal static MethodInfo? FindMethod(Type type, string name) =>
        methods.GetOrAdd((type, name), static key =>
        {
            // Climbs from the most derived type, one level at a time, because GetMethod on a
            // derived type does not return private methods of its bases.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
                // A method with open type parameters cannot be invoked, so the search moves on to
                // the base type.
                if (m is not null && !m.ContainsGenericParameters)
                    return m;
            }

            return null;
        });

    internal void Schedule(Component c, string methodName, float seconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (!c.alive)
            return;
        var method = FindMethod(c.GetType(), methodName);
        if (method is null)
        {
            EngineConsole.Error($"CallLater: {c.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }

        pending.Add(new Entry
        {
            Target = c,
            Name = methodName,
            Method = method,
            Due = Clock.TimeD + Math.Max(0f, seconds),
            Frame = Clock.FrameCount,
            Order = nextOrder++,
        });
    }

    internal void Cancel(Component c, string methodName)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i] is { } e && e.Target == c && e.Name == methodName)
                pending[i] = null;
        }
    }

    internal void CancelAll(Component c)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i]?.Target == c)
                pending[i] = null;
        }
    }

    internal bool IsPending(Component c, string methodName)
    {
        foreach (var e in pending)
        {
            if (e is not null && e.Target == c && e.Name == methodName)
                return true;
        }

        return false;
    }

    /// <summary>Fires the calls that are due, earliest first, then drops the spent entries.</summary>
    internal void FireDue()
    {
        if (pending.Count == 0)
            return;
        var now = Clock.TimeD + Scheduler.TimeTolerance;
        var frame = Clock.FrameCount;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i] is { } e && e.Frame < frame && e.Due <= now)
                firing.Add(e);
        }

        if (firing.Count > 1)
            firing.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

        foreach (var e in firing)
        {
            var slot = pending.IndexOf(e);
            if (slot < 0)
                continue; // cancelled by an earlier call in this pass
            // Cleared before the call, so the method sees itself as no longer pending and can
            // schedule itself again.
            pending[slot] = null;
            if (!e.Target.alive)
                continue;
            try
            {
                // Without this flag the report would show a TargetInvocationException around the
                // real one.
                e.Method.Invoke(e.Target, BindingFlags.DoNotWrapExceptions, null, null, null);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
        }

        firing.Clear();
        pending.RemoveAll(static e => e is null);
    }
}
