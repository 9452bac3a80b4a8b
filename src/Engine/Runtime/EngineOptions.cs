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

    /// <summary>The command line as the app was given it; the engine reads nothing from it (the app parses it).</summary>
    public IReadOnlyList<string> Args { get; init; } = [];
}
