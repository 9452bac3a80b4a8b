/*
 * Runs the tool's command line inside the test process and checks its exit code, its results and
 * its diagnostics. Most cases are theory rows holding a whole command line as one string; Fill
 * puts real paths into it, Expand splits it and may add the key option, and Run calls
 * ToolCommandLine.Run with two fresh writers and hands back what landed in them. The test
 * framework makes a new instance per case, so the temporary folder and the key path in it are not
 * shared between cases. Refused commands are also checked for what they must not leave on disk.
 */
using ContentTool.Commands;

namespace ContentTool.Tests;

/// <summary>The tool's command line in process: exit codes, and which stream each text goes to.</summary>
public sealed class ToolCommandLineTests : IDisposable
{
    /// <summary>
    /// Created by the field initializer, so it exists before the test body starts, and under a
    /// unique name, so a key or content tree from one case cannot influence another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tool-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Only a path: nothing exists there until the tool makes a key, which is why File.Exists(Key)
    /// can tell whether a refused command got that far.
    /// </summary>
    string Key => Path.Combine(dir, "key.pem");

    /// <summary>
    /// An already built assembly beside the tests, so pack can be run with --logic and needs no
    /// build.
    /// </summary>
    static string Logic => Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll");

    (int Exit, string Results, string Diagnostics) Run(params string[] args)
    {
        var results = new StringWriter();
        var diagnostics = new StringWriter();
        int exit = ToolCommandLine.Run(args, results, diagnostics);
        return (exit, results.ToString(), diagnostics.ToString());
    }

