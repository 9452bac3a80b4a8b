/*
 * Starts the built player as a separate process and judges it from outside, by its exit code, its
 * two output streams and the files it leaves. Run passes the test's key file and arguments to
 * PlayerProcess, which blocks until the process has ended. Without --content-server the player
 * packs and serves its own embedded content under the persistent folder; with it, the player boots
 * from the server that Serve starts in the test process. Runs that name the same persistent folder
 * build on what the earlier ones left there, so their order within a test matters. Key, content
 * and persistent data lie in one temporary folder per test case.
 */
using System.Text.Json.Nodes;
using Content.Packing;
using Content.Serving;
using Content.Signing;
using Player.Running;
using TestSupport;

namespace Player.Tests.Boot;

/// <summary>
/// The headless player as its own process, run until what it is checked for: the hand-over, the message
/// box, the timeout, or a refusal at start. No run depends on a frame count.
/// </summary>
public sealed class PlayerRunTests : IDisposable
{
    /// <summary>
    /// Compared word for word with the end of the player's output, so a change to the wording there
    /// has to be made here as well.
    /// </summary>
    const string AppInfoFailed = "获取游戏信息失败,请检查网络或稍后重试（若检测网络正常后仍多次失败，请联系官方或等一段时间再重试）";

    readonly string dir = Directory.CreateTempSubdirectory("player-run-").FullName;

    string Key => Path.Combine(dir, "signing-key.pem");

    /// <summary>
    /// Only names the folder and does not create it, so that tests of an early refusal can check
    /// that the player has not made it either.
    /// </summary>
    string Persistent(string name = "data") => Path.Combine(dir, name);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Adds --verbose by way of PlayerProcess.Start. Tests that need the plain terminal output call
    /// StartAsGiven or StartIn instead.
    /// </summary>
    PlayerProcess.Result Run(params string[] args) => PlayerProcess.Start(Key, null, args);

