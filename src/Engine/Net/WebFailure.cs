namespace Engine;

/// <summary>Why a <see cref="WebRequest"/> failed, so that a caller can tell a dead host from a bad answer.</summary>
public enum WebFailure
{
    None,

    /// <summary>No connection: refused, reset, no route, a name that does not resolve.</summary>
    Unreachable,

    /// <summary>The server answered with a status that is not a success.</summary>
    Status,

    /// <summary>Nothing arrived for the stall bound, before or during the body.</summary>
    Stalled,

    /// <summary>The body arrived, on average, slower than the minimum rate.</summary>
    TooSlow,

    /// <summary>The body is, or was announced as, larger than the request's bound.</summary>
    TooLarge,

    /// <summary>The answer broke the protocol (a range that does not continue the kept bytes, for one).</summary>
    BadAnswer,

    /// <summary>A local file could not be read or written, or the URL is not one this request can fetch.</summary>
    Local,

    /// <summary>The request was disposed while it ran.</summary>
    Aborted,
}
