/*
 * Checks the queue that carries work from any thread to the main thread. MainThread.Post only
 * stores an item; Step runs a frame on the test's own thread, and the items run at its start. The
 * tests therefore post first, check that nothing has happened yet, then step and look at what ran,
 * in which order and on which thread. Console messages logged on other threads go through the same
 * order.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Threading;

public class MainThreadTests : EngineTest
{
    [Fact]
    public void Work_posted_from_many_threads_runs_once_each_in_per_thread_order_on_the_main_thread()
    {
        const int Threads = 8, PerThread = 500;
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Index, int RanOn)>();
        // The barrier lets all eight threads start posting together, so their posts really
        // compete.
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < PerThread; i++)
            {
                // The loop has one variable i for all its rounds; without this copy a lambda run
                // later would see its final value.
                var index = i;
                // The plain List needs no lock, because the items run one after another on the
                // main thread.
                MainThread.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(ran); // nothing runs before a frame
        Step();

        Assert.Equal(Threads * PerThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RanOn));
        // Threads may interleave in any way, but the items of each one must come out as 0 to 499
        // without a gap, a repeat or a swap.
        for (var t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, PerThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
    }

    [Fact]
    public void Work_runs_at_the_start_of_the_next_frame_before_the_per_frame_pass()
    {
        var order = new List<string>();
        World.Create("probe").AddComponent<FrameRecorder>().Order = order;
        MainThread.Post(() => order.Add("posted"));
        Step();
        Assert.Equal(["posted", "frame"], order.Take(2));
    }

    sealed class FrameRecorder : Component
    {
        public List<string>? Order;

        protected override void OnFrame() => Order?.Add("frame");
    }

    [Fact]
    public void Work_posted_by_an_item_waits_for_the_following_frame()
    {
        var ran = new List<string>();
        // The inner item is posted while the queue is being run. It must wait for the next frame,
        // or an item that posts itself again would keep the frame from ending.
        MainThread.Post(() =>
        {
            ran.Add("first");
            MainThread.Post(() => ran.Add("second"));
        });

        Step();
        Assert.Equal(["first"], ran);
        Step();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_failing_item_is_reported_on_the_console_and_the_rest_still_run()
    {
        var ran = new List<int>();
        MainThread.Post(() => ran.Add(1));
        // The failing item stands between two good ones, so the result shows both that the earlier
        // one ran and that the later one was not skipped.
        MainThread.Post(() => throw new InvalidOperationException("posted work failed"));
        MainThread.Post(() => ran.Add(3));

        Step();

        Assert.Equal([1, 3], ran);
        Assert.Equal(["InvalidOperationException: posted work failed"], Texts(LogKind.Exception));
        // Zero means that the failed item has left the queue as well and is not tried again.
        Assert.Equal(0, MainThread.Pending);
    }

    [Fact]
    public void Console_messages_of_other_threads_keep_their_order_with_posted_work()
    {
        var seen = new List<string>();
        // The event outlives this test, so the handler is taken off in the finally block even when
        // a check fails.
        EngineConsole.MessageLogged += OnMessage;
        try
        {
            var worker = new Thread(() =>
            {
                EngineConsole.Log("one");
                MainThread.Post(() => seen.Add("posted"));
                EngineConsole.Log("two");
            });
            worker.Start();
            worker.Join();
            // Messages logged on the worker are held back too: the handler has not been called
            // before the frame.
            Assert.Empty(seen);

            Step();
            Assert.Equal(["one", "posted", "two"], seen);
        }
        finally
        {
            EngineConsole.MessageLogged -= OnMessage;
        }

        void OnMessage(string text, string stack, LogKind kind) => seen.Add(text);
    }

    [Fact]
    public void A_reboot_drops_work_posted_for_the_engine_that_ended()
    {
        var ran = false;
        MainThread.Post(() => ran = true);
        // Boot starts a new engine on the same thread; the item posted before it must not run in
        // the new engine's first frame.
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });
        Step();
        Assert.False(ran);
    }

    [Fact]
    public void Posting_null_is_refused() => Assert.Throws<ArgumentNullException>(() => MainThread.Post(null!));
}
