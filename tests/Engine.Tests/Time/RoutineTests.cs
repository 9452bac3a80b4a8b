/*
 * Checks routines: enumerators that a component runs piece by piece, each yield saying what to
 * wait for. Starting one runs it at once up to its first wait, and later frames, driven by Step,
 * resume it. The bodies write to log through Note, which adds the frame number, so one list
 * comparison proves both the order and the timing. Frame 0 is the time before the first Step, and
 * a frame lasts 0.1 seconds.
 */
using System.Collections;
using Engine.Tests.Support;

namespace Engine.Tests.Time;

public class RoutineTests : EngineTest
{
    readonly List<string> log = new();
    readonly Host host;

    public RoutineTests() => host = World.Create("h").AddComponent<Host>();

    void Note(string s) => log.Add(s + "@" + Clock.FrameCount);

    /// <summary>
    /// Writes tag0 when started and then one entry per frame, so Frames(2) leaves r0, r1 and r2 in
    /// three successive frames and a missing entry tells when the routine was stopped.
    /// </summary>
    IEnumerator Frames(int count, string tag = "r")
    {
        Note(tag + "0");
        for (var i = 1; i <= count; i++)
        {
            yield return null;
            Note(tag + i);
        }
    }

    [Fact]
    public void A_started_routine_runs_at_once_to_its_first_wait_and_one_frame_waits_resume_next_frame()
    {
        host.StartRoutine(Frames(2));
        Note("after start");
        Step(3);
        Assert.Equal(["r0@0", "after start@0", "r1@1", "r2@2"], log);
    }

    [Fact]
    public void A_routine_started_during_a_frame_waits_until_the_next_one()
    {
        Step();
        // The routine starts from inside the frame pass of frame 2. Its first part runs there and
        // then, but the same frame must not also resume it, or r1 would be stamped 2.
        host.Owner.AddComponent<Probe>().OnFrameAction = p =>
        {
            if (Clock.FrameCount == 2)
                host.StartRoutine(Frames(1));
        };
        Step(3);
        Assert.Equal(["r0@2", "r1@3"], log);
    }

    IEnumerator Seconds(float s)
    {
        yield return Wait.Seconds(s);
        Note("woke");
    }

    /// <summary>
    /// A zero wait still costs one frame. 0.25 s is not reached at 0.2, so it ends in frame 3, the
    /// same frame as 0.3, where the summed frame times must not fall short through rounding.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.3f, 3)]
    [InlineData(0.25f, 3)]
    public void Seconds_wait_resumes_on_the_first_frame_reaching_the_target(float seconds, int frame)
    {
        host.StartRoutine(Seconds(seconds));
        Step(5);
        Assert.Equal(["woke@" + frame], log);
    }

    [Fact]
    public void Time_scale_zero_never_ends_a_seconds_wait()
    {
        // Twenty frames pass without adding any scaled time, so the wait still needs its full 0.1
        // s afterwards. The next frame supplies it, and that is number 21 because frames were
        // counted all along.
        Clock.Scale = 0f;
        host.StartRoutine(Seconds(0.1f));
        Step(20);
        Assert.Empty(log);
        Clock.Scale = 1f;
        Step();
        Assert.Equal(["woke@21"], log);
    }

    [Fact]
    public void Until_wait_polls_each_later_frame()
    {
        var open = false;
        IEnumerator Body()
        {
            yield return Wait.Until(() => open);
            Note("open");
        }

        host.StartRoutine(Body());
        Step(2);
        // Changed between frames: nothing happens until frame 3 polls the condition again.
        open = true;
        Step();
        Assert.Equal(["open@3"], log);
    }

