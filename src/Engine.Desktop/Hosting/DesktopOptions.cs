using System.Globalization;

namespace Engine.Desktop;

/// <summary>How the desktop host runs: window or headless, how long, and what it leaves behind.</summary>
public sealed class DesktopOptions
{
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

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>The whole command line, handed on to the engine (which reads its own options from it).</summary>
    public IReadOnlyList<string> Args { get; init; } = [];

    /// <summary>The usage line of the host's own options.</summary>
    public const string Usage = "options: [--headless] [--frames N] [--screenshot FILE] [--font FILE]";

    /// <summary>
    /// Reads the host's options from a command line, in the forms "--frames N" and "--frames=N".
    /// Options the host does not know are left for the engine and the game.
    /// </summary>
    /// <exception cref="FormatException">An option is missing its value or has a bad one.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var headless = false;
        int? frames = null;
        string? screenshot = null;
        string? font = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == HeadlessOption)
            {
                headless = true;
                continue;
            }

            if (TakeValue(args, ref i, FramesOption) is { } framesText)
            {
                if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    throw new FormatException($"{FramesOption} needs a whole number of frames of at least 1, not '{framesText}'.");
                frames = n;
            }
            else if (TakeValue(args, ref i, ScreenshotOption) is { } shot)
                screenshot = shot;
            else if (TakeValue(args, ref i, FontOption) is { } fontFile)
                font = fontFile;
        }

        return new DesktopOptions
        {
            Headless = headless,
            Frames = frames,
            ScreenshotPath = screenshot,
            FontPath = font,
            Args = args.ToArray(),
        };
    }

    /// <summary>The value of <paramref name="option"/> when args[i] is that option, or null when it is another argument.</summary>
    static string? TakeValue(IReadOnlyList<string> args, ref int i, string option)
    {
        var arg = args[i];
        if (arg.Length > option.Length && arg.StartsWith(option, StringComparison.Ordinal) && arg[option.Length] == '=')
            return RequireText(arg[(option.Length + 1)..], option);
        if (arg != option)
            return null;
        // A following option is not a value: "--screenshot --headless" is a mistake, not a file named "--headless".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{option} needs a value.");
        return RequireText(args[++i], option);
    }

    static string RequireText(string value, string option) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{option} needs a value.") : value;
}
