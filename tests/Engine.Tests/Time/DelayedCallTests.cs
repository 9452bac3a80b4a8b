/*
 * Checks calls scheduled by method name on a component: when they fire, how they are cancelled and
 * what drops them. Each test schedules on a fresh Host, advances the clock with Step and reads
 * what the host recorded as name@frame in Seen or as a count in Calls. A frame lasts 0.1 seconds,
 * and a call fires on the first frame whose time reaches its due time.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Time;

public class DelayedCallTests : EngineTest
{
    readonly Host host;

    public DelayedCallTests() => host = World.Create("h").AddComponent<Host>();

    [Fact]
    public void Calls_a_private_method_after_scaled_seconds()
    {
        // After two frames 0.2 s have passed, which is short of 0.25; the third reaches 0.3 and
        // fires the call.
        host.CallLater("Hidden", 0.25f);
        Assert.True(host.IsCallPending("Hidden"));
        Step(5);
        Assert.Equal(["hidden@3"], host.Seen);
        Assert.False(host.IsCallPending("Hidden"));
    }

    [Fact]
    public void Fires_while_disabled_and_inactive()
    {
        host.CallLater("Public", 0.1f);
        host.Enabled = false;
        host.Owner.SetActive(false);
        Step();
        Assert.Equal(["public@1"], host.Seen);
    }

    [Fact]
    public void Several_calls_of_one_name_coexist_and_cancel_drops_them_all()
    {
        host.CallLater("Tick", 0.1f);
        host.CallLater("Tick", 0.2f);
        host.CallLater("Public", 0.2f);
        // Fires the 0.1 s Tick alone. The 0.2 s Tick is still waiting when a third is added, so
        // CancelCall has two to drop, while Public survives and fires in frame 2.
        Step();
        Assert.Equal(1, host.Calls);

        host.CallLater("Tick", 0.3f);
        host.CancelCall("Tick");
        Step(5);
        Assert.Equal(1, host.Calls);
        Assert.Equal(["public@2"], host.Seen);
    }

    [Fact]
    public void Cancel_all_and_destruction_drop_pending_calls()
    {
        host.CallLater("Tick", 0.1f);
        host.CancelAllCalls();
        Step();
        Assert.Equal(0, host.Calls);

        host.CallLater("Tick", 0.2f);
        // The delay of 0.2 s needs two frames, so the call is still pending when its owner is
        // destroyed.
        World.Destroy(host.Owner);
        Step(3);
        Assert.Equal(0, host.Calls);
    }

    [Fact]
    public void Due_calls_fire_earliest_first_and_a_zero_delay_waits_a_frame()
    {
        // Scheduled in the opposite order to their due times. Both fire in frame 1, so the result
        // shows sorting by due time rather than by order of scheduling.
        host.CallLater("Public", 0.1f);
        host.CallLater("Hidden", 0f);
        Assert.Empty(host.Seen);
        Step();
        Assert.Equal(["hidden@1", "public@1"], host.Seen);
    }

    [Fact]
    public void An_unknown_method_is_reported_and_nothing_is_scheduled()
    {
        host.CallLater("Missing", 0.1f);
        Assert.False(host.IsCallPending("Missing"));
        // The mistake is reported at the time of scheduling, with the name in the text, and no
        // exception reaches the caller.
        Assert.Contains(Texts(LogKind.Error), t => t.Contains("Missing"));
    }

    [Fact]
    public void A_subclass_may_declare_its_own_destroy_method_and_schedule_it()
    {
        var own = World.Create("d").AddComponent<SelfEnder>();
        // Only SelfEnder.Destroy sets Ended, so a true flag proves that the subclass's own method
        // was found by that name.
        own.CallLater("Destroy", 0.1f);
        Step();
        Assert.True(own.Ended);
    }

    sealed class SelfEnder : Component
    {
        public bool Ended;

        public void Destroy() => Ended = true;
    }
}
