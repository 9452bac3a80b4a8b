namespace Engine;

/// <summary>How the host boots the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>When set, every frame lasts exactly this many unscaled seconds (headless and test runs).</summary>
    public float? FixedFrameDelta { get; init; }

    /// <summary>
    /// How long a web request may receive nothing (no answer, or no further body bytes) before it fails;
    /// the default for every <see cref="WebRequest"/> made while this engine runs.
    /// </summary>
    public TimeSpan WebRequestStallTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The lowest average rate, in bytes per second, a web request's body may arrive at once
    /// <see cref="WebRequestRateGrace"/> has passed; a trickle below it fails. 0 turns the check off.
    /// </summary>
    public long WebRequestMinimumRate { get; init; } = 1024;

    /// <summary>How long a web request runs before <see cref="WebRequestMinimumRate"/> applies.</summary>
    public TimeSpan WebRequestRateGrace { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The clock of the engine's real-time bounds (a web request's stall and rate bounds), which frame time must
    /// not stretch; the system's clock unless a test puts one of its own here.
    /// </summary>
    public TimeProvider RealTime { get; init; } = TimeProvider.System;
}
