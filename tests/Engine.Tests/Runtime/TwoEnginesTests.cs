/*
 * Checks that engine state reached through static classes such as World, Clock and UiSystem
 * belongs to the engine current on the calling thread. Run boots an engine, builds a small scene,
 * steps it for six frames and returns a Seen snapshot. The first test does this on two threads
 * with different frame times, kept in step by a barrier, and then compares the snapshots. The
 * second test boots twice on one thread and checks what starts anew and what the shared setup
 * carries over.
 */
using System.Collections;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Runtime;

/// <summary>Two engines in one process, each booted on a thread of its own and stepped in lockstep.</summary>
public sealed class TwoEnginesTests
{
    /// <summary>
    /// Six frames leave room for the slower timer, which fires on frame 5 at 0.1 s a frame.
    /// </summary>
    const int Frames = 6;

    /// <summary>
    /// Filled on the engine's own thread before it shuts down, because the test thread could not
    /// read these values through the static classes afterwards.
    /// </summary>
    sealed record Seen(
        EngineInstance Engine,
        float Time,
        int FrameCount,
        int ViewportWidth,
        bool HeldA,
        bool HeldB,
        Vector2 Mouse,
        float Horizontal,
        string[] Roots,
        int Drawn,
        int Canvases,
        List<string> Timers,
        int Clicks,
        List<string> Messages,
        bool PostedHere);

    // Counts the frames its routine and delayed call fire on, in its own engine's scaled time.
    sealed class Timers : Component
    {
        public readonly List<string> Fired = new();

        protected override void OnCreated()
        {
            // Both waits start at creation and last 0.5 s, so the routine and the delayed call
            // should fire on the same frame, in this order.
            StartRoutine(Wait());
            CallLater(nameof(Later), 0.5f);
        }

        IEnumerator Wait()
        {
            // The qualified name is needed because this method is itself called Wait and hides the
            // engine's class.
            yield return Engine.Wait.Seconds(0.5f);
            Fired.Add("routine " + Clock.FrameCount);
        }

        void Later() => Fired.Add("call " + Clock.FrameCount);
    }

    sealed class Clicks : Component, IUiPointerClick
    {
        public int Count;

        public void PointerClicked(UiPointerData data) => Count++;
    }

    static Seen Run(int index, float delta, Barrier barrier)
    {
        // Each engine is an app of its own: the thread inherits no setup from the test's flow.
        var engine = new EngineInstance(new EngineSetup());
        // A fixed delta makes each step advance the clock by the same amount, whatever the real
        // time, so the final times can be foretold.
        engine.Boot(new EngineOptions { FixedFrameDelta = delta });
        EngineConsole.EchoToStandardStreams = false;
        var messages = new List<string>();
        EngineConsole.MessageLogged += (text, _, _) => messages.Add(text);
        try
        {
            Viewport.SetSize(800 + index, 600);
            var canvas = World.Create<UiRect>("Canvas " + index).AddComponent<UiCanvas>();
            // Engine 0 gets one image and engine 1 two. The two have the same size and default
            // place, so a click at the centre meets both but must be counted by one only.
            for (var i = 0; i <= index; i++)
            {
                var r = UiRect.Create("Image " + i, canvas.Spatial);
                r.SizeDelta = new Vector2(50, 50);
                r.Owner.AddComponent<UiImage>();
                r.Owner.AddComponent<Clicks>();
            }

            var timers = World.Create("Timers " + index).AddComponent<Timers>();
            Engine.Input.FeedKey(index == 0 ? Key.A : Key.B, true);
            Engine.Input.FeedMousePosition(new Vector2(10 + index, 20 + index));
            // Work from a task this engine started comes back to this engine, not the other one.
            var postedHere = false;
            // Waiting here ensures the post is made before the first step; the flag is read only
            // after the last one.
            Task.Run(() => MainThread.Post(() => postedHere = EngineInstance.Current == engine)).Wait();
            for (var f = 0; f < Frames; f++)
            {
                // Neither engine starts a frame before the other has finished its previous one, so
                // their work overlaps in time and shared state would show up.
                barrier.SignalAndWait();
                EngineConsole.Log($"engine {index} frame {f}");
                EngineRuntime.Step();
                // Engine 0 is clicked once, engine 1 twice, on the same frames: each pointer sees only its own.
                if (f >= 1 && f <= index + 1)
                {
                    // Down and up at the same point make a click. The first comes after frame 0
                    // has run, and at least three steps follow the last.
                    var centre = new Vector2(Viewport.Width / 2f, Viewport.Height / 2f);
                    UiSystem.InjectDown(centre);
                    UiSystem.InjectUp(centre);
                }
            }

            return new Seen(
                EngineInstance.Current,
                Clock.Time,
                Clock.FrameCount,
                Viewport.Width,
                Engine.Input.IsKeyHeld(Key.A),
                Engine.Input.IsKeyHeld(Key.B),
                Engine.Input.MousePosition,
                Engine.Input.GetAxis("Horizontal"),
                World.Roots.Select(r => r.Name).ToArray(),
                UiSystem.Drawn.Count,
                World.FindAll<UiCanvas>().Length,
                timers.Fired,
                World.FindAll<Clicks>().Sum(c => c.Count),
                messages,
                postedHere);
        }
        finally
        {
            // Runs on failure too, on the thread that booted the engine.
            EngineRuntime.Shutdown();
        }
    }

