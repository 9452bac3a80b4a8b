namespace Engine;

/// <summary>Things a routine can yield to wait on, besides null (next frame), a web request and another routine.</summary>
public static class Wait
{
    /// <summary>Resumes on the first frame whose scaled time has advanced by at least this much.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resumes on the first later frame on which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition ?? throw new ArgumentNullException(nameof(condition)));
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
