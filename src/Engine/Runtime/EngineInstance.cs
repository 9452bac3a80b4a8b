using Engine.UI;

namespace Engine;

/// <summary>
/// One engine: it owns the state of every subsystem (clock, input, the frame's hooks, the component
/// lifecycle, routines and delayed calls, posted work, the scene and its UI, the world renderers, the
/// immediate-mode GUI, the debug overlay, the window size). The static entry points (<see cref="Clock"/>,
/// <see cref="World"/>, <see cref="Input"/>, ...) reach the <see cref="Current"/> instance.
/// </summary>
/// <remarks>
/// The current instance follows the flow of execution: it is set on the thread that boots and flows into
/// the threads and tasks started from there, so two engines booted on two threads never meet. A reset is a
/// new instance: <see cref="EngineRuntime.Boot"/> makes one over the same <see cref="Setup"/>, which holds
/// what the host configured once (application facts, axes, console listeners, stored settings).
/// </remarks>
public sealed partial class EngineInstance
{
    // The thread-static copy keeps reads cheap; the async-local value is the truth and updates it
    // whenever the flow of execution changes threads or contexts.
    static readonly AsyncLocal<EngineInstance?> ambient = new(static change => current = change.CurrentValue);
    [ThreadStatic] static EngineInstance? current;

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
        Setup = setup ?? new EngineSetup();
        Input = new InputState(Setup);
        Ui = new UiContext();
    }

    /// <summary>The engine of the calling flow; one not yet booted is made when there is none.</summary>
    public static EngineInstance Current => current ?? UseNew();

    static EngineInstance UseNew()
    {
        var fresh = new EngineInstance();
        ambient.Value = fresh;
        return fresh;
    }

    /// <summary>What the host configured: shared by the instances that follow one another in one app.</summary>
    public EngineSetup Setup { get; }

    /// <summary>This engine's UI: canvases, the layout and rebuild queues, the draw list and pointer state.</summary>
    public UiContext Ui { get; }

    /// <summary>Makes this the engine of the calling thread and of the threads and tasks it starts from now on.</summary>
    public void MakeCurrent() => ambient.Value = this;

    /// <summary>True on the thread that booted this engine, and on every thread while it is not booted.</summary>
    internal bool OnMainThread => MainThreadId == 0 || Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>
    /// The engine that takes posted work and console messages for this flow: the setup's booted engine, so a
    /// thread started before the boot (a server, an SDK) still reaches the one that runs.
    /// </summary>
    internal EngineInstance Receiver => Setup.Running ?? this;
}