    [Fact]
    public void Stopping_takes_effect_at_the_next_wait_even_for_the_running_routine()
    {
        // StartRoutine runs the body up to its first yield before it returns, so self is still
        // null during that part. The stop therefore comes after the first yield.
        Routine? self = null;
        IEnumerator Body()
        {
            Note("a");
            yield return null;
            host.StopRoutine(self);
            // Still runs, since a routine is not cut off in the middle of a step; the yield that
            // follows is where it ends.
            Note("b");
            yield return null;
            Note("never");
        }

        self = host.StartRoutine(Body());
        Step(3);
        Assert.Equal(["a@0", "b@1"], log);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_the_component()
    {
        host.StartRoutine(Frames(5, "x"));
        host.StartRoutine(Frames(5, "y"));
        Step();
        host.StopAllRoutines();
        Step(2);
        Assert.Equal(["x0@0", "y0@0", "x1@1", "y1@1"], log);
    }

    [Fact]
    public void Nested_enumerator_runs_at_once_and_the_outer_resumes_when_it_ends()
    {
        IEnumerator Outer()
        {
            Note("outer start");
            // The inner enumerator starts in the same frame, and the outer goes on in the frame in
            // which the inner ends, with no frame lost on either side.
            yield return Frames(2, "in");
            Note("outer end");
            // Yielding a started routine waits for it in the same way: h1 in frame 3 is its last
            // step, and the outer resumes in that frame.
            var r = host.StartRoutine(Frames(1, "h"));
            yield return r;
            Note("after handle");
        }

        host.StartRoutine(Outer());
        Step(4);
        Assert.Equal(["outer start@0", "in0@0", "in1@1", "in2@2", "outer end@2", "h0@2", "h1@3", "after handle@3"], log);
    }

    [Fact]
    public void Stopping_the_outer_routine_stops_the_nested_enumerator_it_runs()
    {
        IEnumerator Outer()
        {
            yield return Frames(5, "in");
            Note("outer end");
        }

        var outer = host.StartRoutine(Outer());
        Step();
        // Only the outer handle is stopped. The nested enumerator has no handle of its own and
        // must end along with it, so in2 never appears.
        host.StopRoutine(outer);
        Step(3);
        Assert.Equal(["in0@0", "in1@1"], log);
    }

    [Fact]
    public void Deactivation_and_destruction_end_routines_but_a_plain_disable_does_not()
    {
        host.StartRoutine(Frames(10));
        host.Enabled = false;
        Step();
        Assert.Equal(["r0@0", "r1@1"], log);

        // Switching off and on again does not bring the routine back: no r2 follows, and the count
        // stays at 2.
        host.Owner.SetActive(false);
        host.Owner.SetActive(true);
        Step();
        Assert.Equal(2, log.Count);

        host.StartRoutine(Frames(10, "s"));
        // Destruction takes effect only after the coming frame's routines, which is why s1 is
        // still written in frame 3 and s2 is not.
        World.Destroy(host);
        Step(3);
        Assert.Equal(["r0@0", "r1@1", "s0@2", "s1@3"], log);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_step()
    {
        IEnumerator Bad()
        {
            // The wait comes first so that the exception is thrown while a frame resumes the
            // routine, not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        host.StartRoutine(Bad());
        host.StartRoutine(Frames(2));
        Step(3);
        Assert.Equal(["r0@0", "r1@1", "r2@2"], log);
        var report = Assert.Single(Messages, m => m.Kind == LogKind.Exception);
        Assert.Equal("InvalidOperationException: routine broke", report.Text);
        // The stack must lead to the throwing body, which is declared in this class.
        Assert.Contains(nameof(RoutineTests), report.Stack);
    }

    [Fact]
    public void Starting_on_an_inactive_object_reports_an_error_and_returns_a_finished_routine()
    {
        host.Owner.SetActive(false);
        // The body is not entered at all, hence the empty log. The caller still gets a handle,
        // already done, and need not check for null.
        var r = host.StartRoutine(Frames(1));
        Assert.True(r.IsDone);
        Assert.Empty(log);
        Assert.Single(Texts(LogKind.Error));
    }

    [Fact]
    public void A_routine_can_wait_for_a_web_request()
    {
        // The Guid keeps runs that happen at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "routine-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, "hello");
        try
        {
            string? text = null;
            IEnumerator Body()
            {
                // The request is disposed when the body ends, so its text is copied out before
                // that.
                using var req = WebRequest.Get(path).Send();
                yield return req;
                text = req.Text;
                Note("done");
            }

            host.StartRoutine(Body());
            Step();
            Assert.Equal("hello", text);
            Assert.Equal(["done@1"], log);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
