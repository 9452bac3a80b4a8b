using System.Diagnostics;

namespace Engine;

public sealed partial class EngineInstance
{
    sealed record Hook(Action Callback, int Order, long Sequence);

    readonly List<Hook> renderHooks = new();
    readonly List<Hook> inputHooks = new();
    readonly Stopwatch watch = new();
    double fixedAccumulator;
    long hookSequence;
    long lastTicks;

    public EngineOptions Options { get; private set; } = new();

    public bool IsBooted { get; private set; }

    /// <summary>True while a frame is being stepped.</summary>
    public bool InFrame { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True after <see cref="Quit"/> has torn the scene down.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the host then calls <see cref="Quit"/>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Boots this engine on the calling thread, which becomes its main thread, and makes it current.</summary>
    public void Boot(EngineOptions? options = null)
    {
        if (IsBooted)
            throw new InvalidOperationException("This engine is booted already; a reset is a new engine.");
        Options = options ?? new EngineOptions();
        MainThreadId = Environment.CurrentManagedThreadId;
        IsBooted = true;
        watch.Restart();
        lastTicks = 0;
        MakeCurrent();
    }

    /// <summary>Ends this engine's run without quit hooks: the scene is dropped and posted work with it.</summary>
    public void Drop()
    {
        World.Forget();
        Posted.Drop();
        IsBooted = false;
        MainThreadId = 0;
    }

    /// <summary>Steps one frame with the fixed delta from the options, or the time measured since the last frame.</summary>
    public void Step()
    {
        float delta;
        if (Options.FixedFrameDelta is { } fixedDelta)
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
    public void Step(float unscaledDelta)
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
            Posted.RunQueued();
            Input.BeginFrame(Clock.FrameCount);
            Overlay.BeginFrame(Input);
            Lifecycle.RunStarts();
            RunHooks(inputHooks);
            RunFixedSteps();
            RunList(Lifecycle.FrameList, HookKind.Frame);
            Scheduler.ResumeAll();
            DelayedCalls.FireDue();
            RunList(Lifecycle.LateList, HookKind.Late);
            RunHooks(renderHooks);
            Overlay.RunDrawers();
            Gui.RunPass();
            World.FlushDestroyed();
        }
        finally
        {
            InFrame = false;
        }

        World.RunDeferredLoad();
    }

    void RunFixedSteps()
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
    public void AddRenderHook(Action callback, int order = 0) => AddHook(renderHooks, callback, order);

    public void RemoveRenderHook(Action callback) => renderHooks.RemoveAll(h => h.Callback == callback);

    /// <summary>Registers a callback run right after this frame's input is taken and the starts have run.</summary>
    public void AddInputHook(Action callback, int order = 0) => AddHook(inputHooks, callback, order);

    public void RemoveInputHook(Action callback) => inputHooks.RemoveAll(h => h.Callback == callback);

    void AddHook(List<Hook> hooks, Action callback, int order)
    {
        ArgumentNullException.ThrowIfNull(callback);
        hooks.Add(new Hook(callback, order, hookSequence++));
        hooks.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    static void RunHooks(List<Hook> hooks)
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
    public void SetFocus(bool focused)
    {
        HasFocus = focused;
        ForEach(Lifecycle.AppList, c => c.RunAppFocus(focused));
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        ForEach(Lifecycle.AppList, c => c.RunAppPause(paused));
        if (paused)
            StoredSettings.SaveIfLoaded();
    }

    /// <summary>Asks the host to quit; the host answers with <see cref="Quit"/>.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks, then tears the whole scene down so disable and destruction hooks run.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        ForEach(Lifecycle.AppList, c => c.RunAppQuit());
        World.DestroyAllNow();
        StoredSettings.SaveIfLoaded();
        HasQuit = true;
    }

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
}
