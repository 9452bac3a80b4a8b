/*
 * Gives each test its own engine run: the constructor boots and starts recording, Step advances
 * frames by hand, and Dispose undoes both. An override of Dispose must call the base, or the
 * engine stays up and the handler attached.
 */
namespace Engine.Tests.Support;

/// <summary>Boots a fresh engine with a 0.1 s frame and records console messages.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 0.1f;

    protected readonly List<(string Text, string Stack, LogKind Kind)> Messages = new();

    protected EngineTest()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });
        // Attached after Boot, so messages logged during booting are not recorded.
        EngineConsole.MessageLogged += Record;
        Probe.Log.Clear();
    }

    void Record(string text, string stack, LogKind kind)
    {
        lock (Messages)
            Messages.Add((text, stack, kind));
    }

    protected static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            EngineRuntime.Step();
    }

    protected IEnumerable<string> Texts(LogKind kind) => Messages.Where(m => m.Kind == kind).Select(m => m.Text);

    public virtual void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        EngineRuntime.Shutdown();
        GC.SuppressFinalize(this);
    }
}
