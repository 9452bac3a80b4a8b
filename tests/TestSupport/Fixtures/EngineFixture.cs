using Engine;

namespace TestSupport;

/// <summary>
/// A freshly booted engine on 0.1 s frames whose console messages are kept (not echoed); shut down at the end.
/// The app facts given are set before the boot and cleared after the shutdown.
/// </summary>
public abstract class EngineFixture : IDisposable
{
    protected const float Frame = 0.1f;

    protected readonly List<(string Text, string Stack, LogKind Kind)> Messages = new();
    readonly bool configured;

    protected EngineFixture(AppConfig? app = null)
    {
        EngineConsole.EchoToStandardStreams = false;
        if (app is not null)
        {
            AppInfo.Configure(app);
            configured = true;
        }

        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame });
        EngineConsole.MessageLogged += Record;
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
        if (configured)
            AppInfo.Configure(new AppConfig());
        GC.SuppressFinalize(this);
    }
}
