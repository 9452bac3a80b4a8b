/*
 * Checks how EngineConsole hands messages to its MessageLogged handlers: on which thread, when a
 * handler logs again, when one throws, and with what stack text. Tests write through the console
 * and read back what the base class collected in Messages and Texts. MessageLogged is a static
 * event, so each test that adds a handler removes it in a finally block, even when an assertion
 * fails.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Diagnostics;

[Collection(ProcessWide.Name)]
public class ConsoleTests : EngineTest
{
    [Fact]
    public void A_message_from_another_thread_arrives_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var seenOn = new List<int>();
        void Handler(string text, string stack, LogKind kind)
        {
            // Other messages may pass through the same event, so only the worker's is recorded.
            if (text == "from worker")
                seenOn.Add(Environment.CurrentManagedThreadId);
        }

        EngineConsole.MessageLogged += Handler;
        try
        {
            var worker = new Thread(() => EngineConsole.Error("from worker"));
            worker.Start();
            worker.Join();
            // The worker has finished, yet the handler has not run: the message waits for the next
            // frame on the main thread.
            Assert.Empty(seenOn);

            Step();

            Assert.Equal([mainThread], seenOn);
            Assert.Contains(Messages, m => m is { Text: "from worker", Kind: LogKind.Error });
        }
        finally
        {
            EngineConsole.MessageLogged -= Handler;
        }
    }

    [Fact]
    public void A_handler_that_writes_again_re_enters_without_deadlock()
    {
        var depth = 0;
        void Handler(string text, string stack, LogKind kind)
        {
            // Allows three nested messages: "first" arrives at depth 0 and writes "again 1", and
            // so on until "again 3" arrives at depth 3 and writes nothing.
            if (kind == LogKind.Error && depth++ < 3)
                EngineConsole.Error("again " + depth);
        }

        EngineConsole.MessageLogged += Handler;
        try
        {
            EngineConsole.Error("first");
        }
        finally
        {
            EngineConsole.MessageLogged -= Handler;
        }

        // Nested calls can finish before the outer one is recorded, so arrival order is not relied
        // on. Sorting by length puts "first" (5 characters) ahead of the "again" texts (7).
        Assert.Equal(["first", "again 1", "again 2", "again 3"], Texts(LogKind.Error).OrderBy(t => t.Length).ThenBy(t => t));
    }

    [Fact]
    public void Markup_passes_through_and_each_kind_is_reported()
    {
        EngineConsole.Log("<color=#97CBFF>hi</color>");
        EngineConsole.Warning("w");
        EngineConsole.Exception(new FormatException("bad"));

        Assert.Equal(["<color=#97CBFF>hi</color>"], Texts(LogKind.Log));
        Assert.Equal(["w"], Texts(LogKind.Warning));
        Assert.Equal(["FormatException: bad"], Texts(LogKind.Exception));
        Assert.False(string.IsNullOrEmpty(Messages[0].Stack));
    }

    [Fact]
    public void Logs_and_warnings_carry_the_calling_methods_and_errors_also_their_source_lines()
    {
        LogFromHere();

        Assert.Equal([LogKind.Log, LogKind.Warning, LogKind.Error], Messages.Select(m => m.Kind));
        Assert.All(Messages, m => Assert.Contains(nameof(LogFromHere), m.Stack));
        // The top stack line must be the caller's, not one of the console's own methods.
        Assert.All(Messages, m => Assert.DoesNotContain(nameof(EngineConsole) + ".", m.Stack.Split('\n')[0]));
        Assert.DoesNotContain(":line ", Messages[0].Stack);
        Assert.DoesNotContain(":line ", Messages[1].Stack);
        Assert.Contains(":line ", Messages[2].Stack);
    }

    /// <summary>
    /// Inlining would remove this method from the stack, and the test looks for its name there.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void LogFromHere()
    {
        EngineConsole.Log("l");
        EngineConsole.Warning("w");
        EngineConsole.Error("e");
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others()
    {
        static void Bad(string t, string s, LogKind k) => throw new InvalidOperationException();
        EngineConsole.MessageLogged += Bad;
        var stderr = Console.Error;
        // Mutes standard error during the failing call; it is process-wide, so the finally block
        // puts the old writer back.
        Console.SetError(TextWriter.Null);
        try
        {
            EngineConsole.Log("x");
        }
        finally
        {
            Console.SetError(stderr);
            EngineConsole.MessageLogged -= Bad;
        }

        Assert.Equal(["x"], Texts(LogKind.Log));
    }
}
