using Player.CommandLine;

namespace Player.Tests.CommandLine;

public sealed class PlayerCommandLineTests
{
    /// <summary>
    /// Returns both streams as text beside the result, so that a test expecting success can show
    /// the parser's error as its failure message.
    /// </summary>
    static (int? Exit, PlayerOptions Options, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int? exit = PlayerCommandLine.Parse(args, output, error, out var options);
        return (exit, options, output.ToString(), error.ToString());
    }

    public static TheoryData<string[], bool, int?, int?, string?, string?, string?> Valid => new()
    {
        { [], false, null, null, null, null, null },
        { ["--headless"], true, null, null, null, null, null },
        { ["--frames", "120", "--screenshot", "out/shot.png"], false, 120, null, "out/shot.png", null, null },
        { ["--frames=7", "--screenshot=a.png", "--headless"], true, 7, null, "a.png", null, null },
        { ["--until-handover"], false, null, 0, null, null, null },
        { ["--until-handover", "--headless"], true, null, 0, null, null, null },
        { ["--until-handover", "30", "--headless"], true, null, 30, null, null, null },
        { ["--until-handover=5"], false, null, 5, null, null, null },
        { ["--persistent-dir", "/tmp/p", "--content-server", "localhost:8080"], false, null, null, null, "/tmp/p", "localhost:8080" },
        { ["--content-server=127.0.0.1:1"], false, null, null, null, null, "127.0.0.1:1" },
        { ["--content-server", "[::1]:65535"], false, null, null, null, null, "[::1]:65535" },
        { ["--content-server", "cdn.example.com:080"], false, null, null, null, null, "cdn.example.com:80" },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Reads_every_option_in_both_forms_and_leaves_the_others_unset(string[] args, bool headless, int? frames, int? untilHandover, string? screenshot,
        string? persistentDir, string? server)
    {
        var (exit, o, _, error) = Parse(args);

        Assert.True(exit is null, error);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(untilHandover, o.UntilHandover);
        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(persistentDir, o.PersistentDir);
        Assert.Equal(server, o.ContentServer);
        Assert.Equal((null, null, null, false, false, false, false), (o.Timeout, o.FontPath, o.WindowSize, o.DebugOverlay, o.BootTimings, o.Verbose, o.Reload));
        Assert.Empty(o.LaunchOptions);
    }

    // The quick reader takes these plain lines; each must give what the full parser gives.
    [Theory]
    [InlineData("")]
    [InlineData("--headless --until-handover --timeout 120 --persistent-dir /tmp/p --boot-timings")]
    [InlineData("--until-handover 30 --headless --debug-overlay")]
    [InlineData("--until-handover=5 --gallery=buttons --font /f.ttf")]
    [InlineData("--frames=7 --screenshot=a.png --persistent-dir=/a=b")]
    [InlineData("--frames 120 --screenshot out/shot.png --timeout 2.5 --gallery buttons")]
    [InlineData("--content-server cdn.example.com:080 --timeout=0.25")]
    [InlineData("--content-server=[::1]:65535 --font=a:b")]
    [InlineData("--window-size 800x480 --verbose --headless")]
    [InlineData("--reload --content-server 127.0.0.1:8080")]
    [InlineData("--window-size=100X16384")]
    public void A_plain_command_line_reads_as_the_full_parser_reads_it(string commandLine)
    {
        string[] args = commandLine.Length == 0 ? [] : commandLine.Split(' ');

        Assert.True(QuickCommandLine.TryRead(args, out var quick));
        Assert.Null(PlayerCommandLine.ParseFully(args, TextWriter.Null, TextWriter.Null, out var full));
        Assert.Equal(Describe(full), Describe(quick));
    }

    // Forms only the full parser reads rightly (or refuses with its text): the quick reader leaves them to it.
    [Theory]
    [InlineData("--headless true")]
    [InlineData("--headless=false")]
    [InlineData("--frames:7")]
    [InlineData("--frames 5 --frames 6")]
    [InlineData("--gallery a --gallery b")]
    [InlineData("@args.rsp")]
    [InlineData("--font @f.ttf")]
    [InlineData("--until-handover stray")]
    [InlineData("--timeout 1e3")]
    [InlineData("--window-size 99x480")]
    [InlineData("--verbose true")]
    [InlineData("--gallery=")]
    [InlineData("--gallery= ")]
    [InlineData("-h")]
    [InlineData("--version")]
    [InlineData("[diagram] --headless")]
    public void Other_forms_are_left_to_the_full_parser(string commandLine)
    {
        Assert.False(QuickCommandLine.TryRead(commandLine.Split(' '), out _));
    }

    static string Describe(PlayerOptions o) => string.Join("|", o.Headless, o.Frames, o.UntilHandover, o.Timeout, o.ScreenshotPath, o.FontPath,
        o.WindowSize, o.Verbose, o.PersistentDir, o.ContentServer, o.DebugOverlay, o.BootTimings, o.Reload, string.Join(",", o.LaunchOptions.Select(p => p.Key + "=" + p.Value)));

    [Fact]
    public void Folder_font_timeout_and_the_logic_s_values_come_through()
    {
        var (exit, o, _, error) = Parse("--persistent-dir=/data/p", "--font", "/f.ttf", "--timeout", "2.5", "--gallery", "buttons");

        Assert.True(exit is null, error);
        Assert.Equal("/data/p", o.PersistentDir);
        Assert.Equal("/f.ttf", o.FontPath);
        Assert.Equal(TimeSpan.FromSeconds(2.5), o.Timeout);
        // An option meant for the logic lands in LaunchOptions under its name without the dashes,
        // so "--gallery buttons" becomes gallery = buttons.
        Assert.Equal(new Dictionary<string, string> { ["gallery"] = "buttons" }, o.LaunchOptions);
        Assert.False(o.DebugOverlay);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, null, null)]
    [InlineData(new[] { "--window-size", "800x480" }, 800, 480)]
    [InlineData(new[] { "--window-size=1920X1080" }, 1920, 1080)]
    [InlineData(new[] { "--window-size", "100x16384" }, 100, 16384)]
    public void The_window_size_comes_through_or_stays_unset(string[] args, int? width, int? height)
    {
        var (exit, o, _, error) = Parse(args);

        Assert.True(exit is null, error);
        Assert.Equal(width, o.WindowSize?.Width);
        Assert.Equal(height, o.WindowSize?.Height);
    }

