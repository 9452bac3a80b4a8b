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
/// Markup such as "&lt;color=#...&gt;" is passed through unchanged.
/// </remarks>
public static class EngineConsole
{
    // 0 while no engine runs: then every thread delivers its own messages (tools, tests).
    static int mainThreadId;

    /// <summary>Raised for every console message with (text, stack trace, kind).</summary>
    public static event Action<string, string, LogKind>? MessageLogged;

    /// <summary>Whether messages are echoed to stdout/stderr (benchmarks switch this off).</summary>
    public static bool EchoToStandardStreams { get; set; } = true;

    public static bool IsMainThread => mainThreadId == 0 || Environment.CurrentManagedThreadId == mainThreadId;

    public static void Log(object? message) => Write(LogKind.Log, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Write(LogKind.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Write(LogKind.Error, message?.ToString() ?? "Null", null);

    public static void Exception(Exception exception)
    {
        if (exception is TargetInvocationException { InnerException: { } inner })
            exception = inner;
        Write(LogKind.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");
    }

    /// <summary>Makes the calling thread the main thread (the host does this at boot).</summary>
    internal static void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void UnbindMainThread() => mainThreadId = 0;

    static void Write(LogKind kind, string text, string? stack)
    {
        stack ??= Environment.StackTrace;
        if (EchoToStandardStreams)
        {
#pragma warning disable RS0030 // The engine console is the one writer of the standard streams.
            var writer = kind >= LogKind.Error ? System.Console.Error : System.Console.Out;
#pragma warning restore RS0030
            writer.WriteLine(kind == LogKind.Exception && stack.Length > 0 ? text + Environment.NewLine + stack : text);
        }

        if (IsMainThread)
            Raise(text, stack, kind);
        else
            MainThread.Post(() => Raise(text, stack, kind));
    }

    static void Raise(string text, string stack, LogKind kind)
    {
        var handlers = MessageLogged;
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
