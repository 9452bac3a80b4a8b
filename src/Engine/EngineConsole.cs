namespace Engine;

/// <summary>Kind of a console message, in rising severity.</summary>
public enum LogKind
{
    Log,
    Warning,
    Assertion,
    Error,
    Exception,
}

/// <summary>
/// The engine console: three outputs plus a message event that sees every message.
/// </summary>
public static class EngineConsole
{
    /// <summary>Raised for every console message with (text, stack trace, kind).</summary>
    public static event Action<string, string, LogKind>? MessageLogged;

    public static void Log(object? message) => Write(LogKind.Log, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Write(LogKind.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Write(LogKind.Error, message?.ToString() ?? "Null", null);

    public static void Exception(Exception exception) =>
        Write(LogKind.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    static void Write(LogKind kind, string text, string? stack)
    {
        stack ??= Environment.StackTrace;
        var writer = kind >= LogKind.Error ? System.Console.Error : System.Console.Out;
        writer.WriteLine(text);
        MessageLogged?.Invoke(text, stack, kind);
    }
}
