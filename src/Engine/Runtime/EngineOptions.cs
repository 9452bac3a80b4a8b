namespace Engine;

/// <summary>How the host boots the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>When set, every frame lasts exactly this many unscaled seconds (headless and test runs).</summary>
    public float? FixedFrameDelta { get; init; }

    /// <summary>The command line; "--persistent-dir DIR" is read from it.</summary>
    public IReadOnlyList<string> Args { get; init; } = [];
}
