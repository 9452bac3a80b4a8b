using System.Collections;

namespace Engine;

/// <summary>A running routine on a component, as returned by <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        Seconds,
        Until,
        Request,
        Routine,
    }

    internal readonly IEnumerator Body;
    internal int Slot = -1;
    internal WaitKind Kind;
    internal int YieldFrame;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal WebRequest? Request;
    internal Routine? Awaited;

    /// <summary>A nested routine this one started by yielding an enumerator; it ends with this one.</summary>
    internal Routine? ImplicitChild;
    internal List<Routine>? Waiters;
    internal bool Executing;
    internal bool StopRequested;
    bool done;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has ended, was stopped or failed.</summary>
    public bool IsDone
    {
        get => done;
        internal set => done = value;
    }
}
