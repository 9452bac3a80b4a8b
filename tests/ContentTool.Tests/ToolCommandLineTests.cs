using ContentTool.Commands;

namespace ContentTool.Tests;

/// <summary>The tool's command line in process: exit codes, and which stream each text goes to.</summary>
public sealed class ToolCommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tool-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Key => Path.Combine(dir, "key.pem");

    static string Logic => Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll");

    (int Exit, string Results, string Diagnostics) Run(params string[] args)
    {
        var results = new StringWriter();
        var diagnostics = new StringWriter();
        int exit = ToolCommandLine.Run(args, results, diagnostics);
        return (exit, results.ToString(), diagnostics.ToString());
    }

    [Theory]
    [InlineData("", "Required command was not provided")]
    [InlineData("bogus", "Unrecognized command or argument 'bogus'")]
    [InlineData("pack --bogus x --root r --logic l", "Unrecognized command or argument '--bogus'")]
    [InlineData("pack --logic l", "Option '--root' is required")]
    [InlineData("pack --root", "--root needs a value")]
    [InlineData("pack --root --build", "--root needs a value")]
    [InlineData("verify --quiet --verbose --root r", "--quiet and --verbose cannot be used together")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version 0", "--logic-version '0' is not a number above 0")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version -2", "--logic-version '-2' is not a number above 0")]
    [InlineData("pack --root {dir}/r --logic {logic} --logic-version two", "--logic-version 'two' is not a number above 0")]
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
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        var (exit, results, diagnostics) = Run(Expand(commandLine));

        Assert.True(exit == ToolCommandLine.UsageExitCode, diagnostics);
        Assert.Contains(Fill(expected), diagnostics);
        Assert.Contains("--help' for the options.", diagnostics);
        Assert.Equal("", results);
        Assert.False(Directory.Exists(Path.Combine(dir, "r")));
        Assert.False(File.Exists(Key));
    }

    string Fill(string text) => text.Replace("{dir}", dir).Replace("{logic}", Logic).Replace("{file}", Path.Combine(dir, "a-file"));

    // The signing key is always the test's own, for the verbs that take one.
    string[] Expand(string commandLine)
    {
        string text = Fill(commandLine);
        string[] words = text.Length == 0 ? [] : text.Split(' ');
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
        var pack = Run("pack", "--root", Path.Combine(dir, "r"), "--logic=" + Logic, "--logic-version", "3", "--key", Key);
        var verify = Run("verify", "--root", Path.Combine(dir, "r"), "--key", Key);
        var quiet = Run("verify", "--quiet", "--root", Path.Combine(dir, "r"), "--key", Key);

        Assert.True(pack.Exit == 0, pack.Diagnostics);
        Assert.Matches(@"^pack: done, release [0-9]+, package sha256 [0-9a-f]{64}\n$", pack.Results);
        Assert.Contains("made a new signing key at " + Key, pack.Diagnostics);
        Assert.Equal((0, "verify: the content tree is sound\n"), (verify.Exit, verify.Results));
        Assert.Equal((0, "verify: the content tree is sound\n", ""), quiet);
    }

    [Fact]
    public void Keygen_prints_only_the_public_key_on_standard_output()
    {
        var first = Run("keygen", "--key", Key);
        var again = Run("keygen", "--key", Key, "--quiet");

        Assert.Equal(0, first.Exit);
        Assert.Matches(@"^[A-Za-z0-9+/=]{80,}\n$", first.Results);
        Assert.Equal(first.Results, again.Results);
        Assert.Equal("", again.Diagnostics);
    }
}
