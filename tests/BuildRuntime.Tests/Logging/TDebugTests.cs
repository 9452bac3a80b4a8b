/*
 * Checks which log calls reach the console, which reach the log file, and when cached file entries
 * are written out. Each test has its own temporary folder as the persistent data path and records
 * console messages in a list. The file is set up at the first log call once output is on; errors
 * and exceptions flush at once, while lower levels wait for focus loss or the component's
 * destruction. TDebug keeps its settings in statics, so they are reset around every test.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace BuildRuntime.Tests.Logging;

public sealed class TDebugTests : IDisposable
{
    /// <summary>
    /// Matches the line that ends each flush: month-day, time and four further digits. It ends in
    /// CRLF, whereas entries end in a bare line feed.
    /// </summary>
    const string Stamp = @"上述文本输出时间:\d\d-\d\d \d\d:\d\d:\d\d:\d{4}\r\n";

    readonly string _dir = Directory.CreateTempSubdirectory("tdebug-").FullName;
    readonly List<(string Text, LogKind Kind)> _console = new();
    string LogPath => Path.Combine(_dir, "applog.txt");

    public TDebugTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        // Has to be set before the first log call with output on, because that call creates the
        // file under this path.
        AppInfo.Configure(new AppConfig { PersistentDataPath = _dir });
        TDebug.ResetForTests();
        // Subscribed last, so messages from the setup above do not count as test output.
        EngineConsole.MessageLogged += Record;
    }

    void Record(string text, string stack, LogKind kind) => _console.Add((text, kind));

    public void Dispose()
    {
        // Detached first to keep teardown messages out of the list; the folder goes last, after
        // the logger has been reset.
        EngineConsole.MessageLogged -= Record;
        TDebug.ResetForTests();
        EngineRuntime.Shutdown();
        AppInfo.Reset();
        Directory.Delete(_dir, true);
    }

    string FileText() => File.ReadAllText(LogPath, Encoding.UTF8);

    [Fact]
    public void Defaults_print_errors_only_and_write_no_file()
    {
        TDebug.Log("a");
        TDebug.LogWarning("b");
        TDebug.Trace("c");
        TDebug.LogError("d");

        Assert.Equal([("d", LogKind.Error)], _console);
        Assert.False(File.Exists(LogPath));
        // With output off, even an error leaves the file side uninitialised.
        Assert.False(TDebug.mInited);
    }

    [Fact]
    public void First_entry_creates_the_file_and_an_error_flushes_with_its_stack_and_a_stamp()
    {
        TDebug.mNeedOutput = true;
        // This entry is below the default file level, yet it still creates the file: setup does
        // not depend on the entry being kept.
        TDebug.Log("dropped");
        Assert.True(File.Exists(LogPath));
        Assert.Equal("", FileText());

        TDebug.LogError("b");

        var text = FileText();
        // The lazy group spans a stack trace of any number of lines between the message and the
        // closing stamp.
        Assert.Matches(new Regex(@"^\[ERROR\]b-[^\n]*(\n|.)*?\n" + Stamp + "$"), text);
        Assert.DoesNotContain("dropped", text);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not start with.
        Assert.NotEqual(0xEF, File.ReadAllBytes(LogPath)[0]);
    }

    [Fact]
    public void Low_levels_wait_for_focus_loss_and_an_empty_flush_adds_only_a_stamp()
    {
        TDebug.mNeedOutput = true;
        TDebug.OutLogLevel = TDebug.LogLevelType.TRACE;
        World.Create("logger").AddComponent<TDebug>();

        TDebug.Trace("x");
        TDebug.Log("y");
        Assert.Equal("", FileText());

        // Gaining focus must not flush; only the loss below does.
        EngineRuntime.SetFocus(true);
        Assert.Equal("", FileText());
        EngineRuntime.SetFocus(false);
        Assert.Matches(new Regex("^\\[TRACE\\]x\n\\[DEBUG\\]y\n" + Stamp + "$"), FileText());

        // The cache is empty by now, so the entries are not repeated, but the flush still appends
        // its stamp.
        EngineRuntime.SetFocus(false);
        Assert.Matches(new Regex("^\\[TRACE\\]x\n\\[DEBUG\\]y\n" + Stamp + Stamp + "$"), FileText());
    }

    [Fact]
    public void Destroying_the_logger_component_flushes_the_cache()
    {
        TDebug.mNeedOutput = true;
        TDebug.OutLogLevel = TDebug.LogLevelType.DEBUG;
        var logger = World.Create("logger");
        var component = logger.AddComponent<TDebug>();
        Assert.Same(component, TDebug.Instance);

        TDebug.LogWarning("w");
        World.Destroy(logger);
        // The frame lets the destruction run its course before the file is read.
        EngineRuntime.Step();

        Assert.Matches(new Regex("^\\[WARNING\\]w\n" + Stamp + "$"), FileText());
    }

    [Fact]
    public void Focus_loss_before_initialisation_writes_nothing()
    {
        // Output is off and nothing was logged, so the flush on focus loss finds no initialised
        // file and must not create one.
        World.Create("logger").AddComponent<TDebug>();
        EngineRuntime.SetFocus(false);
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void Keyed_log_shows_the_key_on_the_console_but_files_the_message_alone()
    {
        TDebug.mNeedOutput = true;
        TDebug.LogLevel = TDebug.LogLevelType.DEBUG;
        TDebug.OutLogLevel = TDebug.LogLevelType.DEBUG;
        World.Create("logger").AddComponent<TDebug>();

        TDebug.Log("msg", "key");
        EngineRuntime.SetFocus(false);

        Assert.Contains(("key:msg", LogKind.Log), _console);
        Assert.StartsWith("[DEBUG]msg\n", FileText());
    }

    [Fact]
    public void Context_forms_format_the_name_and_make_debug_entries()
    {
        TDebug.mNeedOutput = true;
        TDebug.LogLevel = TDebug.LogLevelType.TRACE;
        TDebug.OutLogLevel = TDebug.LogLevelType.TRACE;
        var context = World.Create("ctx");
        context.AddComponent<TDebug>();

        TDebug.Trace("t", context);
        TDebug.LogWarning("w", context);
        EngineRuntime.SetFocus(false);

        // The context form of Trace prints twice, once with the name and once plain, while the
        // warning prints once. The file gets only the named text, and files the trace as DEBUG.
        Assert.Equal(["[ctx :t]", "t", "[ctx :w]"], _console.Select(c => c.Text));
        Assert.StartsWith("[DEBUG][ctx :t]\n[WARNING][ctx :w]\n", FileText());
    }

    [Theory]
    [InlineData(TDebug.LogLevelType.TRACE, new[] { "t", "d", "w", "e" })]
    [InlineData(TDebug.LogLevelType.DEBUG, new[] { "d", "w", "e" })]
    [InlineData(TDebug.LogLevelType.WARNING, new[] { "w", "e" })]
    [InlineData(TDebug.LogLevelType.ERROR, new[] { "e" })]
    [InlineData(TDebug.LogLevelType.Exception, new[] { "e" })]
    public void Console_threshold_filters_all_but_errors(TDebug.LogLevelType level, string[] shown)
    {
        TDebug.LogLevel = level;
        TDebug.Trace("t");
        TDebug.Log("d");
        TDebug.LogWarning("w");
        TDebug.LogError("e");
        // The error appears even at the Exception threshold, which lies above its own level; the
        // other three calls need a threshold at or below theirs.
        Assert.Equal(shown, _console.Select(c => c.Text));
    }

    [Fact]
    public void Editor_only_forms_stay_silent_outside_the_editor_and_differ_in_formatting_inside_it()
    {
        // The lowest threshold rules out level filtering, so the silence comes from not being in
        // the editor.
        TDebug.LogLevel = TDebug.LogLevelType.TRACE;
        TDebug.TraceFormat("{0}", 1);
        TDebug.TraceF("{0}", 1);
        TDebug.LogInEditor("x");
        TDebug.LogInEditorF("{0}", 7);
        Assert.Empty(_console);

        TDebug.InEditor = true;
        TDebug.LogInEditorF("{0}", 7);
        // An object array as argument leaves the placeholder unformatted, while the plain 7 above
        // is filled in. The two calls look alike but give different text.
        TDebug.LogInEditorF("{0}", new object[] { 7 });
        TDebug.TraceFormat("v{0}", 2);

        Assert.Equal(["<color=#97CBFF>7</color>", "<color=#97CBFF>{0}</color>", "v2"], _console.Select(c => c.Text));
    }

    [Fact]
    public void Exceptions_file_with_the_mixed_case_level_name_and_other_kinds_are_ignored()
    {
        TDebug.mNeedOutput = true;
        // With the lowest file level, the warning and the assertion can only be missing because of
        // their kind.
        TDebug.OutLogLevel = TDebug.LogLevelType.TRACE;
        TDebug.HandleLog("warned", "s0", LogKind.Warning);
        TDebug.HandleLog("asserted", "s1", LogKind.Assertion);
        TDebug.HandleLog("boom", "s2", LogKind.Exception);

        // No logger component exists here, so the text is in the file only because the exception
        // flushed at once.
        Assert.Matches(new Regex("^\\[Exception\\]boom-s2\n" + Stamp + "$"), FileText());
    }

    [Fact]
    public void Null_messages_are_the_callers_error()
    {
        Assert.Throws<NullReferenceException>(() => TDebug.Log(null!));
        Assert.Throws<NullReferenceException>(() => TDebug.Trace(null!));
        Assert.Throws<NullReferenceException>(() => TDebug.LogWarning(null!));
    }

    [Fact]
    public void A_failing_write_reports_once_without_recursing()
    {
        Directory.CreateDirectory(LogPath); // the log file's name is taken by a folder
        TDebug.mNeedOutput = true;
        TDebug.Log("init");
        // Drops whatever the setup call printed, so that the count below covers the two errors
        // alone.
        _console.Clear();

        TDebug.LogError("e");
        TDebug.LogError("f");

        // each error: itself plus the write failure's report
        Assert.Equal(4, _console.Count);
        // Even positions hold the errors, odd ones the failure reports, whose wording is left
        // open. If a report were itself filed, it would fail in turn and raise the count above
        // four.
        Assert.Equal(["e", "f"], _console.Where((_, i) => i % 2 == 0).Select(c => c.Text));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_file_past_one_mebibyte_is_trimmed_to_its_later_lines(int extraBytes, bool trimmed)
    {
        // 10,000 lines of 103 bytes plus padding to reach exactly 1 MiB (+ extra)
        var sb = new StringBuilder();
        // Six digits, a bar, 95 letters and a line feed make 103 bytes, so the lines fill
        // 1,030,000 bytes and the padding adds 18,576 to reach 1,048,576.
        for (int i = 0; i < 10_000; i++) sb.Append(i.ToString("D6")).Append('|').Append('a', 95).Append('\n');
        sb.Append('z', 1_048_576 - sb.Length + extraBytes);
        File.WriteAllText(LogPath, sb.ToString(), new UTF8Encoding(false));

        TDebug.mNeedOutput = true;
        // The text is below the default file level; the call serves only to start the setup, which
        // does the trimming.
        TDebug.Log("x");

        var text = FileText();
        if (!trimmed)
        {
            // A file of exactly 1 MiB is left alone, without even a stamp; one byte more triggers
            // the trim.
            Assert.Equal(1_048_576, new FileInfo(LogPath).Length);
            return;
        }
        var lines = text.Split('\n');
        Assert.StartsWith("006001|", lines[0]);
        Assert.Equal(10_000 - 6001 + 1, lines.TakeWhile(l => !l.StartsWith("上述")).Count()); // kept lines plus the padding line
        Assert.Matches(new Regex("\n" + Stamp + "$"), text);
    }

    [Fact]
    public void A_short_oversized_file_trims_to_only_the_stamp()
    {
        var sb = new StringBuilder();
        // 6,001 lines of 201 bytes are 1,206,201 bytes, over the limit, yet dropping the first
        // 6,001 lines leaves nothing to keep.
        for (int i = 0; i < 6001; i++) sb.Append('b', 200).Append('\n');
        File.WriteAllText(LogPath, sb.ToString());

        TDebug.mNeedOutput = true;
        TDebug.Log("x");

        Assert.Matches(new Regex("^" + Stamp + "$"), FileText());
    }
}