    /// <summary>
    /// A row is a command line and a part of the message it must give. Expand adds "--key" to the
    /// pack, verify and dev rows, so "pack --root" really runs as "pack --root --key FILE" and
    /// tests an option standing where a value belongs. The two numeric extremes follow from single
    /// precision: 1e39 is above 3.4028235E+38, and 1e-50 is below the smallest positive float, so
    /// it rounds to 0. Port 65536 is one past the highest port.
    /// </summary>
    [Theory]
    [InlineData("--quiet", "Required command was not provided")]
    [InlineData("bogus", "Unrecognized command or argument 'bogus'")]
    [InlineData("pack --bogus x --root r --logic l", "Unrecognized command or argument '--bogus'")]
    [InlineData("pack --logic l", "Option '--root' is required")]
    [InlineData("pack --root", "--root needs a value")]
    [InlineData("pack --root --build", "--root needs a value")]
    [InlineData("verify --quiet --verbose --root r", "--quiet and --verbose cannot be used together")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version 0", "--logic-version '0' is not a number above 0")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version -2", "--logic-version '-2' is not a number above 0")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version two", "--logic-version 'two' is not a number above 0")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version 1e39", "--logic-version '1e39' is too large: a logic version is a single-precision number, at most 3.4028235E+38")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version 1e-50", "--logic-version '1e-50' is too small: as a single-precision number it is 0")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version NaN", "--logic-version 'NaN' is not a number above 0")]
    [InlineData("pack --root {dir}/r --build --jump 1.0.0", "--jump '1.0.0' is not FROM=TO")]
    [InlineData("pack --root {dir}/r --build --logic {logic}", "pack takes --logic FILE or --build, not both")]
    [InlineData("pack --root {dir}/r", "pack needs --logic FILE, --build or --player DIR")]
    [InlineData("pack --root {file} --logic {logic}", "--root '{file}' is a file, not a folder")]
    [InlineData("verify --root {file}", "--root '{file}' is a file, not a folder")]
    [InlineData("serve --root {dir} --port 65536", "--port '65536' is not a port number")]
    [InlineData("serve --root {dir} --host localhost", "--host 'localhost' is not an IP address")]
    [InlineData("serve --root {dir} --bytes-per-second 0", "--bytes-per-second '0' is not a positive number")]
    [InlineData("serve --root {dir} --connections-per-peer 0", "--connections-per-peer '0' is not a positive number")]
    [InlineData("serve --root {dir} --connections-per-peer -3", "--connections-per-peer '-3' is not a positive number")]
    [InlineData("verify --root {dir} --public-key nonsense", "--public-key is")]
    [InlineData("dev --project {file}", "--project '{file}' is neither a folder nor a .csproj file")]
    [InlineData("dev --project {dir}", "--project '{dir}' holds no .csproj, nor does a folder in it (test projects aside)")]
    [InlineData("dev --root {dir}/r", "Option '--project' is required")]
    public void Bad_usage_exits_2_with_the_fault_on_standard_error_and_builds_or_writes_nothing(string commandLine, string expected)
    {
        // Gives the {file} rows an existing file to point at; the other rows ignore it.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        var (exit, results, diagnostics) = Run(Expand(commandLine));

        // Assert.True is used for its message: when the exit code differs, the failure shows what
        // the tool said.
        Assert.True(exit == ToolCommandLine.UsageExitCode, diagnostics);
        // The expectation goes through Fill too, because messages quote the path as it was given.
        Assert.Contains(Fill(expected), diagnostics);
        Assert.Contains("--help' for the options.", diagnostics);
        Assert.Equal("", results);
        Assert.False(Directory.Exists(Path.Combine(dir, "r")));
        Assert.False(File.Exists(Key));
    }

    /// <summary>
    /// In MSBuild ';' separates list items and %3B is the escape for it, so the second name would
    /// turn into the first when the build reads it.
    /// </summary>
    [Theory]
    [InlineData("odd;name")]
    [InlineData("odd%3Bname")]
    public void A_project_path_the_build_would_read_as_more_than_a_path_is_refused_before_anything_is_built(string folder)
    {
        string project = Path.Combine(dir, folder);
        Directory.CreateDirectory(project);
        // A project file must be there, otherwise the command would stop earlier, at the complaint
        // that the folder holds no .csproj, and never reach the path check.
        File.WriteAllText(Path.Combine(project, "Demo.csproj"), "<Project />");

        var (exit, results, diagnostics) = Run("dev", "--project", project, "--root", Path.Combine(dir, "r"), "--key", Key);

        Assert.True(exit == ToolCommandLine.UsageExitCode, diagnostics);
        Assert.Contains($"--project '{project}' cannot be built: {Path.Combine(project, "Demo.csproj")}: a path the build is given may not hold ';', '%', '*', '?' or control characters", diagnostics);
        Assert.Equal("", results);
        Assert.False(Directory.Exists(Path.Combine(project, "bin")));
        Assert.False(Directory.Exists(Path.Combine(dir, "r")));
    }

    string Fill(string text) => text.Replace("{dir}", dir).Replace("{logic}", Logic).Replace("{file}", Path.Combine(dir, "a-file"));

    // The signing key is always the test's own, for the verbs that take one.
    string[] Expand(string commandLine)
    {
        // Placeholders are filled before the split, and the split knows no quoting, so an argument
        // in a row cannot contain a space.
        string text = Fill(commandLine);
        // Splitting an empty string gives one empty word, not none, so an empty command line is
        // turned into an empty array here.
        string[] words = text.Length == 0 ? [] : text.Split(' ');
        // The "or" parts all belong to the pattern on words[0], so the length check guards every
        // one of them. "serve --port 1" comes back unchanged, while "keygen" becomes "keygen --key
        // FILE".
        return words.Length > 0 && words[0] is "pack" or "verify" or "keygen" or "dev" ? [.. words, "--key", Key] : words;
    }

    [Theory]
    [InlineData("--help", "pack")]
    [InlineData("pack --help", "--logic-version <N>")]
    [InlineData("serve -h", "--bytes-per-second <N>")]
    [InlineData("serve --help", "--connections-per-peer <N>")]
    [InlineData("verify --help", "--public-key <BASE64>")]
    [InlineData("keygen --help", "--key <FILE>")]
    [InlineData("dev --help", "--project <DIR>")]
    public void Each_verb_has_its_own_help_on_standard_output(string commandLine, string expected)
    {
        var (exit, results, diagnostics) = Run(commandLine.Split(' '));

        Assert.Equal(0, exit);
        Assert.Contains(expected, results);
        Assert.Equal("", diagnostics);
    }

    [Fact]
    public void Pack_then_verify_print_their_results_alone_on_standard_output()
    {
        // The order matters: pack creates both the tree and the key that the two verify runs read.
        // "--logic=" also covers the form with the value joined on.
        var pack = Run("pack", "--root", Path.Combine(dir, "r"), "--logic=" + Logic, "--logic-version", "3", "--key", Key);
        var verify = Run("verify", "--root", Path.Combine(dir, "r"), "--key", Key);
        var quiet = Run("verify", "--quiet", "--root", Path.Combine(dir, "r"), "--key", Key);

        Assert.True(pack.Exit == 0, pack.Diagnostics);
        // Anchored at the start, so a notice printed before the result line would fail the match.
        // A SHA-256 is 32 bytes, hence 64 hex digits.
        Assert.Matches(@"^pack: done, release [0-9]+, package sha256 [0-9a-f]{64}\n$", pack.Results);
        Assert.Contains("made a new signing key at " + Key, pack.Diagnostics);
        Assert.Equal((0, "verify: the content tree is sound\n"), (verify.Exit, verify.Results));
        // Compares the whole tuple: with --quiet the diagnostics must be empty but the verdict
        // still appears.
        Assert.Equal((0, "verify: the content tree is sound\n", ""), quiet);
    }

    [Fact]
    public void A_bare_tool_prints_the_help_as_a_usage_fault()
    {
        var (exit, results, diagnostics) = Run();

        Assert.Equal(ToolCommandLine.UsageExitCode, exit);
        Assert.Equal("", results);
        Assert.Contains("Usage:", diagnostics);
        // The verb must open an indented line and be followed by white space, so a mention inside
        // a sentence does not count as a listed command.
        Assert.All(["pack", "serve", "verify", "keygen"], verb => Assert.Matches($@"\n\s+{verb}\s", diagnostics));
        Assert.EndsWith("ContentTool: name one of the commands above.\n", diagnostics);
    }

    [Fact]
    public void The_mode_help_is_about_the_mode_and_the_rollback_is_told_with_the_version()
    {
        string help = Run("pack", "--help").Results;
        // Returns the one help line that begins with the option, and fails if there is none or
        // more than one. The added space stops "--logic" from matching "--logic-version". Only
        // that line is seen, so the words looked for must stand on the same line as the option.
        string Line(string option) => Assert.Single(help.Split('\n'), l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));

        Assert.DoesNotContain("rollback", Line("--mode"));
        Assert.DoesNotContain("release", Line("--mode"));
        Assert.Contains("rollback", Line("--logic-version"));
    }

    [Theory]
    [InlineData("keygen")]
    [InlineData("pack --root {dir}/r --logic {logic}")]
    public void A_key_option_naming_a_folder_says_so_and_makes_nothing(string commandLine)
    {
        string folder = Path.Combine(dir, "keys");
        Directory.CreateDirectory(folder);
        // Uses Fill and not Expand, which would add a second --key pointing at the test's own
        // file.
        var (exit, results, diagnostics) = Run([.. Fill(commandLine).Split(' '), "--key", folder]);

        Assert.Equal(ToolCommandLine.UsageExitCode, exit);
        Assert.Equal("", results);
        Assert.Contains($"ContentTool: --key '{folder}' is a folder, not a key file", diagnostics);
        Assert.DoesNotContain("already exists", diagnostics);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        Assert.False(Directory.Exists(Path.Combine(dir, "r")));
    }

    [Fact]
    public void Serving_on_an_address_of_another_machine_names_the_address_not_the_port()
    {
        // 192.0.2.0/24 is set aside for documentation: no machine has an address in it.
        var (exit, results, diagnostics) = Run("serve", "--root", dir, "--host", "192.0.2.7", "--port", "0");

        // Exit code 1, not the usage code: the command line is well formed and the failure comes
        // from trying to listen.
        Assert.Equal(1, exit);
        Assert.Equal("", results);
        Assert.Contains("cannot listen on 192.0.2.7:0: 192.0.2.7 is not an address of this machine; choose one of its own with --host", diagnostics);
        Assert.DoesNotContain("the port", diagnostics);
    }

    [Fact]
    public void Keygen_prints_only_the_public_key_on_standard_output()
    {
        var first = Run("keygen", "--key", Key);
        var again = Run("keygen", "--key", Key, "--quiet");

        Assert.Equal(0, first.Exit);
        Assert.Matches(@"^[A-Za-z0-9+/=]{80,}\n$", first.Results);
        // The second run finds the key the first one made. An equal public key shows it was
        // reused, not replaced, and that --quiet does not suppress the result itself.
        Assert.Equal(first.Results, again.Results);
        Assert.Equal("", again.Diagnostics);
    }
}