    [Fact]
    public void Engines_on_two_threads_keep_their_own_clock_input_scene_ui_pointer_timers_and_console()
    {
        using var barrier = new Barrier(2);
        // Each thread writes only its own slot, and the slots are read after both joins, so no
        // lock is needed.
        var seen = new Seen?[2];
        var failures = new Exception?[2];
        var threads = new[] { 0.1f, 0.25f }.Select((delta, i) => new Thread(() =>
        {
            try
            {
                seen[i] = Run(i, delta, barrier);
            }
            catch (Exception e)
            {
                // An exception left uncaught on a plain thread would end the test process, so it
                // is kept for the asserts.
                failures[i] = e;
                // Without this the other engine would wait at the barrier for a partner that is
                // gone.
                barrier.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            Assert.True(t.Join(TimeSpan.FromSeconds(30)), "an engine thread did not finish");
        // Checked before the snapshots are used, as a failed thread leaves its own null.
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        var (a, b) = (seen[0]!, seen[1]!);

        Assert.NotSame(a.Engine, b.Engine);
        // Six steps of 0.1 s and of 0.25 s. Summed floats need not hit 0.6 exactly, hence four
        // decimals.
        Assert.Equal(0.6f, a.Time, 4);
        Assert.Equal(1.5f, b.Time, 4);
        Assert.Equal((Frames, Frames), (a.FrameCount, b.FrameCount));
        Assert.Equal((800, 801), (a.ViewportWidth, b.ViewportWidth));
        Assert.Equal((true, false), (a.HeldA, a.HeldB));
        Assert.Equal((false, true), (b.HeldA, b.HeldB));
        Assert.Equal(new Vector2(10, 20), a.Mouse);
        Assert.Equal(new Vector2(11, 21), b.Mouse);
        Assert.Equal(-1f, a.Horizontal); // A held: left
        Assert.Equal(0f, b.Horizontal);
        Assert.Equal(["Canvas 0", "Timers 0"], a.Roots);
        Assert.Equal(["Canvas 1", "Timers 1"], b.Roots);
        Assert.Equal((1, 2), (a.Drawn, b.Drawn));
        Assert.Equal((1, 1), (a.Canvases, b.Canvases));
        // 0.5 s is reached on the fifth frame of 0.1 s and on the second of 0.25 s.
        Assert.Equal(["routine 5", "call 5"], a.Timers);
        Assert.Equal(["routine 2", "call 2"], b.Timers);
        Assert.Equal((1, 2), (a.Clicks, b.Clicks));
        // The whole list is compared in order, so a line from the other engine would fail it.
        Assert.Equal(Enumerable.Range(0, Frames).Select(f => $"engine 0 frame {f}"), a.Messages);
        Assert.Equal(Enumerable.Range(0, Frames).Select(f => $"engine 1 frame {f}"), b.Messages);
        Assert.True(a.PostedHere);
        Assert.True(b.PostedHere);
    }

    [Fact]
    public void A_boot_is_a_new_engine_over_the_same_setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        var first = EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        try
        {
            // Launch options must outlive the second boot, while the object, the clock scale and
            // the frame made next must not.
            AppInfo.SetLaunchOptions(new Dictionary<string, string> { ["gallery"] = "Buttons" });
            var old = World.Create("old");
            Clock.Scale = 2f;
            EngineRuntime.Step();

            // There is no shutdown in between: this boot itself must end the first engine and
            // destroy its objects.
            var second = EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });

            Assert.NotSame(first, second);
            Assert.Same(second, EngineInstance.Current);
            Assert.Same(second, second.Setup.Engine);
            Assert.Same(first.Setup, second.Setup);
            Assert.False(first.IsBooted);
            Assert.False(old.IsAlive);
            Assert.Empty(World.Roots);
            Assert.Equal((0, 0f, 1f), (Clock.FrameCount, Clock.Time, Clock.Scale));
            Assert.Equal("Buttons", AppInfo.LaunchOption("gallery"));
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }
}
