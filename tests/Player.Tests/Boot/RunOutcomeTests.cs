using System.Diagnostics;
using Player.Running;

namespace Player.Tests.Boot;

/// <summary>The outcome lines and the progress lines the player prints, on a clock of the test's own.</summary>
[Collection(SerialCollection.Name)] // the document in force is the boot's, shared
public sealed class RunOutcomeTests
{
    [Theory]
    [InlineData(null, "hot update")]
    [InlineData("http://127.0.0.1:9/Android/1.0.0/Self/AppInfo.html: Connection refused", "hot update, offline: http://127.0.0.1:9/Android/1.0.0/Self/AppInfo.html: Connection refused")]
    public void The_outcome_line_of_a_started_logic_says_when_it_started_offline_and_why(string? offlineCause, string kind)
    {
        var output = new StringWriter();
        string inForce = FileBaseUtils.gameLogicName;
        FileBaseUtils.gameLogicName = """{ "LogicVersion": 2 }""";
        try
        {
            using var outcome = new RunOutcome(Stopwatch.StartNew(), null, null, output, new StringWriter());
            if (offlineCause is not null)
                outcome.OnOfflineStart(offlineCause);
            // Logic from bytes, as the boot loads it: it has no location.
            outcome.OnEntryRan(System.Reflection.Assembly.Load(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll"))));
        }
        finally
        {
            FileBaseUtils.gameLogicName = inForce;
        }

        Assert.Matches(@"^boot: logic version 2 \(" + System.Text.RegularExpressions.Regex.Escape(kind) + @"\) started \d+\.\d\d s after start\r?\n$", output.ToString());
    }

    [Fact]
    public void Download_progress_is_printed_on_standard_error_at_most_once_a_second()
    {
        TimeSpan now = TimeSpan.Zero;
        var output = new StringWriter();
        var error = new StringWriter();
        using var outcome = new RunOutcome(Stopwatch.StartNew(), null, null, output, error, () => now);

        foreach (double at in new[] { 0, 0.5, 0.99, 1.0, 1.5, 1.99, 2.2 })
        {
            now = TimeSpan.FromSeconds(at);
            outcome.OnDownloadProgress($"{at} / 20.0 MB · 4.1 MB/s");
        }

        Assert.Equal(["boot: downloading the logic: 0 / 20.0 MB · 4.1 MB/s", "boot: downloading the logic: 1 / 20.0 MB · 4.1 MB/s",
            "boot: downloading the logic: 2.2 / 20.0 MB · 4.1 MB/s", ""], error.ToString().Split(Environment.NewLine));
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/Android/1.0.0/Self/AppInfo.html: Connection refused", "the box", " (cause: http://127.0.0.1:9/Android/1.0.0/Self/AppInfo.html: Connection refused)")]
    [InlineData("the box", "the box", "")]
    [InlineData(null, "the box", "")]
    public void The_outcome_line_of_a_failure_carries_its_cause_unless_the_box_says_it_already(string? cause, string box, string suffix)
    {
        var output = new StringWriter();
        using var outcome = new RunOutcome(Stopwatch.StartNew(), null, null, output, new StringWriter());

        if (cause is not null)
            outcome.OnFailureCause(cause);
        outcome.OnMessageShown(box);

        Assert.Matches(@"^boot: ended in the message box \d+\.\d\d s after start: ", output.ToString());
        Assert.EndsWith(": " + box + suffix + Environment.NewLine, output.ToString());
    }
}
