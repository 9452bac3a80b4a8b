namespace Engine;

/// <summary>
/// The host side of the current engine (<see cref="EngineInstance.Current"/>): boot, one frame at a time,
/// and the application events.
/// </summary>
/// <remarks>
/// Frame order: work posted to the main thread (console messages of other threads among it), input (and
/// the debug overlay's toggle), starts, fixed steps (as many as the accumulated scaled time needs),
/// per-frame, routine resumptions, delayed calls, late, render hooks, the debug overlay's drawers, GUI events,
/// end-of-frame destruction, then a scene load asked for during the frame.
/// </remarks>
public static class EngineRuntime
{
    static EngineInstance E => EngineInstance.Current;

    public static bool IsBooted => E.IsBooted;

    /// <summary>True while a frame is being stepped.</summary>
    public static bool InFrame => E.InFrame;

    public static bool HasFocus => E.HasFocus;

    public static bool IsPaused => E.IsPaused;

    /// <summary>True after <see cref="Quit"/> has torn the scene down.</summary>
    public static bool HasQuit => E.HasQuit;

    /// <summary>Set by <see cref="RequestQuit"/>; the host then calls <see cref="Quit"/>.</summary>
    public static bool QuitRequested => E.QuitRequested;

    public static EngineOptions Options => E.Options;

    /// <summary>
    /// Starts a new engine on the calling thread, which becomes its main thread, over the current one's
    /// setup: the scene and every subsystem start afresh; what the host configured stays.
    /// </summary>
    public static EngineInstance Boot(EngineOptions? bootOptions = null)
    {
        var engine = new EngineInstance(EngineInstance.CurrentSetup);
        engine.Boot(bootOptions);
        return engine;
    }

    /// <summary>Ends the engine's run without quit hooks: the scene is dropped and any thread may log again.</summary>
    public static void Shutdown() => new EngineInstance(EngineInstance.CurrentSetup).MakeCurrent();

    /// <summary>Steps one frame with the fixed delta from the options, or the time measured since the last frame.</summary>
    public static void Step() => E.Step();

    /// <summary>Steps one frame lasting <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Step(float unscaledDelta) => E.Step(unscaledDelta);

    /// <summary>Registers a callback run once per frame after the late pass (lower order runs first).</summary>
    public static void AddRenderHook(Action callback, int order = 0) => E.AddRenderHook(callback, order);

    public static void RemoveRenderHook(Action callback) => E.RemoveRenderHook(callback);

    /// <summary>
    /// Registers a callback run once per frame right after this frame's input is taken and the starts
    /// have run, before the fixed and per-frame passes (pointer events are delivered here).
    /// </summary>
    public static void AddInputHook(Action callback, int order = 0) => E.AddInputHook(callback, order);

    public static void RemoveInputHook(Action callback) => E.RemoveInputHook(callback);

    /// <summary>The window gained or lost focus.</summary>
    public static void SetFocus(bool focused) => E.SetFocus(focused);

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public static void SetPaused(bool paused) => E.SetPaused(paused);

    /// <summary>Asks the host to quit; the host answers with <see cref="Quit"/>.</summary>
    public static void RequestQuit() => E.RequestQuit();

    /// <summary>Runs the quit hooks, then tears the whole scene down so disable and destruction hooks run.</summary>
    public static void Quit() => E.Quit();
}