    [Fact]
    public void The_debug_overlay_switch_is_the_players_not_the_logics()
    {
        var (exit, o, _, error) = Parse("--debug-overlay", "--headless");

        Assert.True(exit is null, error);
        Assert.True(o.DebugOverlay);
        // Proves that the player's own switches do not leak into the values handed to the logic.
        Assert.Empty(o.LaunchOptions);
    }

    [Theory]
    [InlineData("--frame 5", "Unrecognized command or argument '--frame'")]
    [InlineData("stray", "Unrecognized command or argument 'stray'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData("--frames=", "--frames")]
    [InlineData("--until-handover -1", "--until-handover")]
    [InlineData("--frames 3 --until-handover", "--frames and --until-handover cannot be used together")]
    [InlineData("--timeout 0", "--timeout needs a number of seconds above 0")]
    [InlineData("--timeout soon", "--timeout needs a number of seconds above 0")]
    [InlineData("--screenshot --headless", "--screenshot needs a value, not the option '--headless'")]
    [InlineData("--persistent-dir", "--persistent-dir")]
    [InlineData("--persistent-dir --headless", "--persistent-dir needs a value, not the option '--headless'")]
    [InlineData("--persistent-dir= ", "--persistent-dir needs a value.")]
    [InlineData("--gallery", "--gallery")]
    [InlineData("--window-size", "--window-size")]
    [InlineData("--window-size 800", "--window-size needs WIDTHxHEIGHT in pixels, each from 100 to 16384 (such as 800x480), not '800'")]
    [InlineData("--window-size 800x", "not '800x'")]
    [InlineData("--window-size x480", "not 'x480'")]
    [InlineData("--window-size 99x480", "not '99x480'")]
    [InlineData("--window-size 800x16385", "not '800x16385'")]
    [InlineData("--window-size -800x480", "not '-800x480'")]
    [InlineData("--window-size 800x480x2", "not '800x480x2'")]
    [InlineData("--content-server 127.0.0.1:99999", "--content-server needs a port from 1 to 65535, not '99999'")]
    [InlineData("--content-server 127.0.0.1:0", "--content-server needs a port from 1 to 65535, not '0'")]
    [InlineData("--content-server http://127.0.0.1:8080", "--content-server needs HOST:PORT without a scheme")]
    [InlineData("--content-server ::::", "--content-server needs HOST:PORT (such as 127.0.0.1:8080), not '::::'")]
    [InlineData("--content-server ::1:8080", "--content-server needs an IPv6 address in brackets")]
    [InlineData("--content-server [nonsense]:8080", "--content-server has no valid host name or address")]
    [InlineData("--content-server 127.0.0.1", "--content-server needs HOST:PORT (such as 127.0.0.1:8080), not '127.0.0.1'")]
    [InlineData("--content-server bad_host!:80", "--content-server has no valid host name or address")]
    public void A_bad_command_line_exits_2_naming_the_fault_with_the_usage_line(string commandLine, string expected)
    {
        // Split keeps empty pieces, so "--persistent-dir= " becomes "--persistent-dir=" and an
        // empty argument. Values containing a space cannot be written in these rows.
        var (exit, _, output, error) = Parse(commandLine.Split(' '));

        Assert.Equal(PlayerCommandLine.UsageExitCode, exit);
        Assert.Contains(expected, error);
        Assert.Contains(PlayerCommandLine.Usage, error);
        // Nothing may reach standard output on a usage error, so a script reading that stream gets
        // no stray text.
        Assert.Equal("", output);
    }

    [Fact]
    public void The_usage_line_names_every_option_with_its_value()
    {
        Assert.Equal(
            "Usage: Player [--headless] [--frames N] [--until-handover [N]] [--timeout SECONDS] [--screenshot FILE] [--font FILE] [--window-size WxH]"
            + " [--persistent-dir DIR] [--content-server HOST:PORT] [--debug-overlay] [--boot-timings] [--verbose] [--reload] [--gallery NAME]",
            PlayerCommandLine.Usage);
    }

    /// <summary>
    /// The last row shows that help wins over an error: --bogus is unknown, yet the exit code is 0
    /// and nothing goes to the error stream.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help --bogus")]
    public void Help_goes_to_standard_output_and_exits_0(string commandLine)
    {
        var (exit, _, output, error) = Parse(commandLine.Split(' '));

        Assert.Equal(0, exit);
        Assert.Contains("--until-handover", output);
        Assert.Contains("--content-server <HOST:PORT>", output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Help_shows_a_value_that_may_be_left_out_as_optional_in_the_columns_of_the_others()
    {
        var (_, _, output, _) = Parse("--help");
        string[] lines = output.Split('\n');

        string until = Assert.Single(lines, l => l.TrimStart().StartsWith("--until-handover", StringComparison.Ordinal));
        Assert.StartsWith("  --until-handover [N]  ", until);
        Assert.DoesNotContain("<N>]", output);
        string frames = Assert.Single(lines, l => l.TrimStart().StartsWith("--frames", StringComparison.Ordinal));
        Assert.Equal(frames.IndexOf("Stop after", StringComparison.Ordinal), until.IndexOf("Run until", StringComparison.Ordinal));
    }

    [Fact]
    public void The_version_goes_to_standard_output_and_exits_0()
    {
        var (exit, _, output, _) = Parse("--version");

        Assert.Equal(0, exit);
        // The pattern is anchored only at the start, so "1.2.3" passes and so does "1.2.3-beta" or
        // a version with a fourth part.
        Assert.Matches(@"^\d+\.\d+\.\d+", output);
    }
}
