using Engine;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>Writes the hooks it receives to a shared log as "name:hook".</summary>
public sealed class HostProbe : Component
{
    public static readonly List<string> Log = new();

    /// <summary>Asks the engine to quit during this frame (0: never).</summary>
    public int QuitAtFrame;

    public static float LastDelta;

    void Note(string hook) => Log.Add(Name + ":" + hook);

    protected override void OnCreated() => Note("created");

    protected override void OnStarted() => Note("started");

    protected override void OnFrame()
    {
        Note("frame");
        LastDelta = Clock.Delta;
        if (QuitAtFrame == Clock.FrameCount)
            EngineRuntime.RequestQuit();
    }

    protected override void OnAppQuit() => Note("quit");

    protected override void OnAppFocus(bool focused) => Note("focus " + focused);

    protected override void OnAppPause(bool paused) => Note("pause " + paused);

    protected override void OnDisabled() => Note("disabled");

    protected override void OnDestroyed() => Note("destroyed");
}
