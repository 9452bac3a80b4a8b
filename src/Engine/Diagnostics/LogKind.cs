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
