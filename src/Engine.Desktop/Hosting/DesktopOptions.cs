namespace Engine.Desktop;

/// <summary>
/// How the desktop host runs: window or headless, how long, and what it leaves behind.
/// The app fills it from its own command line; the host reads no command line.
/// </summary>
public sealed class DesktopOptions
{
    // The app's option names for these settings, for messages that tell the user what to change.
    public const string HeadlessOption = "--headless";
    public const string FramesOption = "--frames";
    public const string ScreenshotOption = "--screenshot";
    public const string FontOption = "--font";

    /// <summary>Environment variable naming a font file to draw text with.</summary>
    public const string FontVariable = "GAME_FONT";

    /// <summary>Frame rate used while the engine leaves it to the host (target frame rate -1).</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Run the same frame loop without a window and without touching the graphics library.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames and quit cleanly; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame before closing (absolute, or relative to the current directory).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A font file to draw text with; wins over <see cref="FontVariable"/> and the system fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>Duration of every headless frame in seconds; headless runs step as fast as they can.</summary>
    public float HeadlessFrameDelta { get; init; } = 1f / DefaultFrameRate;

    /// <summary>
    /// A test clock: every frame lasts this many seconds, with a window too, and windowed frames are not paced to
    /// real time, so timers advance by frames however fast the machine draws. Null: a window measures its frames
    /// and paces them to the target rate; a headless run uses <see cref="HeadlessFrameDelta"/>.
    /// </summary>
    public float? FixedFrameDelta { get; init; }

    /// <summary>Start with the debug overlay on (its key, F3, still switches it).</summary>
    public bool DebugOverlay { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Passes the window draws besides its own (world, UI, GUI, overlay), placed among them by their order.</summary>
    public IReadOnlyList<IRenderPass> RenderPasses { get; init; } = [];

    /// <summary>
    /// Asked after every frame (and while minimised): an exit code ends the run there, null goes on.
    /// A frame that ends the run is the last one drawn, so a screenshot shows it.
    /// </summary>
    public Func<int?>? ExitCheck { get; init; }
}
