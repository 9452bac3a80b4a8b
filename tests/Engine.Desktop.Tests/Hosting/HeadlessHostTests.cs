/*
 * Runs DesktopHost.Run to its end inside the test process and checks the exit code, the order of
 * component hooks in HostProbe.Log and the messages logged on the way. A run is either headless,
 * stepping a given number of frames, or goes through a ScriptedWindow whose focus, minimise and
 * close answers depend on its own counters. The probe's log and the console's event are static, so
 * the constructor clears the one and subscribes to the other, and Dispose unsubscribes.
 */
using Engine;
using Engine.Desktop;

namespace Engine.Desktop.Tests.Hosting;

[Collection(DesktopCollection.Name)]
public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// Filled by Record while this instance is subscribed. xUnit makes a new instance for each test
    /// case, so a message seen here belongs to the current case.
    /// </summary>
    readonly List<(string Text, LogKind Kind)> messages = new();

    public HeadlessHostTests()
    {
        // The log outlives the test instance, and the tests compare it as a whole sequence, so
        // entries left by an earlier test would fail them.
        HostProbe.Log.Clear();
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Record;
    }

    void Record(string text, string stack, LogKind kind) => messages.Add((text, kind));

    public void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        EngineConsole.EchoToStandardStreams = true;
    }

    /// <summary>
    /// A quitAtFrame of 0 never matches, because the probe compares it with Clock.FrameCount, which
    /// is 1 on the first frame. Setting it after AddComponent is early enough: the probe reads it
    /// only in OnFrame.
    /// </summary>
    static HostProbe AddProbe(string name, int quitAtFrame = 0)
    {
        var probe = World.Create(name).AddComponent<HostProbe>();
        probe.QuitAtFrame = quitAtFrame;
        return probe;
    }

    [Fact]
    public void Steps_exactly_the_asked_frames_with_the_fixed_delta_then_quits_and_tears_everything_down()
    {
        var code = DesktopHost.Run(new DesktopOptions { Headless = true, Frames = 3, HeadlessFrameDelta = 0.05f }, () =>
        {
            AddProbe("a");
            World.KeepAcrossLoads(AddProbe("kept").Owner);
        });

        Assert.Equal(0, code);
        // Both probes are created before either is started, and both hear of the quit before
        // either is torn down. Teardown then finishes one object, disabled and destroyed, before
        // the next, and being kept across loads spares none.
        Assert.Equal(
            ["a:created", "kept:created", "a:started", "kept:started",
             "a:frame", "kept:frame", "a:frame", "kept:frame", "a:frame", "kept:frame",
             "a:quit", "kept:quit", "a:disabled", "a:destroyed", "kept:disabled", "kept:destroyed"],
            HostProbe.Log);
        Assert.Equal(0.05f, HostProbe.LastDelta);
        Assert.False(EngineRuntime.IsBooted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_overlay_option_sets_the_overlay_at_boot(bool on)
    {
        var seen = new List<bool>();
        // The list gets one entry per call of the boot callback, so the check also shows that the
        // callback ran once and that the option was already applied by then.
        DesktopHost.Run(new DesktopOptions { Headless = true, Frames = 2, DebugOverlay = on }, () => seen.Add(DebugOverlay.Enabled));
        Assert.Equal([on], seen);
    }

    /// <summary>
    /// Four frames without a fixed delta give three Pace calls, as the last frame is not waited on.
    /// With a delta of 0.25 there is none.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(0.25f, 0)]
    public void A_window_on_a_test_clock_steps_its_fixed_delta_and_is_never_paced_to_real_time(float? fixedDelta, int paced)
    {
        var window = new ScriptedWindow();

        var code = DesktopHost.Run(new DesktopOptions { Frames = 4, FixedFrameDelta = fixedDelta }, () => AddProbe("a"), window);

        Assert.Equal(0, code);
        Assert.Equal(paced, window.Paced);
        if (fixedDelta is { } delta)
            Assert.Equal(delta, HostProbe.LastDelta);
    }

    /// <summary>
    /// NaN needs its own case: it compares false with every number, so a test for "zero or less"
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_fixed_delta_that_is_not_a_positive_duration_is_refused(float delta) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DesktopHost.Run(new DesktopOptions { Headless = true, Frames = 1, FixedFrameDelta = delta }, () => { }));

    [Fact]
    public void A_quit_asked_for_by_the_game_ends_the_run_after_that_frame()
    {
        // Frames is only the upper limit here. The probe asks to quit inside its second frame,
        // that frame completes, and the log shows two frames instead of 100.
        var code = DesktopHost.Run(new DesktopOptions { Headless = true, Frames = 100 }, () => AddProbe("a", quitAtFrame: 2));

        Assert.Equal(0, code);
        Assert.Equal(["a:created", "a:started", "a:frame", "a:frame", "a:quit", "a:disabled", "a:destroyed"], HostProbe.Log);
    }

    /// <summary>
    /// The scripts read counters that move only when the host calls Present or Idle. While
    /// minimised, Presented stays at 2, so it is the second Idle call that ends the pause. A change
    /// of focus or pause is delivered before the next frame's hook.
    /// </summary>
    [Fact]
    public void Window_focus_minimise_and_close_reach_the_focus_pause_and_quit_hooks()
    {
        // Unfocused after frame 1, minimised after frame 2 for two idle polls, closed after frame 3.
        var window = new ScriptedWindow
        {
            FocusedWhen = w => w.Presented != 1,
            MinimisedWhen = w => w.Presented == 2 && w.Idles < 2,
            CloseWhen = w => w.Presented >= 3,
        };

        var code = DesktopHost.Run(new DesktopOptions { ScreenshotPath = "last.png" }, () => AddProbe("a"), window);

        Assert.Equal(0, code);
        Assert.Equal(
            ["a:created", "a:started", "a:frame", "a:focus False", "a:frame", "a:focus True", "a:pause True",
             "a:pause False", "a:frame", "a:quit", "a:disabled", "a:destroyed"],
            HostProbe.Log);
        // No frames while minimised; closing draws the last frame once more to write the screenshot.
        Assert.Equal([(1, null), (2, null), (3, null), (3, "last.png")], window.Presents);
    }

    [Fact]
    public void A_failing_boot_is_reported_and_what_it_made_is_still_torn_down()
    {
        // The probe exists before the exception, so it gets the quit and teardown hooks, but it
        // was never started and saw no frame.
        var code = DesktopHost.Run(new DesktopOptions { Headless = true, Frames = 5 }, () =>
        {
            AddProbe("a");
            throw new InvalidOperationException("scene missing");
        });

        Assert.Equal(1, code);
        Assert.Equal(["a:created", "a:quit", "a:disabled", "a:destroyed"], HostProbe.Log);
        Assert.Contains(messages, m => m.Kind == LogKind.Exception && m.Text.Contains("scene missing"));
    }

    [Fact]
    public void A_headless_screenshot_is_refused_with_a_warning_and_writes_no_file()
    {
        // The random name makes sure that a file found at this path could only come from this run.
        var path = Path.Combine(Path.GetTempPath(), "desktop-headless-" + Guid.NewGuid().ToString("N") + ".png");

        var code = DesktopHost.Run(new DesktopOptions { Headless = true, Frames = 1, ScreenshotPath = path }, () => { });

        Assert.Equal(0, code);
        Assert.False(File.Exists(path));
        Assert.Contains(messages, m => m.Kind == LogKind.Warning && m.Text.Contains(path) && m.Text.Contains("headless"));
    }

    [Fact]
    public void An_exit_check_ends_the_run_with_its_code_and_the_frame_it_answered_on_is_the_last_drawn()
    {
        var window = new ScriptedWindow();

        // A null answer lets the run go on, and a number ends it and becomes the exit code. The
        // answer comes after frame 2 has stepped but before it is presented, so the screenshot
        // goes into that frame's only Present and nothing is drawn twice.
        var code = DesktopHost.Run(new DesktopOptions { ScreenshotPath = "last.png", ExitCheck = () => Clock.FrameCount == 2 ? 7 : null },
            () => AddProbe("a"), window);

        Assert.Equal(7, code);
        Assert.Equal(["a:created", "a:started", "a:frame", "a:frame", "a:quit", "a:disabled", "a:destroyed"], HostProbe.Log);
        Assert.Equal([(1, null), (2, "last.png")], window.Presents);
    }

    [Fact]
    public void The_exit_check_is_asked_while_minimised_too()
    {
        var window = new ScriptedWindow { MinimisedWhen = w => w.Presented >= 1 };

        // The window stays minimised after its first frame and no other end is scripted, so the
        // run can finish only if the check is asked between idle polls. It answers 5 at the third.
        var code = DesktopHost.Run(new DesktopOptions { ExitCheck = () => window.Idles >= 3 ? 5 : null }, () => AddProbe("a"), window);

        Assert.Equal(5, code);
        Assert.Equal(3, window.Idles);
    }
}
