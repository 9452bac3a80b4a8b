using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using BuildRuntime.Settings;

namespace ContentTool.Commands;

/// <summary>
/// The content tool's command line: the verbs pack, serve, dev, verify and keygen, each with its own --help;
/// --version; --quiet and --verbose on every verb. Exit codes: 0 success, 1 failure (verify: problems
/// found), 2 bad usage (unknown verbs and options among it).
/// </summary>
public static class ToolCommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Recursive makes the option valid after each verb as well as before it. Being static, the
    /// same instance is used to declare the option and to read its value.
    /// </summary>
    internal static readonly Option<bool> Quiet = new("--quiet", "-q") { Description = "Print only results and errors.", Recursive = true };

    internal static readonly Option<bool> Verbose = new("--verbose", "-v") { Description = "Also print every step's details.", Recursive = true };

    static RootCommand Build(TextWriter results, TextWriter diagnostics)
    {
        var root = new RootCommand("Prepares, serves and checks the game's logic packages with the same ciphers and signatures as the player.")
        {
            Quiet, Verbose,
        };
        root.Subcommands.Add(PackCommand.Create(results, diagnostics));
        root.Subcommands.Add(ServeCommand.Create(results, diagnostics));
        root.Subcommands.Add(DevCommand.Create(results, diagnostics));
        root.Subcommands.Add(VerifyCommand.Create(results, diagnostics));
        root.Subcommands.Add(KeygenCommand.Create(results, diagnostics));
        return root;
    }

    public static int Run(IReadOnlyList<string> args, TextWriter results, TextWriter diagnostics)
    {
        // No verb at all: what the tool can do, as a usage fault (the help itself goes to the results with --help).
        if (args.Count == 0)
        {
            Build(results, diagnostics).Parse(["--help"]).Invoke(new InvocationConfiguration { Output = diagnostics, Error = diagnostics });
            diagnostics.WriteLine("ContentTool: name one of the commands above.");
            return UsageExitCode;
        }

        ParseResult parsed = Build(results, diagnostics).Parse(args);
        if (parsed.Errors.Count > 0 && parsed.Action is null or ParseErrorAction)
        {
            foreach (var e in parsed.Errors)
                diagnostics.WriteLine("ContentTool: " + e.Message);
            string verb = parsed.CommandResult.Command is RootCommand ? "" : parsed.CommandResult.Command.Name + " ";
            diagnostics.WriteLine($"Run 'ContentTool {verb}--help' for the options.");
            return UsageExitCode;
        }

        return parsed.Invoke(new InvocationConfiguration
        {
            Output = results,
            Error = diagnostics,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }

    internal static ToolOutput OutputFor(ParseResult parsed, TextWriter results, TextWriter diagnostics) =>
        new(results, diagnostics, parsed.GetValue(Quiet) ? ToolOutput.Level.Quiet : parsed.GetValue(Verbose) ? ToolOutput.Level.Verbose : ToolOutput.Level.Normal);

    /// <summary>Runs a verb's body with the exit codes of the tool: usage faults 2, operational failures 1.</summary>
    internal static void SetGuardedAction(this Command command, TextWriter results, TextWriter diagnostics, Func<ParseResult, ToolOutput, int> body)
    {
        command.SetAction(parsed =>
        {
            // The parser accepts both options together, so the conflict is caught here, before an
            // output level is chosen or the body runs.
            if (parsed.GetValue(Quiet) && parsed.GetValue(Verbose))
            {
                diagnostics.WriteLine("ContentTool: --quiet and --verbose cannot be used together.");
                diagnostics.WriteLine($"Run 'ContentTool {command.Name} --help' for the options.");
                return UsageExitCode;
            }

            var output = OutputFor(parsed, results, diagnostics);
            // Stays in force until the handlers below have finished, because the using scope
            // encloses the whole try statement.
            using var console = output.CaptureEngineConsole();
            try
            {
                return body(parsed, output);
            }
            catch (UsageException e)
            {
                output.Error(e.Message);
                output.Diagnostics.WriteLine($"Run 'ContentTool {command.Name} --help' for the options.");
                return UsageExitCode;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or BuildSettingsException)
            {
                // Names the failures a user can meet in normal operation; other exception types
                // pass through with their stack trace intact.
                output.Error(e.Message);
                return 1;
            }
        });
    }

    /// <summary>A folder option's value: a file of that name is a usage fault; a missing folder is allowed when <paramref name="mayBeNew"/>.</summary>
    internal static string Folder(string option, string path, bool mayBeNew)
    {
        // Tested first, because Directory.Exists is false for a file too and would report it as a
        // missing folder with exit code 1.
        if (File.Exists(path))
            throw new UsageException($"{option} '{path}' is a file, not a folder");
        if (!mayBeNew && !Directory.Exists(path))
            throw new IOException($"{path}: no such folder");
        // The folder is neither created nor made absolute here; with mayBeNew it may still be
        // missing.
        return path;
    }

    /// <summary>
    /// Leaving the option out is a parse error, so verbs can call GetRequiredValue without a check
    /// of their own.
    /// </summary>
    internal static Option<string> RequiredText(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        Required = true,
        CustomParser = NotAnOption(name),
    };

    /// <summary>
    /// An option left out yields null, which the verbs use to apply their defaults with ??.
    /// </summary>
    internal static Option<string?> OptionalText(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = NotAnOption(name),
    };

    // A following option is not a value: "--root --build" is a mistake, not a folder named "--build".
    static Func<ArgumentResult, string> NotAnOption(string name) => result =>
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
        // Only a double dash is refused, so a value like "-5" gets through to the verb's own
        // check. A file whose name starts with two dashes can be given as "./--name".
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
            result.AddError($"{name} needs a value.");
        // Returned even after an error; Run then stops before a verb could use it.
        return text;
    };

    /// <summary>
    /// Each call makes a new option for one verb. It carries no default itself: null leads the key
    /// code to SigningKeyStore.DefaultPath().
    /// </summary>
    internal static Option<string?> KeyOption() =>
        OptionalText("--key", "FILE", "Signing key (default: CONTENT_SIGNING_KEY, else a per-user development key).");
}
