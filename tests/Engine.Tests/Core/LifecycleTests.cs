/*
 * Checks when component hooks run, how lookups treat inactive objects, how Deliver calls methods
 * by name, and the order of passes within a frame. Probe writes its hooks to the static Probe.Log
 * as "object:hook", and most tests act on objects, call Step for one engine frame, then compare
 * that log with an expected line. Hook_order does this for each script in the Cases table, while
 * FrameOrderTests uses a component with a static log of its own. Scripts clear the log or add
 * markers to separate what ran at once from what a later step ran.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    // Each script acts on an object "a" (active root) and returns; the log is compared afterwards.
    static readonly Dictionary<string, (Action<SceneObject> Script, string Expected)> Cases = new()
    {
        ["add runs create and enable before returning"] = (a =>
        {
            a.AddComponent<Probe>();
            // The marker goes in after AddComponent returns, so a hook put off until later would
            // land behind it or be missing.
            Probe.Log.Add("returned");
        }, "a:created a:enabled returned"),

        ["start comes before the first frame, fixed before per-frame"] = (a =>
        {
            a.AddComponent<Probe>();
            // Drops the created and enabled entries, leaving only what the frame itself runs.
            Probe.Log.Clear();
            Step();
        }, "a:started a:fixed a:fixed a:fixed a:fixed a:fixed a:frame a:late"),

        ["add to an inactive object waits for activation"] = (a =>
        {
            a.SetActive(false);
            a.AddComponent<Probe>();
            Probe.Log.Add("added");
            a.SetActive(true);
            Probe.Log.Add("activated");
        }, "added a:created a:enabled activated"),

        ["deactivate runs disable at once, reactivate enable"] = (a =>
        {
            a.AddComponent<Probe>();
            Step();
            Probe.Log.Clear();
            a.SetActive(false);
            Probe.Log.Add("off");
            // A whole frame passes while the object is inactive; nothing between "off" and
            // "a:enabled" shows that no fixed, frame or late hook ran.
            Step();
            a.SetActive(true);
            Probe.Log.Add("on");
        }, "a:disabled off a:enabled on"),

        ["parent deactivation reaches children, parent first"] = (a =>
        {
            var child = World.Create("c");
            child.Spatial.SetParent(a.Spatial);
            a.AddComponent<Probe>();
            child.AddComponent<Probe>();
            Probe.Log.Clear();
            a.SetActive(false);
        }, "a:disabled c:disabled"),

        ["disabled component: no frames, start waits for enabling"] = (a =>
        {
            var p = a.AddComponent<Probe>();
            p.Enabled = false;
            Step();
            Probe.Log.Add("|");
            // The script ends without another Step, so "a:started" is absent: enabling runs the
            // enable hook at once and leaves start for a frame.
            p.Enabled = true;
        }, "a:created a:enabled a:disabled | a:enabled"),

        ["destroy takes effect at the end of the frame"] = (a =>
        {
            a.AddComponent<Probe>().OnFrameAction = p =>
            {
                World.Destroy(p.Owner);
                // Destroy has been called, yet the object can still be found by name, and its late
                // hook still runs before the disabled and destroyed hooks close the frame.
                Probe.Log.Add("found=" + (World.Find("a") == p.Owner));
            };
            Step();
            Probe.Log.Add("alive=" + a.IsAlive);
        }, "a:created a:enabled a:started a:fixed a:fixed a:fixed a:fixed a:fixed a:frame found=True a:late a:disabled a:destroyed alive=False"),

        ["destroying an inactive object runs destruction only"] = (a =>
        {
            a.AddComponent<Probe>();
            a.SetActive(false);
            Probe.Log.Clear();
            // SetActive(false) has already run the disable hook, so destruction must not run it a
            // second time.
            World.Destroy(a);
            Step();
        }, "a:destroyed"),

        ["never-created component gets no destruction hook"] = (a =>
        {
            a.SetActive(false);
            a.AddComponent<Probe>();
            // The inactive object held back the created hook, so there is no creation for a
            // destroyed hook to match and the log stays empty.
            World.Destroy(a);
            Step();
        }, ""),
    };

    /// <summary>
    /// Only the names go to xUnit, because a delegate cannot be serialized as test data; Hook_order
    /// looks the script up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Hook_order(string name)
    {
        var (script, expected) = Cases[name];
        // At 0.02 s one frame holds five fixed steps, which is why the expected logs repeat
        // "a:fixed" five times. Changing this value or the frame length changes that count.
        Clock.FixedStep = 0.02f;
        script(World.Create("a"));
        Assert.Equal(expected, string.Join(" ", Probe.Log));
    }

    [Fact]
    public void Exception_in_a_hook_is_reported_with_stack_and_the_frame_goes_on()
    {
        var bad = World.Create("bad").AddComponent<Probe>();
        bad.ThrowIn = "frame";
        World.Create("good").AddComponent<Probe>();
        Probe.Log.Clear();

        Step();

        Assert.Contains("good:frame", Probe.Log);
        // The throwing component is not switched off: it misses the rest of its frame hook but
        // still gets its late hook in the same frame.
        Assert.Contains("bad:late", Probe.Log);
        var report = Assert.Single(Messages, m => m.Kind == LogKind.Exception);
        Assert.Equal("InvalidOperationException: boom in frame", report.Text);
        Assert.Contains(nameof(Probe), report.Stack);
    }

    [Fact]
    public void Exception_in_create_still_enables_and_returns_the_component()
    {
        var o = World.Create("a");
        var p = o.AddComponent<ThrowsOnCreate>();
        // The exception is logged instead of reaching the caller, and the enable step still
        // follows the failed create hook.
        Assert.True(p.IsActiveAndEnabled);
        Assert.Single(Texts(LogKind.Exception));
    }

    sealed class ThrowsOnCreate : Component
    {
        protected override void OnCreated() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void Only_types_overriding_a_hook_are_listed()
    {
        World.Create("a").AddComponent<Host>();
        World.Create("b").AddComponent<Probe>();
        Step();
        // Two components exist but one is listed: Probe has a frame hook, so Host is the one left
        // out. Neither of them is in the GUI list.
        Assert.Equal(1, EngineInstance.Current.Lifecycle.FrameList.Count);
        Assert.Equal(0, EngineInstance.Current.Lifecycle.GuiList.Count);
    }

    [Fact]
    public void Components_cannot_be_made_with_new()
    {
        Assert.Throws<InvalidOperationException>(() => new Probe());
    }

    [Fact]
    public void Get_component_finds_base_types_and_interfaces()
    {
        var o = World.Create("a");
        var special = o.AddComponent<SpecialProbe>();
        Assert.Same(special, o.GetComponent<Probe>());
        Assert.Same(special, o.GetComponent<IMarker>());
        // Must return the component already there; the count of one on the next line shows that no
        // second was added.
        Assert.Same(special, o.GetOrAddComponent<SpecialProbe>());
        Assert.Single(o.GetComponents<Component>());
        Assert.Null(o.GetComponent<Host>());
    }

    interface IMarker;

    sealed class SpecialProbe : Probe, IMarker;

    [Fact]
    public void Components_in_children_skip_inactive_unless_asked()
    {
        var root = World.Create("root");
        var on = World.Create("on");
        var off = World.Create("off");
        on.Spatial.SetParent(root.Spatial);
        off.Spatial.SetParent(root.Spatial);
        root.AddComponent<Host>();
        on.AddComponent<Host>();
        off.AddComponent<Host>();
        off.SetActive(false);

        // The search includes the root's own component: root and "on" make two, and "off" is the
        // third only when inactive objects are asked for.
        Assert.Equal(2, root.GetComponentsInChildren<Host>().Length);
        Assert.Equal(3, root.GetComponentsInChildren<Host>(includeInactive: true).Length);
        Assert.Equal(2, World.FindAll<Host>().Length);
    }

    [Fact]
    public void Find_sees_active_objects_only()
    {
        var parent = World.Create("p");
        var child = World.Create("child");
        child.Spatial.SetParent(parent.Spatial);
        Assert.Same(child, World.Find("child"));
        // Only the parent's flag changes. The child keeps ActiveSelf true but loses
        // ActiveInHierarchy, and Find goes by the latter.
        parent.SetActive(false);
        Assert.Null(World.Find("child"));
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables()
    {
        var hidden = World.Create("hidden");
        hidden.SetActive(false);
        var a = World.Create("a");
        a.AddComponent<Probe>();
        Probe.Log.Clear();
        // Nobody calls SetActive on "a"; the move alone changes its effective state, and the
        // disable hook runs before SetParent returns.
        a.Spatial.SetParent(hidden.Spatial);
        Assert.Equal(["a:disabled"], Probe.Log);
    }

    [Fact]
    public void Application_events_reach_enabled_components_and_quit_tears_down()
    {
        var kept = World.Create("a");
        kept.AddComponent<Probe>();
        // Keeping an object across loads does not spare it from Quit, which destroys it like the
        // rest.
        World.KeepAcrossLoads(kept);
        // Disabled before the log is cleared, so "b" gets no focus, pause or quit call and no
        // second disable, only its destroyed hook.
        World.Create("b").AddComponent<Probe>().Enabled = false;
        Probe.Log.Clear();

        EngineRuntime.SetFocus(false);
        EngineRuntime.SetPaused(true);
        EngineRuntime.Quit();

        Assert.Equal("a:focus=False a:pause=True a:quit a:disabled a:destroyed b:destroyed", string.Join(" ", Probe.Log));
        Assert.Empty(World.Roots);
        Assert.False(kept.IsAlive);
    }
}

public class DeliverTests : EngineTest
{
    sealed class Receiver : Component
    {
        public readonly List<string> Got = new();

        /// <summary>
        /// Private on purpose of the check: Deliver has to find non-public methods too.
        /// </summary>
        void TriggerMethodBySDK(string arg) => Got.Add(arg);

        void Ping() => Got.Add("ping");
    }

    [Fact]
    public void Delivers_by_name_to_every_component_with_a_fitting_method()
    {
        var o = World.Create("bridge");
        var a = o.AddComponent<Receiver>();
        var b = o.AddComponent<Receiver>();
        o.AddComponent<Host>();

        // The count is of components that took the call: both receivers, but not Host, which has
        // no such method.
        Assert.Equal(2, o.Deliver("TriggerMethodBySDK", "login:ok"));
        // A method without parameters still fits when an argument is passed; the argument is
        // dropped.
        Assert.Equal(2, o.Deliver("Ping", "ignored"));
        // The name matches but an int does not fit a string parameter, so nothing is called and
        // the count is 0.
        Assert.Equal(0, o.Deliver("TriggerMethodBySDK", 5));
        Assert.Equal(["login:ok", "ping"], a.Got);
        Assert.Equal(a.Got, b.Got);
    }
}

public class FrameOrderTests : EngineTest
{
    sealed class Everything : Component
    {
        /// <summary>
        /// Static because the render hook writes here too, so its entry can be placed among the
        /// component's; the test clears it before use.
        /// </summary>
        public static readonly List<string> Log = new();

        protected override void OnStarted()
        {
            Log.Add("start");
            // The routine yields once, so its entry comes in the second frame, after the frame
            // hook and before the late one.
            StartRoutine(Body());
            // A delay of zero still waits for the next frame: "delayed" appears behind the bar,
            // just after "routine".
            CallLater(nameof(Later), 0f);
        }

        System.Collections.IEnumerator Body()
        {
            yield return null;
            Log.Add("routine");
        }

        void Later() => Log.Add("delayed");

        protected override void OnFixedStep() => Log.Add("fixed");

        protected override void OnFrame()
        {
            Log.Add("frame");
            // Destroying the component during the second frame hook leaves that frame's late and
            // GUI hooks running; disabled and destroyed come last.
            if (Clock.FrameCount == 2)
                World.Destroy(this);
        }

        protected override void OnLateFrame() => Log.Add("late");

        /// <summary>
        /// Runs twice a frame, first with Layout and then with Repaint, so the kind is logged to
        /// tell them apart.
        /// </summary>
        protected override void OnGui() => Log.Add("gui:" + Engine.Gui.EventKind);

        protected override void OnDisabled() => Log.Add("disabled");

        protected override void OnDestroyed() => Log.Add("destroyed");
    }

    [Fact]
    public void One_frame_runs_its_passes_in_the_documented_order()
    {
        Everything.Log.Clear();
        // Long enough that each frame holds exactly one fixed step, which keeps the expected line
        // short.
        Clock.FixedStep = 0.1f;
        World.Create("e").AddComponent<Everything>();
        EngineRuntime.AddRenderHook(() => Everything.Log.Add("render"));
        Step();
        Everything.Log.Add("|");
        Step();

        Assert.Equal(
            "start fixed frame late render gui:Layout gui:Repaint | fixed frame routine delayed late render gui:Layout gui:Repaint disabled destroyed",
            string.Join(" ", Everything.Log));
    }
}
