using System.Collections;

namespace Engine;

/// <summary>
/// Base of everything attached to a scene object. Subclasses override the lifecycle hooks they need;
/// only types that override a per-frame hook are put on that hook's list.
/// </summary>
/// <remarks>
/// Components are made with <see cref="SceneObject.AddComponent{T}"/>, never with <c>new</c>.
/// Destroying one goes through <see cref="World.Destroy"/>; the base deliberately has no member named
/// Destroy so subclasses may declare their own.
/// </remarks>
public abstract class Component : EngineObject
{
    [ThreadStatic]
    internal static SceneObject? ConstructingOwner;

    readonly SceneObject owner;
    internal readonly ComponentTypeInfo TypeInfo;
    internal readonly int[] Slots = [-1, -1, -1, -1, -1];
    internal bool EnabledSelf = true;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Finishing;

    /// <summary>Enable has run and no disable since: the component is live on its lists.</summary>
    internal bool LiveEnabled;

    internal List<Routine>? Routines;

    protected Component()
    {
        owner = ConstructingOwner
            ?? throw new InvalidOperationException("Components are created with SceneObject.AddComponent, not with new.");
        ConstructingOwner = null;
        TypeInfo = ComponentTypeInfo.Get(GetType());
    }

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => owner;

    public Spatial Spatial => owner.Spatial;

    /// <summary>The owner's name.</summary>
    public override string Name
    {
        get => owner.Name;
        set => owner.Name = value;
    }

    /// <summary>The component's own switch. Turning it off runs the disable hook but leaves its routines running.</summary>
    public bool Enabled
    {
        get => EnabledSelf;
        set => EngineInstance.Current.Lifecycle.SetEnabled(this, value);
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        owner.GetComponentsInChildren<T>(includeInactive);

    // Lifecycle hooks, overridden as needed.
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnAppPause(bool paused) { }
    protected virtual void OnAppFocus(bool focused) { }
    protected virtual void OnAppQuit() { }
    protected virtual void OnGui() { }

    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunStarted() => OnStarted();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunAppPause(bool paused) => OnAppPause(paused);
    internal void RunAppFocus(bool focused) => OnAppFocus(focused);
    internal void RunAppQuit() => OnAppQuit();
    internal void RunGui() => OnGui();

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineInstance.Current.Scheduler.Start(this, routine);

    /// <summary>Stops a routine. One that is running right now finishes its current step first.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
            EngineInstance.Current.Scheduler.Stop(routine);
    }

    public void StopAllRoutines() => EngineInstance.Current.Scheduler.StopAll(this);

    /// <summary>Calls the named parameterless instance method (any access) after <paramref name="seconds"/> of scaled time.</summary>
    public void CallLater(string methodName, float seconds) => EngineInstance.Current.DelayedCalls.Schedule(this, methodName, seconds);

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelCall(string methodName) => EngineInstance.Current.DelayedCalls.Cancel(this, methodName);

    public void CancelAllCalls() => EngineInstance.Current.DelayedCalls.CancelAll(this);

    public bool IsCallPending(string methodName) => EngineInstance.Current.DelayedCalls.IsPending(this, methodName);
}
