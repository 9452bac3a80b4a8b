using Engine.Text;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine on the desktop: opens the window (or none with --headless), boots the engine,
/// lets the app set up its first scene, then steps frames until the window closes, the game asks to
/// quit, Ctrl+C or SIGTERM, the frame count is reached, or the app's exit check gives an exit code. It ends with the quit hooks and a full teardown,
/// so disable and destruction hooks run.
/// </summary>
/// <remarks>
/// Each frame: window events (focus changes to the focus hooks, minimise and restore to pause and
/// resume), input into <see cref="Input"/>, one engine frame, then drawing (render passes, then the GUI).
/// While minimised no engine frames run, as on a phone whose app is in the background.
/// </remarks>
public static class DesktopHost
{
    /// <summary>Exit code for bad command-line options.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Runs with the given options. <paramref name="onBooted"/> is called once the engine has booted
    /// (on this thread, which becomes the engine's main thread) to load the first scene.
    /// Returns 0, 1 when the window could not be opened or the run failed, or the code the exit check gave.
    /// </summary>
    public static int Run(DesktopOptions options, Action onBooted)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(onBooted);
        if (options.Frames is < 1)
            throw new ArgumentOutOfRangeException(nameof(options), options.Frames, "The frame count must be at least 1.");
        if (!(options.HeadlessFrameDelta > 0f) || float.IsInfinity(options.HeadlessFrameDelta))
            throw new ArgumentOutOfRangeException(nameof(options), options.HeadlessFrameDelta, "The headless frame duration must be above 0 seconds.");
        if (options.FixedFrameDelta is { } delta && (!(delta > 0f) || float.IsInfinity(delta)))
            throw new ArgumentOutOfRangeException(nameof(options), delta, "The fixed frame duration must be above 0 seconds.");
        using IHostWindow window = options.Headless ? new HeadlessWindow() : new RaylibWindow(options);
        return Run(options, onBooted, window);
    }

    /// <summary>
    /// Starts building, on another thread, the font chain that a run whose <see cref="DesktopOptions.FontPath"/> is
    /// <paramref name="fontPath"/> will measure and draw text with (it asks fontconfig, which takes a while), so that
    /// <see cref="Run(DesktopOptions, Action)"/> finds it built.
    /// </summary>
    public static void PrepareFonts(string? fontPath)
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                _ = SystemFonts.Chain(fontPath);
            }
            catch (Exception)
            {
                // The run builds the chain again and reports what goes wrong there.
            }
        });
    }

    internal static int Run(DesktopOptions options, Action onBooted, IHostWindow window)
    {
        if (!window.Open(AppInfo.ProductName))
            return 1;
        StartupTimeline.Mark("window open");

        using var signals = new QuitSignals();
        EngineRuntime.Boot(new EngineOptions
        {
            FixedFrameDelta = options.FixedFrameDelta ?? (options.Headless ? options.HeadlessFrameDelta : null),
        });
        Engine.DebugOverlay.Enabled = options.DebugOverlay;
        StartupTimeline.Mark("engine booted");
        // Both modes measure text with the same faces, so layouts agree with and without a window.
        FontChain.Default = SystemFonts.Chain(options.FontPath);
        SystemFonts.Log(FontChain.Default);
        StartupTimeline.Mark("font chain built");
        window.Attach();

        var exitCode = 0;
        var frames = 0;
        var screenshotPending = options.ScreenshotPath is not null;
        try
        {
            onBooted();
            StartupTimeline.Mark("first scene set up");
            var focused = EngineRuntime.HasFocus;
            var paused = EngineRuntime.IsPaused;
            while (!window.CloseRequested && !EngineRuntime.QuitRequested && !signals.Requested)
            {
                if (window.Focused != focused)
                {
                    focused = !focused;
                    EngineRuntime.SetFocus(focused);
                }

                if (window.Minimised != paused)
                {
                    paused = !paused;
                    EngineRuntime.SetPaused(paused);
                }

                if (paused)
                {
                    if (options.ExitCheck?.Invoke() is { } pausedExit)
                    {
                        exitCode = pausedExit;
                        break;
                    }

                    window.Idle();
                    continue;
                }

                window.BeginFrame(AppInfo.ProductName);
                EngineRuntime.Step();
                frames++;
                if (frames == 1)
                    StartupTimeline.Mark("first frame stepped");
                var checkedExit = options.ExitCheck?.Invoke();
                var last = frames >= options.Frames || checkedExit is not null;
                window.Present(frames, last && screenshotPending ? options.ScreenshotPath : null);
                if (last)
                {
                    screenshotPending = false;
                    exitCode = checkedExit ?? exitCode;
                    break;
                }

                // On a test clock the frames follow each other as fast as they are drawn.
                if (options.FixedFrameDelta is null)
                    window.Pace(Clock.TargetFrameRate);
            }
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
            exitCode = 1;
        }

        try
        {
            // Quitting another way than by the frame count: the frame on screen is the last one; draw it again to read it.
            if (screenshotPending)
                window.Present(frames, options.ScreenshotPath);
            EngineRuntime.Quit();
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
            exitCode = 1;
        }
        finally
        {
            EngineRuntime.Shutdown();
        }

        return exitCode;
    }
}