    // A content tree of the test's own, signed with the key the player is told to trust.
    static long Second(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>
    /// Returns a running server that the caller has to dispose, which await using does before
    /// Dispose deletes the folder it serves. With pack false the root exists but is empty, so a
    /// request for the app info is answered with 404.
    /// </summary>
    StaticContentServer Serve(bool pack = true, float logicVersion = 2f)
    {
        string root = Path.Combine(dir, "content");
        Directory.CreateDirectory(root);
        if (pack)
        {
            // Creates the key file on first use and loads it afterwards. The player is given the
            // same path, so the tree's signature and the key the player trusts belong together.
            using var key = SigningKeyStore.LoadOrCreate(Key, out _);
            ContentPacker.Pack(new PackRequest(root, "Android", "1.0.0", logicVersion, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll")), key));
        }

        return new StaticContentServer(root).Start();
    }

    [ParallelFact]
    public void Boot_timings_list_the_stages_in_order_on_standard_error_once_the_entry_has_run()
    {
        var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent(), "--boot-timings");

        Assert.True(run.ExitCode == 0, run.Output);
        string[] lines = run.StandardError.Split('\n');
        int header = Array.IndexOf(lines, "boot timings, ms since the program's first line, until the logic's entry ran:");
        Assert.True(header >= 0, run.StandardError);
        string[] stages = ["command line read", "player settings read", "persistent folder held", "build settings read", "engine booted",
            "content ready", "version check begun", "app info answered", "package downloaded", "logic loaded, entry found", "entry ran"];
        // Looks for each stage from the header on and takes the first line that ends with two
        // spaces and its name. A stage that is not listed gives -1, which the next assertion
        // catches because it is not greater than the header's index.
        int[] at = stages.Select(s => Array.FindIndex(lines, header, l => l.EndsWith("  " + s, StringComparison.Ordinal))).ToArray();
        Assert.True(at.All(i => i > header), string.Join('\n', lines[header..]));
        // The positions must already be ascending: 4, 5, 7 equals its sorted self, while 5, 4, 7
        // does not.
        Assert.Equal(at.Order(), at);
        // This stage runs in the background and can land anywhere among the others, so only its
        // presence is checked and it is left out of the ordered list.
        Assert.Contains(lines, l => l.EndsWith("  content server started (background)", StringComparison.Ordinal));
        Assert.DoesNotContain("boot timings", run.StandardOutput);
    }

    [ParallelTheory]
    [InlineData(ContentPacker.PackageFile)]
    [InlineData(ContentPacker.AppInfoFile)]
    [StartEarly]
    public void The_embedded_content_is_packed_once_and_again_when_a_file_of_it_is_damaged(string damaged)
    {
        // All three runs share these arguments and therefore the persistent folder. That is what
        // lets the second find the first one's tree, and the third find the damaged one.
        string[] args = ["--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent()];
        var first = Run(args);
        var second = Run(args);
        string file = Path.Combine(ContentPacker.ContentFolder(Path.Combine(Persistent(), "content-server"), "Android", "1.0.0"), damaged);
        byte[] bytes = File.ReadAllBytes(file);
        // XOR with a mask that is not zero is sure to change the byte (0x00 becomes 0x5A) and
        // keeps the file's length, so the damage does not show as a shorter or longer file.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(file, bytes);
        var third = Run(args);

        // The third run has to succeed as well: a damaged tree is packed again and booted from,
        // not reported as a failure.
        Assert.True(first.ExitCode == 0 && second.ExitCode == 0 && third.ExitCode == 0, first.Output + second.Output + third.Output);
        Assert.Contains("content: packing ", first.Output);
        Assert.DoesNotContain("content: packing ", second.Output);
        Assert.Contains("content: packing ", third.Output);
    }

    [ParallelFact]
    [StartEarly]
    public void Until_handover_exits_0_once_the_entry_has_run_and_says_which_logic_runs()
    {
        string appSetting = AppSettingFile.PathIn(AppContext.BaseDirectory, "Android");
        // Read before the run, to be compared byte for byte with the file afterwards.
        byte[] shipped = File.ReadAllBytes(appSetting);

        var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent());

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Matches(@"^boot: logic version 2 \(hot update\) started \d+\.\d\d s after start$", run.StandardOutput.Split('\n').Single(l => l.StartsWith("boot:", StringComparison.Ordinal)));
        // The embedded server's host and key reached the boot in memory: the shipped settings are as built.
        Assert.Equal(shipped, File.ReadAllBytes(appSetting));
        Assert.True(Directory.Exists(Path.Combine(Persistent(), "content-server")));
        Assert.DoesNotContain("boot timings", run.Output);

        // Same persistent folder as before: version 2 is already installed there, so the verbose
        // output must show no request for the package.
        var again = Run("--headless", "--until-handover", "2", "--timeout", "60", "--persistent-dir", Persistent());

        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Contains("boot: logic version 2 (hot update) started", again.StandardOutput);
        Assert.DoesNotContain("/l.bytes", again.Output);
    }

    [ParallelFact]
    [StartEarly]
    public async Task An_external_server_takes_over_from_the_embedded_one_on_the_same_persistent_folder_and_back()
    {
        var embedded = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent());
        Assert.True(embedded.ExitCode == 0, embedded.Output);

        // Then the external server's steps: a tree packed by the tool with its key, served, and the player pointed at it.
        // Packed in a later second than the embedded tree was written, its release outranks the embedded one.
        var embeddedWritten = File.GetLastWriteTimeUtc(Path.Combine(ContentPacker.ContentFolder(Path.Combine(Persistent(), "content-server"), "Android", "1.0.0"), ContentPacker.AppInfoFile));
        // Compares whole Unix seconds. If the embedded file was written at 10.9 s, its second is
        // 10 and the loop ends once the clock reads 11.0, so the wait is normally below a second.
        // The five second bound makes a clock that stands still or was set back fail the test
        // instead of hanging it.
        for (var bound = DateTime.UtcNow.AddSeconds(5); Second(DateTime.UtcNow) <= Second(embeddedWritten); Thread.Sleep(20))
            Assert.True(DateTime.UtcNow < bound, "the clock did not pass the second the embedded tree was written in");
        // Serve packs the tree during this call, so it has to stay below the wait; packed earlier,
        // its release could fall in the same second as the embedded one.
        await using var server = Serve();
        var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent(), "--content-server", server.HostAndPort);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("boot: logic version 2 (hot update) started", run.StandardOutput);
        Assert.DoesNotContain("message box", run.StandardOutput);

        // And back: the embedded server's release, older than the one the external server had, is not a replay to refuse.
        var back = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent());
        // The persistent folder now remembers the external server's newer release. The run must
        // still start the logic, and only mention the older release in its output.
        Assert.True(back.ExitCode == 0, back.Output);
        Assert.Contains("boot: logic version 2 (hot update) started", back.StandardOutput);
        Assert.Matches(@"content: the embedded release \d+ is older than release \d+ this persistent folder has accepted", back.Output);
    }

    [ParallelFact]
    public async Task Until_handover_against_a_server_without_the_content_exits_1_with_the_box_text()
    {
        // Serve creates the key only when it packs, so here the test makes it, and the player
        // finds a key file at the path it is given.
        using var key = SigningKeyStore.LoadOrCreate(Key, out _);
        await using var server = Serve(pack: false);
        var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent(), "--content-server", server.HostAndPort);

        Assert.True(run.ExitCode == RunOutcome.FailedExitCode, run.Output);
        Assert.Contains($"boot: ended in the message box", run.StandardOutput);
        // The box's text for the player, and the cause for whoever reads the terminal: the URL without its query and the status.
        Assert.EndsWith($": {AppInfoFailed} (cause: http://{server.HostAndPort}/Android/1.0.0/Self/AppInfo.html: HTTP 404 Not Found)\n", run.StandardOutput);
    }

    [ParallelTheory]
    [InlineData(2f, "boot: logic version 2 (hot update) started")]
    [InlineData(1f, "boot: logic version 1 (built-in) started")]
    public async Task An_external_server_signed_with_the_developer_key_is_trusted_without_a_key_in_the_app_settings(float served, string outcome)
    {
        // The built-in logic is version 1. A served version 2 is therefore installed and reported
        // as the hot update, while a served version 1 brings nothing newer and the built-in logic
        // starts; the key must be trusted in both cases.
        await using var server = Serve(logicVersion: served);
        var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent(), "--content-server", server.HostAndPort);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("this development build trusts the signing key at " + Key, run.Output);
        Assert.Contains(outcome, run.StandardOutput);
    }

    [ParallelFact]
    public async Task A_run_that_outlasts_its_timeout_exits_3_saying_what_it_waited_for()
    {
        await using var server = Serve();
        // Slows down the package alone, and 0 leaves the other files without a limit. At 20 bytes
        // a second, ten seconds bring some 200 bytes, far less than the package, so the run cannot
        // reach the entry before its timeout.
        server.RateLimit = path => path.EndsWith("/" + ContentPacker.PackageFile, StringComparison.Ordinal) ? 20 : 0;
        var run = Run("--headless", "--until-handover", "--timeout", "10", "--persistent-dir", Persistent(), "--content-server", server.HostAndPort);

        Assert.True(run.ExitCode == RunOutcome.TimeoutExitCode, run.Output);
        Assert.Contains("player: timed out after 10.00 s before the logic's entry ran.", run.StandardError);
        Assert.DoesNotContain("boot:", run.StandardOutput);
        // The slow download's progress, in the terminal, at most once a second (ten seconds leave a machine
        // loaded by the other tests' builds time to start the download at all).
        var progress = run.StandardError.Split('\n').Where(l => l.StartsWith("boot: downloading the logic: ", StringComparison.Ordinal)).ToArray();
        // Ten seconds with at most one line a second allow ten lines and one more for the start of
        // the interval. At least one is needed to show that progress is reported at all.
        Assert.InRange(progress.Length, 1, 11);
        Assert.All(progress, l => Assert.Matches(@"^boot: downloading the logic: \d+ / \d+ kB · \d+ (kB|MB)/s$", l));
    }

    [ParallelFact]
    public void By_default_the_terminal_shows_the_outcome_and_the_info_lines_go_to_the_log_file()
    {
        // Started without --verbose, since the default output is what is tested here.
        var run = PlayerProcess.StartAsGiven(Key, null, "--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent());

        Assert.True(run.ExitCode == 0, run.Output);
        // The expression has no multiline option, so ^ matches only at the very start of standard
        // output and nothing may be printed before this line.
        Assert.Matches(@"^boot: logic version 2 \(hot update\) started \d+\.\d\d s after start\n$", run.StandardOutput);
        Assert.DoesNotContain("获取信息", run.Output);
        string log = File.ReadAllText(Path.Combine(Persistent(), Program.LogFileName));
        Assert.Contains("[Log] 获取信息1\n", log);
        Assert.Contains("[Log] content: packing ", log);
    }

    /// <summary>
    /// Pairs a fault, which selects the case in the test's switch, with a part of the message it
    /// must lead to. The fault "missing" has no case there: the path is simply left without a file.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { "missing", "not found" },
        { "folder", "cannot be read" },
        { "not json", "not valid JSON" },
        { "not a permutation", "member 'substitutionTables.net'" },
    };

    [ParallelTheory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_build_settings_file_is_told_once_at_start_naming_file_and_member(string fault, string expected)
    {
        string path = Path.Combine(dir, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "config", "build-settings.development.json")))!;
        switch (fault)
        {
            case "folder":
                // A folder in the file's place: the path exists but cannot be read as a file,
                // which must give another message than a missing one.
                Directory.CreateDirectory(path);
                break;
            case "not json":
                File.WriteAllText(path, "{ \"substitutionTables\": ");
                break;
            case "not a permutation":
                // Copies the second entry over the first, so one value occurs twice and another is
                // lost: 3, 1, 2 would become 1, 1, 2. The file stays valid JSON, and only the
                // check of the table's content can find the fault. The number is taken out with
                // GetValue because a JsonNode that already has a parent cannot be put in a second
                // place.
                settings["substitutionTables"]!["net"]![0] = settings["substitutionTables"]!["net"]![1]!.GetValue<int>();
                File.WriteAllText(path, settings.ToJsonString());
                break;
        }

        // No --until-handover here: the run must end by itself with the failure's exit code, not
        // with the one for a timeout.
        var run = PlayerProcess.Start(Key, new Dictionary<string, string?> { ["GAME_BUILD_SETTINGS"] = path },
            "--headless", "--timeout", "60", "--persistent-dir", Persistent());

        Assert.True(run.ExitCode == RunOutcome.FailedExitCode, run.Output);
        // Assert.Single also fails on a second matching line, which holds the player to telling
        // the fault once on standard output.
        string line = Assert.Single(run.StandardOutput.Split('\n'), l => l.StartsWith("boot:", StringComparison.Ordinal));
        Assert.Contains($"应用设置错误:Build settings file '{path}'", line);
        Assert.Contains(expected, line);
        Assert.Contains("应用设置错误:", run.StandardError);
        Assert.DoesNotContain("Exception", run.Output);
    }

    [ParallelFact]
    public void Reload_is_refused_with_build_settings_other_than_the_development_ones()
    {
        // The development values under another name: a deployment's settings as far as the player can tell.
        string path = Path.Combine(dir, "build-settings.studio.json");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "config", "build-settings.development.json"), path);

        var run = PlayerProcess.Start(Key, new Dictionary<string, string?> { ["GAME_BUILD_SETTINGS"] = path },
            "--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent(), "--reload");

        Assert.True(run.ExitCode == RunOutcome.FailedExitCode, run.Output);
        Assert.Contains($"player: --reload works only with the development build settings, not {path}; unset GAME_BUILD_SETTINGS to use them.", run.StandardError);
        Assert.DoesNotContain("boot:", run.StandardOutput);
    }

    [ParallelFact]
    public void A_second_player_on_the_same_persistent_folder_is_refused_and_the_first_keeps_it()
    {
        // FileMode.OpenOrCreate makes a missing file but not a missing folder, so the folder has
        // to be there first.
        Directory.CreateDirectory(Persistent());
        // The test process plays the first player by holding the lock file open with
        // FileShare.None. The using block has to span the whole run, for closing the stream would
        // let the second player in.
        using (new FileStream(Path.Combine(Persistent(), PersistentFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent());

            Assert.True(run.ExitCode == RunOutcome.FailedExitCode, run.Output);
            Assert.Contains($"player: another player is running with the persistent folder '{Persistent()}'", run.StandardError);
            // The refused player must not have written its settings into a folder that belongs to
            // the other one.
            Assert.False(File.Exists(Path.Combine(Persistent(), "stored-settings.json")));
        }
    }

    [ParallelFact]
    public void A_persistent_folder_that_cannot_be_written_is_told_at_start_naming_it()
    {
        // A plain file stands where a parent folder would be needed, so the folder cannot be made
        // whatever rights the user has. Taking away write permission would not stop an
        // administrator.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        string inside = Path.Combine(dir, "a-file", "data");

        var run = Run("--headless", "--until-handover", "--timeout", "60", "--persistent-dir", inside);

        Assert.True(run.ExitCode == RunOutcome.FailedExitCode, run.Output);
        Assert.Contains($"player: the persistent folder '{inside}' cannot be written", run.StandardError);
        Assert.DoesNotContain("获取信息", run.Output);
    }

    /// <summary>
    /// The faults are a file that does not exist, a path that leaves the resources folder and a
    /// file cut short. From dir/player/Resources, "../../Launch" leads to dir/Launch.scene.json,
    /// which the test creates, so that case must be refused for where the file lies and not for its
    /// absence. {resources} stands for a path known only at run time.
    /// </summary>
    [ParallelTheory]
    [InlineData("Scenes/Nope", "there is no scene file {resources}/Scenes/Nope.scene.json")]
    [InlineData("../../Launch", "it names no scene inside the resources folder {resources}")]
    [InlineData("Scenes/Cut", "{resources}/Scenes/Cut.scene.json is not a whole scene (line ")]
    public void A_bad_first_scene_is_one_line_naming_the_setting_and_the_file(string firstScene, string expected)
    {
        // The test rewrites the settings and adds a scene, so it works on a copy and leaves the
        // build that other tests run untouched.
        string player = PlayerProcess.Copy(dir);
        string resources = Path.Combine(player, "Resources");
        string launch = File.ReadAllText(Path.Combine(resources, "Scenes", "Launch.scene.json"));
        // Half of a real scene begins correctly and then breaks off, so the fault shows only while
        // the file is being read.
        File.WriteAllText(Path.Combine(resources, "Scenes", "Cut.scene.json"), launch[..(launch.Length / 2)]);
        // A scene just outside the resources folder, which the setting must not reach.
        File.WriteAllText(Path.Combine(dir, "Launch.scene.json"), launch);
        string settingsFile = Path.Combine(player, PlayerSettings.FileName);
        var settings = JsonNode.Parse(File.ReadAllText(settingsFile))!.AsObject();
        settings["FirstScene"] = firstScene;
        File.WriteAllText(settingsFile, settings.ToJsonString());

        var run = PlayerProcess.StartIn(player, Key, null, "--headless", "--until-handover", "--timeout", "60", "--persistent-dir", Persistent());

        Assert.True(run.ExitCode == RunOutcome.FailedExitCode, run.Output);
        // StartIn adds no --verbose, so the refusal is all that standard error should hold.
        // Removing empty entries drops the piece after the last line break, which would otherwise
        // count as a second line.
        string line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"player: \"FirstScene\" in {settingsFile} is \"{firstScene}\": ", line);
        Assert.Contains(expected.Replace("{resources}", resources), line);
        Assert.EndsWith("Fix the setting or the file.", line);
        Assert.DoesNotContain("Exception", run.Output);
        Assert.False(Directory.Exists(Persistent()), "refused before the persistent folder is touched");
    }

    /// <summary>
    /// Path.Combine with an empty second part returns the folder itself, so the second case names
    /// an existing folder as the screenshot file.
    /// </summary>
    [ParallelTheory]
    [InlineData("missing/shot.png", "': there is no folder {dir}/missing to write it in; make the folder first or choose another file.")]
    [InlineData("", "' is a folder; give the file to write, such as '{dir}/shot.png'.")]
    public void A_screenshot_into_a_folder_that_is_not_there_is_refused_before_the_run(string relative, string expected)
    {
        string shot = Path.Combine(dir, relative);
        var run = Run("--headless", "--frames", "1", "--screenshot", shot, "--persistent-dir", Persistent());

        Assert.True(run.ExitCode == 2, run.Output);
        // The expected text starts with the quote that closes the path, so it joins directly onto
        // it. Comparing the whole trimmed stream also rules out any further message.
        Assert.Equal($"player: --screenshot '{shot}{expected.Replace("{dir}", dir)}", run.StandardError.Trim());
        Assert.False(Directory.Exists(Path.Combine(dir, "missing")), "the folder is not made");
        Assert.False(Directory.Exists(Persistent()));
    }

    /// <summary>
    /// Exit code 2 stands for a command line the player rejects: an unknown option, an option
    /// without its value, and a server given with a scheme where the other tests pass host and
    /// port. Help and version are answered with 0 and leave standard error empty.
    /// </summary>
    [ParallelTheory]
    [InlineData(2, "--frame 5")]
    [InlineData(2, "--headless --persistent-dir")]
    [InlineData(2, "--content-server http://127.0.0.1:8080")]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    public void Usage_and_help_end_at_once_without_a_boot(int exitCode, string commandLine)
    {
        // Splits at every space, so an argument in the cases above cannot contain one itself.
        var run = Run(commandLine.Split(' '));

        Assert.True(run.ExitCode == exitCode, run.Output);
        Assert.DoesNotContain("获取信息", run.Output);
        if (exitCode == 0)
            Assert.Equal("", run.StandardError);
        else
            Assert.Contains("Usage: Player [--headless]", run.StandardError);
    }
}
