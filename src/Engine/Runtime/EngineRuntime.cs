using System.Diagnostics;

namespace Engine;

/// <summary>
/// The host side of the engine: boot, one frame at a time, and the application events.
/// </summary>
/// <remarks>
/// Frame order: work posted to the main thread (console messages of other threads among it), input (and
/// the debug overlay's toggle), starts, fixed steps (as many as the accumulated scaled time needs),
/// per-frame, routine resumptions, delayed calls, late, render hooks, the debug overlay's drawers, GUI events,
/// end-of-frame destruction, then a scene load asked for during the frame.
/// </remarks>
public static class EngineRuntime
{
    sealed record RenderHook(Action Callback, int Order, long Sequence);

    static readonly List<RenderHook> renderHooks = new();
    static readonly List<RenderHook> inputHooks = new();
    static readonly Stopwatch watch = new();
    static EngineOptions options = new();
    static double fixedAccumulator;
    static long hookSequence;
    static long lastTicks;

    public static bool IsBooted { get; private set; }

    /// <summary>True while a frame is being stepped.</summary>
    public static bool InFrame { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    /// <summary>True after <see cref="Quit"/> has torn the scene down.</summary>
    public static bool HasQuit { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host then calls <see cref="Quit"/>.</summary>
    public static bool QuitRequested { get; private set; }

    public static EngineOptions Options => options;

    /// <summary>Resets the engine and makes the calling thread the main thread.</summary>
    public static void Boot(EngineOptions? bootOptions = null)
    {
        World.Reset();
        options = bootOptions ?? new EngineOptions();
        EngineConsole.BindMainThread();
        IsBooted = true;
        watch.Restart();
        lastTicks = 0;
    }

    /// <summary>Ends the engine's run without quit hooks: the scene is dropped and any thread may log again.</summary>
    public static void Shutdown()
    {
        World.Reset();
        EngineConsole.UnbindMainThread();
        IsBooted = false;
    }

    /// <summary>Steps one frame with the fixed delta from the options, or the time measured since the last frame.</summary>
    public static void Step()
    {
        float delta;
        if (options.FixedFrameDelta is { } fixedDelta)
            delta = fixedDelta;
        else
        {
            var now = watch.ElapsedTicks;
            delta = Clock.FrameCount == 0 ? 1f / 60f : (float)((now - lastTicks) / (double)Stopwatch.Frequency);
            lastTicks = now;
        }

        Step(delta);
    }

    /// <summary>Steps one frame lasting <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        if (!IsBooted)
            throw new InvalidOperationException("Boot the engine before stepping frames.");
        if (InFrame)
            throw new InvalidOperationException("A frame is already being stepped.");
        if (HasQuit)
            return;

        InFrame = true;
        try
        {
            Clock.BeginFrame(unscaledDelta);
            MainThread.RunQueued();
            Input.BeginFrame();
            DebugOverlay.BeginFrame();
            Lifecycle.RunStarts();
            RunHooks(inputHooks);
            RunFixedSteps();
            RunList(Lifecycle.FrameList, HookKind.Frame);
            Scheduler.ResumeAll();
            DelayedCalls.FireDue();
            RunList(Lifecycle.LateList, HookKind.Late);
            RunRenderHooks();
            DebugOverlay.RunDrawers();
            Gui.RunPass();
            World.FlushDestroyed();
        }
        finally
        {
            InFrame = false;
        }

        World.RunDeferredLoad();
    }

    static void RunFixedSteps()
    {
        var step = Clock.FixedStep;
        fixedAccumulator += Clock.Delta;
        var budget = (int)MathF.Ceiling(Clock.MaxDelta / step) + 1;
        Clock.InFixedStep = true;
        try
        {
            while (fixedAccumulator + Scheduler.TimeTolerance >= step && budget-- > 0)
            {
                fixedAccumulator -= step;
                RunList(Lifecycle.FixedList, HookKind.Fixed);
            }
        }
        finally
        {
            Clock.InFixedStep = false;
        }

        if (budget <= 0)
            fixedAccumulator = 0;
    }

    static void RunList(HookList list, HookKind kind) => ForEach(list, kind switch
    {
        HookKind.Frame => static c => c.RunFrame(),
        HookKind.Late => static c => c.RunLateFrame(),
        HookKind.Fixed => static c => c.RunFixedStep(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    });

    /// <summary>Registers a callback run once per frame after the late pass (lower order runs first).</summary>
    public static void AddRenderHook(Action callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        renderHooks.Add(new RenderHook(callback, order, hookSequence++));
        renderHooks.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    public static void RemoveRenderHook(Action callback) => renderHooks.RemoveAll(h => h.Callback == callback);

    /// <summary>
    /// Registers a callback run once per frame right after this frame's input is taken and the starts
    /// have run, before the fixed and per-frame passes (pointer events are delivered here).
    /// </summary>
    public static void AddInputHook(Action callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        inputHooks.Add(new RenderHook(callback, order, hookSequence++));
        inputHooks.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    public static void RemoveInputHook(Action callback) => inputHooks.RemoveAll(h => h.Callback == callback);

    static void RunRenderHooks() => RunHooks(renderHooks);

    static void RunHooks(List<RenderHook> hooks)
    {
        for (var i = 0; i < hooks.Count; i++)
        {
            try
            {
                hooks[i].Callback();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }

    /// <summary>The window gained or lost focus.</summary>
    public static void SetFocus(bool focused)
    {
        HasFocus = focused;
        ForEachApp(c => c.RunAppFocus(focused));
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        IsPaused = paused;
        ForEachApp(c => c.RunAppPause(paused));
        if (paused)
            StoredSettings.SaveIfLoaded();
    }

    /// <summary>Asks the host to quit; the host answers with <see cref="Quit"/>.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks, then tears the whole scene down so disable and destruction hooks run.</summary>
    public static void Quit()
    {
        if (HasQuit)
            return;
        ForEachApp(c => c.RunAppQuit());
        World.DestroyAllNow();
        StoredSettings.SaveIfLoaded();
        HasQuit = true;
    }

    static void ForEachApp(Action<Component> call) => ForEach(Lifecycle.AppList, call);

    // A failing component is logged and the others still run.
    static void ForEach(HookList list, Action<Component> call)
    {
        list.Compact();
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null)
                continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }

    internal static void ResetState()
    {
        renderHooks.Clear();
        inputHooks.Clear();
        fixedAccumulator = 0;
        HasFocus = true;
        IsPaused = false;
        HasQuit = false;
        QuitRequested = false;
        InFrame = false;
        MainThread.DropQueued();
    }
}
