using Engine;

namespace ContentTool;

/// <summary>
/// Where the tool's text goes: results on standard output, diagnostics (progress, the engine console's
/// warnings) on standard error, thinned by --quiet or widened by --verbose.
/// </summary>
internal sealed class ToolOutput
{
    public enum Level { Quiet, Normal, Verbose }

    public ToolOutput(TextWriter results, TextWriter diagnostics, Level level)
    {
        Results = results;
        Diagnostics = diagnostics;
        Verbosity = level;
    }

    public TextWriter Results { get; }

    public TextWriter Diagnostics { get; }

    public Level Verbosity { get; }

    /// <summary>A result line: what the command was run for.</summary>
    public void Result(string line) => Results.WriteLine(line);

    /// <summary>A progress line, left out by --quiet.</summary>
    public void Progress(string line)
    {
        if (Verbosity >= Level.Normal)
            Diagnostics.WriteLine(line);
    }

    /// <summary>A detail, shown only with --verbose.</summary>
    public void Detail(string line)
    {
        if (Verbosity >= Level.Verbose)
            Diagnostics.WriteLine("  " + line);
    }

    public void Error(string line) => Diagnostics.WriteLine("ContentTool: " + line);

    /// <summary>Sends the engine console (the build settings' notices and the like) to the diagnostics by level.</summary>
    public IDisposable CaptureEngineConsole()
    {
        bool echoed = EngineConsole.EchoToStandardStreams;
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += OnMessage;
        return new Restore(() =>
        {
            EngineConsole.MessageLogged -= OnMessage;
            EngineConsole.EchoToStandardStreams = echoed;
        });
    }

    void OnMessage(string text, string stack, LogKind kind)
    {
        if (kind >= LogKind.Error || (kind == LogKind.Warning && Verbosity >= Level.Normal) || Verbosity >= Level.Verbose)
            Diagnostics.WriteLine(text);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
