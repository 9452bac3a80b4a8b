using System.Reflection;

namespace Engine;

/// <summary>
/// The engine console: three outputs plus a message event that sees every message.
/// </summary>
/// <remarks>
/// Text goes to stdout/stderr at once from any thread. The event is raised on the main thread only:
/// a message written on another thread is posted to <see cref="MainThread"/> and delivered at the start
/// of the next frame, in order with the other work posted there.
/// No lock is held while handlers run, so a handler may write to the console again.
/// Markup such as "&lt;color=#...&gt;" is passed through unchanged. The stack trace of an error names source
/// files and lines; that of a log or a warning only the calling methods.
/// </remarks>
public static class EngineConsole
{
    static EngineSetup Setup => EngineInstance.Current.Setup;

    /// <summary>Raised for every console message with (text, stack trace, kind).</summary>
    public static event Action<string, string, LogKind>? MessageLogged
    {
        add
        {
            var setup = Setup;
            lock (setup.Gate)
                setup.MessageLogged += value;
        }
        remove
        {
            var setup = Setup;
            lock (setup.Gate)
                setup.MessageLogged -= value;
        }
    }

    /// <summary>Whether messages are echoed to stdout/stderr (benchmarks switch this off).</summary>
    public static bool EchoToStandardStreams
    {
        get => Setup.EchoToStandardStreams;
        set => Setup.EchoToStandardStreams = value;
    }

    /// <summary>
    /// The least severe kind echoed to the standard streams (warnings and worse go to stderr, logs to stdout);
    /// messages below it still reach <see cref="LogFile"/> and the event.
    /// </summary>
    public static LogKind EchoThreshold
    {
        get => Setup.EchoThreshold;
        set => Setup.EchoThreshold = value;
    }

    /// <summary>When set, every message is also written here as one line with its kind (a host's log file); it must be thread-safe.</summary>
    public static TextWriter? LogFile
    {
        get => Setup.LogFile;
        set => Setup.LogFile = value;
    }

    /// <summary>True on the running engine's main thread, and on every thread while no engine runs (tools, tests).</summary>
    public static bool IsMainThread => EngineInstance.Current.OnMainThread;

    public static void Log(object? message) => Write(LogKind.Log, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Write(LogKind.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Write(LogKind.Error, message?.ToString() ?? "Null", null);

    public static void Exception(Exception exception)
    {
        if (exception is TargetInvocationException { InnerException: { } inner })
            exception = inner;
        Write(LogKind.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");
    }

    static void Write(LogKind kind, string text, string? stack)
    {
        // Source lines need the symbol files read, which costs milliseconds a message when cold (tens at the
        // first): only errors carry them; other messages carry the calling methods.
        var engine = EngineInstance.Current;
        var setup = engine.Setup;
        // Only the event's handlers see the stack: with none to tell at once, it is not taken (the first one costs
        // a start-up tens of milliseconds). A message posted to the main thread takes it here, for handlers added meanwhile.
        stack ??= setup.MessageLogged is null && engine.OnMainThread ? ""
            : kind >= LogKind.Error ? Environment.StackTrace : new System.Diagnostics.StackTrace(2, fNeedFileInfo: false).ToString();
        string line = kind == LogKind.Exception && stack.Length > 0 ? text + Environment.NewLine + stack : text;
        if (setup.EchoToStandardStreams && kind >= setup.EchoThreshold)
        {
#pragma warning disable RS0030 // The engine console is the one writer of the standard streams.
            var writer = kind >= LogKind.Warning ? System.Console.Error : System.Console.Out;
#pragma warning restore RS0030
            writer.WriteLine(line);
        }
        try
        {
            setup.LogFile?.WriteLine("[" + kind + "] " + line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A log file that cannot be written any more is dropped; the streams and the event still see every message.
            setup.LogFile = null;
        }

        if (engine.OnMainThread)
            Raise(setup, text, stack, kind);
        else
            engine.Posted.Post(() => Raise(setup, text, stack, kind));
    }

    static void Raise(EngineSetup setup, string text, string stack, LogKind kind)
    {
        var handlers = setup.MessageLogged;
        if (handlers is null)
            return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogKind>)d)(text, stack, kind);
            }
            catch (Exception e)
            {
                // Reporting this through the event again could loop; stderr is the last resort.
#pragma warning disable RS0030 // Last resort when the console's own event fails.
                System.Console.Error.WriteLine("Console message handler failed: " + e);
#pragma warning restore RS0030
            }
        }
    }
}
