using System.Runtime.CompilerServices;

namespace Engine.Tests.Support;

/// <summary>A component that writes every hook it receives to a shared log as "name:hook".</summary>
public class Probe : Component
{
    // One log per app: test classes run in parallel, each with an engine of its own.
    static readonly ConditionalWeakTable<EngineSetup, List<string>> logs = new();

    public static List<string> Log => logs.GetValue(EngineInstance.Current.Setup, static _ => new());

    /// <summary>Hook name that throws when reached, to check that failures stay contained.</summary>
    public string? ThrowIn;

    public Action<Probe>? OnFrameAction;

    void Note(string hook)
    {
        Log.Add(Name + ":" + hook);
        if (ThrowIn == hook)
            throw new InvalidOperationException("boom in " + hook);
    }

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() => Note("started");

    protected override void OnFrame()
    {
        Note("frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Note("late");
    protected override void OnFixedStep() => Note("fixed");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnAppPause(bool paused) => Note("pause=" + paused);
    protected override void OnAppFocus(bool focused) => Note("focus=" + focused);
    protected override void OnAppQuit() => Note("quit");
}

/// <summary>A component with no hooks of its own, for tests that only need something to hang routines on.</summary>
public sealed class Host : Component
{
    public int Calls;
    public readonly List<string> Seen = new();

    void Tick() => Calls++;

    private void Hidden() => Seen.Add("hidden@" + Clock.FrameCount);

    public void Public() => Seen.Add("public@" + Clock.FrameCount);
}
