/*
 * Turns the player's arguments into a PlayerOptions, or into an exit code when the run must not
 * start. Parse first tries QuickCommandLine; when that declines, ParseFully builds the
 * System.CommandLine parser from the nested Definitions class and handles help, version, errors
 * and the final options, in that order. The custom parsers in Definitions call the
 * QuickCommandLine checks for numbers, texts, seconds and sizes, so both paths share those rules.
 * The usage line and the help correction are derived from the same option list that does the
 * parsing.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Player.CommandLine;

/// <summary>
/// The player's one command-line parser: the host's, the boot's and the logic's options all come from here.
/// Unknown options and stray arguments are errors (exit 2) with the usage line; help and version exit 0.
/// </summary>
public static class PlayerCommandLine
{
    /// <summary>
    /// ParseFully returns this after it has written the errors and the usage line; the options it
    /// hands out are then plain defaults.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>The smallest and largest window side "--window-size" takes.</summary>
    public const int MinWindowSide = 100;

    /// <summary>
    /// Both bounds are quoted in the description and the error text of --window-size, so those
    /// follow a change made here.
    /// </summary>
    public const int MaxWindowSide = 16384;

    // Values handed to the game logic through AppInfo.LaunchOptions, named without the dashes:
    // adding one is one line here (a value option carries its value, a switch carries "true").
    internal static readonly (string Name, string HelpName, string Description, bool Switch)[] LaunchValues =
    [
        ("--gallery", "NAME", "Open the sample logic's gallery at this page.", false),
    ];

    // The full parser's options, apart so that a plain command line never loads them.
    static class Definitions
    {
        public static readonly Option<bool> Headless = new("--headless") { Description = "Run the same frame loop without a window." };

        /// <summary>
        /// Left out, the value is null, which means no frame limit; that is why 0 is not needed as
        /// a special value and the minimum is 1.
        /// </summary>
        public static readonly Option<int?> Frames = WholeNumber("--frames", "N", minimum: 1, "Stop after N frames.");

        /// <summary>
        /// Three cases must stay apart: left out gives null, a bare "--until-handover" gives 0, and
        /// "--until-handover 5" gives 5.
        /// </summary>
        public static readonly Option<int?> UntilHandover = WholeNumber("--until-handover", "N", minimum: 0,
            "Run until the logic's entry has run, then N more frames (default 0), and exit 0; exit 1 with the text when the boot ends in the message box.", optionalValue: true);

        public static readonly Option<TimeSpan?> Timeout = new("--timeout")
        {
            HelpName = "SECONDS",
            Description = "End the run with exit code 3 when it lasts longer than this.",
            CustomParser = ParseSeconds,
        };

        public static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "Write a PNG of the last frame.");

        public static readonly Option<string?> Font = Text("--font", "FILE", "Draw text with this font file first.");

        /// <summary>
        /// The tuple is nullable so that a missing option stays null and can be told from a size
        /// that was asked for.
        /// </summary>
        public static readonly Option<(int Width, int Height)?> WindowSize = new("--window-size")
        {
            HelpName = "WxH",
            Description = $"Open the window this many pixels wide and high (such as 800x480; each from {MinWindowSide} to {MaxWindowSide}) instead of the player settings' size.",
            CustomParser = ParseWindowSize,
        };

        public static readonly Option<string?> PersistentDir = Text("--persistent-dir", "DIR", "Where the log file, the stored settings and the downloaded logic go.");

        public static readonly Option<bool> DebugOverlay = new("--debug-overlay") { Description = "Start with the debug overlay on (F3 switches it)." };
        public static readonly Option<bool> BootTimings = new("--boot-timings")
        {
            Description = "Print on standard error how long each stage of the start-up took, once the logic's entry has run.",
        };

        public static readonly Option<bool> Verbose = new("--verbose")
        {
            Description = "Also print the engine console's info lines (the boot's steps, the content's preparation) on standard output; they always go to the log file.",
        };

        public static readonly Option<bool> Reload = new("--reload")
        {
            Description = "Development: look for a new logic release every second and on F5, and run it in place (development build settings only).",
        };

        /// <summary>
        /// The stored value is the host and port that ContentServerAddress.TryParse hands back, not
        /// the raw argument.
        /// </summary>
        public static readonly Option<string?> ContentServer = new("--content-server")
        {
            HelpName = "HOST:PORT",
            Description = "Boot from this content server instead of the player's own.",
            CustomParser = ParseContentServer,
        };

        /// <summary>
        /// A switch becomes an Option&lt;bool&gt; and the rest become text options; ParseFully
        /// tests for that type to decide how to write the value. The cast gives both branches of
        /// the conditional a common type.
        /// </summary>
        public static readonly Option[] LaunchOptions = LaunchValues.Select(v => v.Switch
            ? (Option)new Option<bool>(v.Name) { Description = v.Description }
            : Text(v.Name, v.HelpName, v.Description)).ToArray();

        /// <summary>
        /// The name is passed in as well as set on the option because the error text quotes it. The
        /// arity lets the value be left out when optionalValue is set, and otherwise demands
        /// exactly one.
        /// </summary>
        static Option<int?> WholeNumber(string name, string helpName, int minimum, string description, bool optionalValue = false) => new(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = optionalValue ? ArgumentArity.ZeroOrOne : ArgumentArity.ExactlyOne,
            CustomParser = result =>
            {
                // A bare option counts as 0 where the value is optional. Otherwise null is
                // returned without an error of its own, since the arity already makes a missing
                // value an error.
                if (result.Tokens.Count == 0)
                    return optionalValue ? 0 : null;
                string text = result.Tokens[0].Value;
                if (QuickCommandLine.TryWholeNumber(text, minimum, out int n))
                    return n;
                // AddError is what rejects the command line; the null after it is just a
                // placeholder, as ParseFully stops on errors before it reads values.
                result.AddError($"{name} needs a whole number of at least {minimum}, not '{text}'.");
                return null;
            },
        };

        static Option<string?> Text(string name, string helpName, string description) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                // A missing token is read as empty text, so that indexing never fails and one
                // check covers both cases.
                string text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
                if (QuickCommandLine.IsText(text))
                    return text;
                // A rejected text that starts with two dashes, such as "--bold", is most likely
                // the next option after a forgotten value, so the message names it.
                result.AddError(text.StartsWith("--", StringComparison.Ordinal) ? $"{name} needs a value, not the option '{text}'." : $"{name} needs a value.");
                return null;
            },
        };

        static TimeSpan? ParseSeconds(ArgumentResult result)
        {
            string text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
            // The limits are kept in TrySeconds; the message below only repeats them in words and
            // must be changed along with them.
            if (QuickCommandLine.TrySeconds(text, out var seconds))
                return seconds;
            result.AddError($"--timeout needs a number of seconds above 0 (at most a day), not '{text}'.");
            return null;
        }

        static (int Width, int Height)? ParseWindowSize(ArgumentResult result)
        {
            string text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
            // The same check serves the quick reader's side, so a size must not be accepted or
            // refused here by a rule of its own.
            if (QuickCommandLine.TryWindowSize(text, out var size))
                return size;
            result.AddError($"--window-size needs WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (such as 800x480), not '{text}'.");
            return null;
        }

        static string? ParseContentServer(ArgumentResult result)
        {
            string text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
            if (ContentServerAddress.TryParse(text, out string? hostAndPort, out string problem))
                return hostAndPort;
            // The problem text completes this sentence, so it has to be a phrase that fits after
            // the option's name and has no full stop.
            result.AddError("--content-server " + problem + ".");
            return null;
        }

        /// <summary>
        /// Each call makes a new root command around the same static option objects. ParseFully
        /// reads results through those objects, so they must be the very ones added here. A new
        /// option belongs in this list, which also puts it in the help and the usage line.
        /// </summary>
        public static RootCommand Build()
        {
            var root = new RootCommand("Boots the game: checks the logic version with the content server, fetches a newer logic and hands over to it.")
            {
                Headless, Frames, UntilHandover, Timeout, Screenshot, Font, WindowSize, PersistentDir, ContentServer, DebugOverlay, BootTimings, Verbose, Reload,
            };
            foreach (var option in LaunchOptions)
                root.Options.Add(option);
            // Looks for the presence of a result, not a value, so a bare "--until-handover" beside
            // "--frames 10" is refused too. The error leads to the usage exit code.
            root.Validators.Add(result =>
            {
                if (result.GetResult(Definitions.Frames) is not null && result.GetResult(Definitions.UntilHandover) is not null)
                    result.AddError("--frames and --until-handover cannot be used together; bound a run to the hand-over with --timeout.");
            });
            return root;
        }
    }

    /// <summary>The help writes every value as required ("&lt;N&gt;"); one that may be left out shows as "[N]", as in the usage line (same width, so the columns stay).</summary>
    static string WithOptionalValues(string help)
    {
        // Boolean options also accept an optional value, so they are left out by type.
        // "--until-handover <N>" becomes "--until-handover [N]". The replacement relies on the
        // library's exact spelling of name and value; if that differs, the help stays as it was.
        foreach (var o in Definitions.Build().Options.Where(o => o.Arity is { MinimumNumberOfValues: 0, MaximumNumberOfValues: > 0 } && o.ValueType != typeof(bool)))
            help = help.Replace($"{o.Name} <{o.HelpName}>", $"{o.Name} [{o.HelpName}]", StringComparison.Ordinal);
        return help;
    }

    /// <summary>The usage line: every option, so that it never falls behind them.</summary>
    public static string Usage
    {
        get
        {
            // Gives "[--headless]" for a switch, "[--until-handover [N]]" for an optional value
            // and "[--frames N]" for a required one. Switches are tested first because their arity
            // also has a minimum of 0, and the second form would print empty brackets for them.
            var parts = Definitions.Build().Options.Where(o => o is not HelpOption and not VersionOption).Select(o =>
                o.Arity.MaximumNumberOfValues == 0 || o.ValueType == typeof(bool) ? $"[{o.Name}]"
                : o.Arity.MinimumNumberOfValues == 0 ? $"[{o.Name} [{o.HelpName}]]"
                : $"[{o.Name} {o.HelpName}]");
            return "Usage: Player " + string.Join(' ', parts);
        }
    }

    /// <summary>
    /// Reads the command line. Returns an exit code when the player must stop now (0 after help or the version,
    /// 2 after an error, told on <paramref name="error"/>), or null with the options to run with.
    /// </summary>
    public static int? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The quick reader gets no writers, so help, version and error output come from
        // ParseFully, which also replaces the options set by the declined attempt.
        return QuickCommandLine.TryRead(args, out options) ? null : ParseFully(args, output, error, out options);
    }

    /// <summary>What <see cref="Parse"/> does with a command line the quick reader declines.</summary>
    internal static int? ParseFully(IReadOnlyList<string> args, TextWriter output, TextWriter error, out PlayerOptions options)
    {
        // Set before any early return, so a caller that receives an exit code still gets a
        // non-null object.
        options = new PlayerOptions();
        ParseResult result = Definitions.Build().Parse(args);
        // The root has no action of its own: an action here is --help or --version (or the error report).
        if (result.Action is HelpAction)
        {
            // The help is caught in a string first because its optional values have to be
            // rewritten before it reaches the output.
            var help = new StringWriter();
            int shown = result.Invoke(new InvocationConfiguration { Output = help, Error = error });
            output.Write(WithOptionalValues(help.ToString()));
            return shown;
        }

        // This runs the version action. The library's error action is excluded so that errors fall
        // through to the player's own wording and exit code below.
        if (result.Action is { } action and not ParseErrorAction)
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
                error.WriteLine("player: " + e.Message);
            error.WriteLine(Usage);
            error.WriteLine("Run 'Player --help' for what each option does.");
            return UsageExitCode;
        }

        var launch = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var option in Definitions.LaunchOptions)
        {
            // An option that was not given gets no key, so absence can be told from an empty or
            // "false" value.
            if (result.GetResult(option) is not { } given)
                continue;
            string name = option.Name.TrimStart('-');
            // "--gallery Lists" is stored as "gallery" with the value "Lists". A switch is stored
            // as the word "true" or "false", since the dictionary holds strings.
            launch[name] = option is Option<bool> flag ? (result.GetValue(flag) ? "true" : "false") : given.GetValueOrDefault<string?>() ?? "";
        }

        // Each option of Definitions needs its line here, or it would parse and appear in the help
        // without any effect; launch values travel in the dictionary instead. UntilHandover checks
        // for a result first, because its fallback of 0 would otherwise turn a missing option into
        // a request to stop at the hand-over.
        options = new PlayerOptions
        {
            Headless = result.GetValue(Definitions.Headless),
            Frames = result.GetValue(Definitions.Frames),
            UntilHandover = result.GetResult(Definitions.UntilHandover) is null ? null : result.GetValue(Definitions.UntilHandover) ?? 0,
            Timeout = result.GetValue(Definitions.Timeout),
            ScreenshotPath = result.GetValue(Definitions.Screenshot),
            FontPath = result.GetValue(Definitions.Font),
            WindowSize = result.GetValue(Definitions.WindowSize),
            PersistentDir = result.GetValue(Definitions.PersistentDir),
            ContentServer = result.GetValue(Definitions.ContentServer),
            DebugOverlay = result.GetValue(Definitions.DebugOverlay),
            BootTimings = result.GetValue(Definitions.BootTimings),
            Verbose = result.GetValue(Definitions.Verbose),
            Reload = result.GetValue(Definitions.Reload),
            LaunchOptions = launch,
        };
        return null;
    }
}
