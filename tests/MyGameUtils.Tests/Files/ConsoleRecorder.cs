using Engine;

namespace MyGameUtils.Tests.Files;

/// <summary>Records console messages while alive (no engine runs, so they arrive on the writing thread).</summary>
public sealed class ConsoleRecorder : IDisposable
{
    readonly bool echo = EngineConsole.EchoToStandardStreams;

    public ConsoleRecorder()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Record;
    }

    public List<(string Text, LogKind Kind)> Messages { get; } = new();

    public IEnumerable<string> Errors => Messages.Where(m => m.Kind == LogKind.Error).Select(m => m.Text);

    void Record(string text, string stack, LogKind kind) => Messages.Add((text, kind));

    public void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        EngineConsole.EchoToStandardStreams = echo;
    }
}
