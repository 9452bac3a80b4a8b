/*
 * Checks that ComponentMethodTrigger and OnGUIMethodTrigger pass engine callbacks on to their
 * delegate fields. Wired fills the fields with lambdas that append to the shared calls list, the
 * tests then step the engine or raise application events, and the order of that list is the
 * result. Console messages are recorded as well, so that a test can prove silence. The constructor
 * boots the engine before a test and Dispose shuts it down.
 */
using Engine;

namespace MyGameUtils.Tests.Bridges;

/// <summary>The engine callbacks forwarded to the game logic's fields, each on the engine's own pass.</summary>
public sealed class MethodTriggerTests : IDisposable
{
    readonly List<string> calls = new();
    readonly List<(string Text, LogKind Kind)> console = new();

    public MethodTriggerTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        // Frames of 0.1 s and fixed steps of 0.05 s: two fixed steps per frame, told apart by their delta.
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        Clock.FixedStep = 0.05f;
        // Subscribed after the boot, so messages logged while booting do not end up in the list
        // that must stay empty.
        EngineConsole.MessageLogged += Record;
    }

    void Record(string text, string stack, LogKind kind) => console.Add((text, kind));

    public void Dispose()
    {
        // The event is static and would otherwise keep this finished test instance referenced and
        // recording.
        EngineConsole.MessageLogged -= Record;
        EngineRuntime.Shutdown();
    }

    ComponentMethodTrigger Wired()
    {
        var t = World.Create("bridge").AddComponent<ComponentMethodTrigger>();
        // Exact float comparison works here because the same 0.1f literal was given to the engine
        // as its frame delta. A call from a fixed step would see 0.05f and record the other text.
        t.UpdateDel = () => calls.Add(Clock.Delta == 0.1f ? "update" : "update outside the frame pass");
        t.OnLateUpdate = () => calls.Add("late");
        t.OnFixedUpdate = () => calls.Add(Clock.Delta == 0.05f ? "fixed" : "fixed outside a fixed step");
        t.OnApplicationQuitDel = () => calls.Add("quit");
        t.OnApplicationPauseDel = p => calls.Add("pause " + p);
        t.OnApplicationFocusDel = f => calls.Add("focus " + f);
        t.OnTriggerMethodBySDKDel = a => calls.Add("sdk " + a);
        return t;
    }

    [Fact]
    public void A_frame_runs_fixed_then_update_then_late_each_in_its_pass()
    {
        Wired();
        EngineRuntime.Step();
        EngineRuntime.Step();
        // Two frames give two identical groups: 0.1 / 0.05 = 2 fixed steps, then one update and
        // one late update.
        Assert.Equal(["fixed", "fixed", "update", "late", "fixed", "fixed", "update", "late"], calls);
    }

    [Fact]
    public void Application_events_pass_the_engine_argument_unchanged_in_order()
    {
        var t = Wired();
        // No frame is stepped in this test, so the expected list holds no update entries between
        // the events.
        EngineRuntime.SetPaused(true);
        EngineRuntime.SetPaused(false);
        EngineRuntime.SetFocus(false);
        EngineRuntime.SetFocus(true);
        t.TriggerMethodBySDK("{\"ad\":1}");
        EngineRuntime.Quit();
        Assert.Equal(["pause True", "pause False", "focus False", "focus True", "sdk {\"ad\":1}", "quit"], calls);
    }

    [Fact]
    public void With_every_field_null_all_callbacks_are_silent()
    {
        var t = World.Create("bridge").AddComponent<ComponentMethodTrigger>();
        var g = World.Create("gui").AddComponent<OnGUIMethodTrigger>();
        EngineRuntime.Step();
        EngineRuntime.SetPaused(true);
        EngineRuntime.SetFocus(false);
        t.TriggerMethodBySDK("x");
        EngineRuntime.Quit();
        Assert.Empty(console);
        Assert.Null(g.OnGUIDel);
    }

    [Fact]
    public void A_disabled_trigger_forwards_nothing_and_a_reassigned_field_takes_over_next_frame()
    {
        var t = Wired();
        t.Enabled = false;
        EngineRuntime.Step();
        // Being disabled must hold back application events too, not just the frame passes.
        EngineRuntime.SetPaused(true);
        Assert.Empty(calls);

        t.Enabled = true;
        // Only this field is replaced; the other lambdas from Wired stay, hence the unchanged
        // "fixed" and "late" entries.
        t.UpdateDel = () => calls.Add("new update");
        EngineRuntime.Step();
        Assert.Equal(["fixed", "fixed", "new update", "late"], calls);
    }

    [Fact]
    public void Instance_is_the_last_created_and_stays_after_it_is_destroyed()
    {
        var first = World.Create("a").AddComponent<ComponentMethodTrigger>();
        Assert.Same(first, ComponentMethodTrigger.Instance);
        var second = World.Create("b").AddComponent<ComponentMethodTrigger>();
        Assert.Same(second, ComponentMethodTrigger.Instance);
        World.Destroy(second.Owner);
        // The step lets the destruction take effect before IsAlive is read.
        EngineRuntime.Step();
        Assert.False(second.IsAlive);
        // Instance is not cleared on destruction, so it can refer to a dead component.
        Assert.Same(second, ComponentMethodTrigger.Instance);

        var gui = World.Create("g").AddComponent<OnGUIMethodTrigger>();
        Assert.Same(gui, OnGUIMethodTrigger.Instance);
        var gui2 = World.Create("g2").AddComponent<OnGUIMethodTrigger>();
        Assert.Same(gui2, OnGUIMethodTrigger.Instance);
    }

    [Fact]
    public void The_gui_callback_runs_on_every_gui_event_after_the_late_pass()
    {
        Wired();
        var g = World.Create("gui").AddComponent<OnGUIMethodTrigger>();
        g.OnGUIDel = () => calls.Add("gui " + Gui.EventKind);
        EngineRuntime.Step();
        Assert.Equal(["fixed", "fixed", "update", "late", "gui Layout", "gui Repaint"], calls);

        calls.Clear();
        // Fed before the step so that this frame sees the press, which adds one more GUI event
        // between Layout and Repaint.
        Input.FeedMouseButton(0, true);
        EngineRuntime.Step();
        Assert.Equal(["fixed", "fixed", "update", "late", "gui Layout", "gui MouseDown", "gui Repaint"], calls);
    }
}
