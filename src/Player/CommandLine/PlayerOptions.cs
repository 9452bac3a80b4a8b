namespace Player.CommandLine;

/// <summary>What the player's command line asked for, checked.</summary>
public sealed class PlayerOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Run until the logic's entry has run, then this many more frames; null: not asked.</summary>
    public int? UntilHandover { get; init; }

    /// <summary>End the run with the timeout exit code when it lasts longer than this.</summary>
    public TimeSpan? Timeout { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? FontPath { get; init; }

    /// <summary>The window's size in pixels; null keeps the player settings' size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public string? PersistentDir { get; init; }

    /// <summary>"host:port" of an external content server; null serves the content from the player itself.</summary>
    public string? ContentServer { get; init; }

    /// <summary>Start with the debug overlay on.</summary>
    public bool DebugOverlay { get; init; }

    /// <summary>Print the start-up's stage timings once the logic's entry has run (or the boot ends in the message box).</summary>
    public bool BootTimings { get; init; }

    /// <summary>Reload the logic in place when a new release is served (development build settings only).</summary>
    public bool Reload { get; init; }

    /// <summary>Echo the engine console's info lines on the terminal too (they always go to the log file).</summary>
    public bool Verbose { get; init; }

    /// <summary>Values for the game logic, by name without the dashes ("gallery").</summary>
    public IReadOnlyDictionary<string, string> LaunchOptions { get; init; } = new Dictionary<string, string>();
}
