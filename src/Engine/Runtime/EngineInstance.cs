using Engine.UI;

namespace Engine;

/// <summary>
/// One engine: it owns the state of every subsystem (clock, input, the frame's hooks, the component
/// lifecycle, routines and delayed calls, posted work, the scene and its UI, the world renderers, the
/// immediate-mode GUI, the debug overlay, the window size). The static entry points (<see cref="Clock"/>,
/// <see cref="World"/>, <see cref="Input"/>, ...) reach the <see cref="Current"/> instance.
/// </summary>
/// <remarks>
/// An app is an <see cref="EngineSetup"/> (what the host configured once: application facts, axes, console
/// listeners, stored settings) and the engine it runs now. The current setup follows the flow of execution:
/// it is set on the thread that boots and flows into the threads and tasks started from there. A reset is a
/// new instance: <see cref="EngineRuntime.Boot"/> makes one over the same setup and every flow of that app
/// reaches it from then on. Two engines side by side (two threads, a host trying a reloaded logic) each
/// need a setup of their own.
/// </remarks>
public sealed partial class EngineInstance
{
    // The thread-static copy keeps reads cheap; the async-local value is the truth and updates it
    // whenever the flow of execution changes threads or contexts.
    static readonly AsyncLocal<EngineSetup?> ambient = new(static change => current = change.CurrentValue);
    [ThreadStatic] static EngineSetup? current;

    internal readonly ClockState Clock = new();
    internal readonly InputState Input;
    internal readonly Lifecycle Lifecycle = new();
    internal readonly Scheduler Scheduler = new();
    internal readonly DelayedCalls DelayedCalls = new();
    internal readonly MainThreadQueue Posted = new();
    internal readonly WorldState World = new();
    internal readonly WorldSystemState Renderers = new();
    internal readonly GuiState Gui = new();
    internal readonly DebugOverlayState Overlay = new();
    internal readonly AssetCache Assets = new();
    internal readonly UiTextScratch TextScratch = new();
    internal int ViewportWidth = Viewport.DefaultWidth;
    internal int ViewportHeight = Viewport.DefaultHeight;
    internal IUiGlyphSource? GlyphSource;
    internal int MainThreadId;

    /// <summary>A new engine, not yet booted, over <paramref name="setup"/> (a fresh one when null).</summary>
    public EngineInstance(EngineSetup? setup = null)
    {
        Setup = setup ?? new EngineSetup(this);
        Input = new InputState(Setup);
        Ui = new UiContext();
    }

    /// <summary>The engine of the calling flow's app; an app with an engine not yet booted is made when there is none.</summary>
    public static EngineInstance Current => CurrentSetup.Engine;

    internal static EngineSetup CurrentSetup => current ?? UseNewSetup();

    static EngineSetup UseNewSetup()
    {
        var fresh = new EngineSetup();
        ambient.Value = fresh;
        return fresh;
    }

    /// <summary>What the host configured: shared by the instances that follow one another in one app.</summary>
    public EngineSetup Setup { get; }

    /// <summary>This engine's UI: canvases, the layout and rebuild queues, the draw list and pointer state.</summary>
    public UiContext Ui { get; }

    /// <summary>
    /// Makes this its app's engine (the one before it is dropped) and its app the one of the calling thread
    /// and of the threads and tasks started from it from now on.
    /// </summary>
    public void MakeCurrent()
    {
        var previous = Setup.Engine;
        if (previous != this)
        {
            previous.Drop();
            Setup.Engine = this;
        }

        ambient.Value = Setup;
    }

    /// <summary>True on the thread that booted this engine, and on every thread while it is not booted.</summary>
    internal bool OnMainThread => MainThreadId == 0 || Environment.CurrentManagedThreadId == MainThreadId;
}
