/*
 * Runs the self-tests built into TBigInteger and judges them by what they log. Capture listens to
 * EngineConsole.MessageLogged while an action runs and returns the texts, which the tests search
 * for pass marks and for "Error".
 */
using Engine;

namespace MyGameUtils.Tests.BigInt;

public class SelfTestTests
{
    /// <summary>Console lines logged by this thread while the action runs.</summary>
    static List<string> Capture(Action action)
    {
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Handler(string text, string stack, LogKind kind)
        {
            // Other tests may log at the same time, so lines from other threads are left out.
            if (Environment.CurrentManagedThreadId == thread) lines.Add(text);
        }
        bool echo = EngineConsole.EchoToStandardStreams;
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Handler;
        // The handler and the echo setting outlive this call, so they are restored even when the
        // action throws.
        try { action(); }
        finally
        {
            EngineConsole.MessageLogged -= Handler;
            EngineConsole.EchoToStandardStreams = echo;
        }
        return lines;
    }

    [Fact]
    public void RsaTestRepeatsItsMessagesAndPasses()
    {
        List<string> first = Capture(() => TBigInteger.RSATest(4));
        Assert.StartsWith("e =\n", first[0]);
        // The first three lines precede the rounds; after them exactly one pass line per round may
        // follow.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => $"Round = {i} <PASSED>."), first.Skip(3));
        // No Random is passed in, so a second run must log the very same lines.
        Assert.Equal(first, Capture(() => TBigInteger.RSATest(4)));
    }

    [Fact]
    public void RsaTest2MakesWorkingKeys()
    {
        List<string> lines = Capture(() => TBigInteger.RSATest2(2, new Random(41)));
        Assert.Equal(2, lines.Count(l => l.EndsWith(" <PASSED>.")));
        Assert.DoesNotContain(lines, l => l.Contains("Error"));
    }

    [Fact]
    public void MulDivAndSqrtTestsPass()
    {
        List<string> lines = Capture(() =>
        {
            TBigInteger.MulDivTest(50, new Random(42));
            TBigInteger.SqrtTest(30, new Random(43));
        });
        Assert.Equal(Enumerable.Range(0, 50).Select(i => i.ToString()), lines.Take(50));
        Assert.Equal(30, lines.Count(l => l.EndsWith(" <PASSED>.")));
        Assert.DoesNotContain(lines, l => l.Contains("Error"));
    }
}
