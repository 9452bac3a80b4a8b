/*
 * Drives routines written as enumerators, stepping each body until it yields something it must
 * wait for. Start runs a body to its first wait at once, EnterWait records that wait, and
 * ResumeAll polls the recorded waits once per frame. A routine waiting on another is not polled:
 * Finish of the awaited one runs it directly. Finished routines leave null holes in the active
 * list, which keeps slot numbers valid during a pass until Compact closes them.
 */
using System.Collections;

namespace Engine;

/// <summary>Starts, resumes and stops routines. Everything here runs on the main thread.</summary>
/// <remarks>
/// Waits resume only on a frame after the one they were entered in. Seconds compare with a tiny
/// tolerance so that frame deltas that add up to the wait in float arithmetic count as reaching it.
/// </remarks>
internal sealed class Scheduler
{
    internal const double TimeTolerance = 1e-5;

    readonly List<Routine?> active = new();
    int holes;

    internal int ActiveCount => active.Count - holes;


    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // A refused routine comes back already done and is never listed, so a parent that yielded
        // it goes on without waiting.
        if (!owner.alive || owner.Finishing || !owner.Owner.activeInHierarchy)
        {
            EngineConsole.Error($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive or destroyed.");
            r.IsDone = true;
            return r;
        }

        (owner.Routines ??= new List<Routine>()).Add(r);
        r.Slot = active.Count;
        active.Add(r);
        Run(r);
        return r;
    }

    /// <summary>Steps the routine until it waits on something not yet finished, or ends.</summary>
    void Run(Routine r)
    {
        while (true)
        {
            if (r.IsDone)
                return;
            bool more;
            // While this is set, Stop only leaves a request, since the iterator must not be
            // disposed in the middle of its own step.
            r.Executing = true;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
                more = false;
            }
            finally
            {
                r.Executing = false;
            }

            // A stop requested during the step takes effect here, and whatever the body yielded is
            // ignored.
            if (!more || r.StopRequested || r.IsDone)
            {
                Finish(r);
                return;
            }

            if (!EnterWait(r, r.Body.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits for; true when it can go on at once.</summary>
    bool EnterWait(Routine r, object? yielded)
    {
        r.YieldFrame = Clock.FrameCount;
        r.Condition = null;
        r.Request = null;
        r.Awaited = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                return false;
            case WaitSeconds s:
                r.Kind = Routine.WaitKind.Seconds;
                r.WakeTime = Clock.TimeD + s.Seconds;
                return false;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.Condition = u.Condition;
                return false;
            case WebRequest w:
                r.Kind = Routine.WaitKind.Request;
                r.Request = w;
                return false;
            case Routine child:
                return AwaitRoutine(r, child);
            case IEnumerator nested:
                // Start has already run the nested body to its first wait, so it may be done by
                // now; then the parent continues in the same frame.
                var started = Start(r.Owner, nested);
                if (!started.IsDone)
                    r.ImplicitChild = started;
                return AwaitRoutine(r, started);
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                return false;
        }
    }

    bool AwaitRoutine(Routine r, Routine child)
    {
        if (child.IsDone)
            return true;
        r.Kind = Routine.WaitKind.Routine;
        r.Awaited = child;
        (child.Waiters ??= new List<Routine>()).Add(r);
        return false;
    }

    bool Ready(Routine r)
    {
        // A wait entered in frame 5 is first tested in frame 6, even for zero seconds.
        if (Clock.FrameCount <= r.YieldFrame)
            return false;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.Seconds:
                // With a wake time of 1.0, a clock at 0.999995 counts as there, because the gap is
                // below 0.00001.
                return Clock.TimeD + TimeTolerance >= r.WakeTime;
            case Routine.WaitKind.Until:
                try
                {
                    return r.Condition!();
                }
                catch (Exception e)
                {
                    EngineConsole.Exception(e);
                    // A condition that throws ends its routine; otherwise it would be tested and
                    // reported again every frame.
                    Finish(r);
                    return false;
                }
            case Routine.WaitKind.Request:
                return r.Request!.IsDone;
            default:
                return false;
        }
    }

    /// <summary>The once-per-frame resumption pass.</summary>
    internal void ResumeAll()
    {
        // Routines started during the pass land beyond this count; Start has already given them
        // their first step.
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var r = active[i];
            if (r is null || r.IsDone || r.Kind == Routine.WaitKind.Routine)
                continue;
            // The second check matters because a condition may stop its own routine and still
            // return true.
            if (Ready(r) && !r.IsDone)
                Run(r);
        }

        Compact();
    }

    /// <summary>
    /// Closes the gaps in order and renumbers: [A, null, C] becomes [A, C], and C's slot goes from
    /// 2 to 1. Must not run inside the ResumeAll loop, whose index would then skip entries.
    /// </summary>
    void Compact()
    {
        if (holes == 0)
            return;
        var w = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r is null)
                continue;
            r.Slot = w;
            active[w++] = r;
        }

        active.RemoveRange(w, active.Count - w);
        holes = 0;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone)
            return;
        if (r.Executing)
            r.StopRequested = true;
        else
            Finish(r);
    }

    internal void StopAll(Component c)
    {
        var list = c.Routines;
        if (list is null || list.Count == 0)
            return;
        // Iterates over a copy because Finish removes each routine from the owner's list.
        foreach (var r in list.ToArray())
            Stop(r);
    }

    void Finish(Routine r)
    {
        if (r.IsDone && r.Slot < 0)
            return;
        r.IsDone = true;
        if (r.Slot >= 0)
        {
            active[r.Slot] = null;
            r.Slot = -1;
            holes++;
        }

        // Unhooks the routine from its owner and from the one it awaits, so that one's end no
        // longer resumes it.
        r.Owner.Routines?.Remove(r);
        if (r.Awaited is { } awaited)
            awaited.Waiters?.Remove(r);
        // Disposing runs the finally blocks of a body stopped at a yield.
        if (!r.Executing)
        {
            try
            {
                (r.Body as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }

        if (r.ImplicitChild is { IsDone: false } child)
            Stop(child);

        // A routine waiting on this one goes on at once, as part of the same frame.
        if (r.Waiters is { Count: > 0 } waiters)
        {
            // Detached before the loop: a resumed waiter may stop another one, whose Finish would
            // otherwise change the list being enumerated. The check below skips waiters stopped
            // that way.
            r.Waiters = null;
            foreach (var w in waiters)
            {
                if (w.IsDone || w.Awaited != r)
                    continue;
                w.Awaited = null;
                w.ImplicitChild = null;
                if (!w.Executing)
                    Run(w);
            }
        }
    }
}
