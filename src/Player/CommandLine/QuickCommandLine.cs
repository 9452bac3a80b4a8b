using System.Globalization;

namespace Player.CommandLine;

/// <summary>
/// Reads the plain command lines (known options, each once, with good values) without the parser library, whose
/// first use costs the start-up milliseconds of type loading and compilation. Anything else (help, the version,
/// an error, a form it does not know such as "--name:value", "@file" or a repeated option) it declines, and the
/// full parser reads it, with its error texts. The value rules are shared with the full parser.
/// </summary>
internal static class QuickCommandLine
{
    internal enum Kind { Switch, Value, OptionalValue }

    // Every option of the full parser by name, and how it takes its value.
    static readonly (string Name, Kind Kind)[] Known =
    [
        ("--headless", Kind.Switch), ("--frames", Kind.Value), ("--until-handover", Kind.OptionalValue), ("--timeout", Kind.Value),
        ("--screenshot", Kind.Value), ("--font", Kind.Value), ("--window-size", Kind.Value), ("--persistent-dir", Kind.Value),
        ("--content-server", Kind.Value), ("--debug-overlay", Kind.Switch), ("--boot-timings", Kind.Switch), ("--verbose", Kind.Switch), ("--reload", Kind.Switch),
    ];

    /// <summary>The options of a plain command line, or false when the full parser must read it.</summary>
    public static bool TryRead(IReadOnlyList<string> args, out PlayerOptions options)
    {
        options = null!;
        var values = new string?[Known.Length];
        var launch = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string token = args[i];
            if (!token.StartsWith("--", StringComparison.Ordinal))
                return false;
            string name = token;
            string? inline = null;
            int delimiter = token.AsSpan(2).IndexOfAny('=', ':');
            if (delimiter >= 0)
            {
                if (token[delimiter + 2] != '=' || delimiter + 3 == token.Length)
                    return false;
                name = token[..(delimiter + 2)];
                inline = token[(delimiter + 3)..];
            }

            int known = IndexOf(name);
            Kind kind;
            if (known >= 0)
                kind = Known[known].Kind;
            else if (LaunchValue(name) is { } value)
                kind = value.Switch ? Kind.Switch : Kind.Value;
            else
                return false;

            string given;
            bool hasNext = i + 1 < args.Count && IsValueToken(args[i + 1]);
            switch (kind)
            {
                // "--switch=false" is the full parser's; a value after a switch ends the loop below as a non-option.
                case Kind.Switch when inline is not null:
                    return false;
                case Kind.Switch:
                    given = "true";
                    break;
                case Kind.Value when inline is null && !hasNext:
                    return false;
                case Kind.OptionalValue when inline is null && !hasNext:
                    given = "";
                    break;
                default:
                    given = inline ?? args[++i];
                    break;
            }

            if (known >= 0)
            {
                if (values[known] is not null)
                    return false;
                values[known] = given;
            }
            else if (!launch.TryAdd(name[2..], given) || (kind == Kind.Value && !IsText(given)))
            {
                return false;
            }
        }

        bool Switch(string name) => values[IndexOf(name)] is not null;
        string? Value(string name) => values[IndexOf(name)];

        int? frames = null, untilHandover = null;
        TimeSpan? timeout = null;
        string? contentServer = null;
        if (Value("--frames") is { } f)
        {
            if (!TryWholeNumber(f, 1, out int n)) return false;
            frames = n;
        }
        if (Value("--until-handover") is { } u)
        {
            if (u.Length == 0) untilHandover = 0;
            else if (TryWholeNumber(u, 0, out int n)) untilHandover = n;
            else return false;
        }
        if (frames is not null && untilHandover is not null)
            return false;
        if (Value("--timeout") is { } t)
        {
            if (!TrySeconds(t, out var seconds)) return false;
            timeout = seconds;
        }
        foreach (string text in new[] { "--screenshot", "--font", "--persistent-dir" })
        {
            if (Value(text) is { } v && !IsText(v))
                return false;
        }
        if (Value("--content-server") is { } server && !ContentServerAddress.TryParse(server, out contentServer, out _))
            return false;
        (int Width, int Height)? windowSize = null;
        if (Value("--window-size") is { } sizeText)
        {
            if (!TryWindowSize(sizeText, out var size)) return false;
            windowSize = size;
        }

        options = new PlayerOptions
        {
            Headless = Switch("--headless"),
            Frames = frames,
            UntilHandover = untilHandover,
            Timeout = timeout,
            ScreenshotPath = Value("--screenshot"),
            FontPath = Value("--font"),
            WindowSize = windowSize,
            PersistentDir = Value("--persistent-dir"),
            ContentServer = contentServer,
            DebugOverlay = Switch("--debug-overlay"),
            BootTimings = Switch("--boot-timings"),
            Verbose = Switch("--verbose"),
            Reload = Switch("--reload"),
            LaunchOptions = launch,
        };
        return true;
    }

    // What the full parser would take as a value: not an option, not a response file.
    static bool IsValueToken(string token) => token.Length > 0 && token[0] is not '-' and not '@';

    static int IndexOf(string name)
    {
        for (int i = 0; i < Known.Length; i++)
        {
            if (Known[i].Name == name)
                return i;
        }
        return -1;
    }

    static (string Name, string HelpName, string Description, bool Switch)? LaunchValue(string name)
    {
        foreach (var value in PlayerCommandLine.LaunchValues)
        {
            if (value.Name == name)
                return value;
        }
        return null;
    }

    /// <summary>A whole number of at least <paramref name="minimum"/>, digits only.</summary>
    internal static bool TryWholeNumber(string text, int minimum, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= minimum;

    /// <summary>A text value: not blank, and not a following option ("--screenshot --headless" is a mistake, not a file).</summary>
    internal static bool IsText(string text) => !string.IsNullOrWhiteSpace(text) && !text.StartsWith("--", StringComparison.Ordinal);

    /// <summary>WIDTHxHEIGHT in pixels, each side within the player's bounds.</summary>
    internal static bool TryWindowSize(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= PlayerCommandLine.MinWindowSide and <= PlayerCommandLine.MaxWindowSide
            && h is >= PlayerCommandLine.MinWindowSide and <= PlayerCommandLine.MaxWindowSide)
        {
            size = (w, h);
            return true;
        }
        return false;
    }

    /// <summary>Seconds above 0, at most a day.</summary>
    internal static bool TrySeconds(string text, out TimeSpan span)
    {
        bool ok = double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
            && seconds > 0 && seconds <= TimeSpan.FromDays(1).TotalSeconds;
        span = ok ? TimeSpan.FromSeconds(seconds) : default;
        return ok;
    }
}
